using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Tutorial;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the tutorial (registered only while cheats are allowed):
/// "story-tap" (taps the story through to its end), "tutorial-step NAME" (starts the chain step of that class now),
/// "tutorial-gas N" (adds N gas), "hud-click STATE" (clicks the HUD button of that state), "back-key" (presses the back
/// key), "tutorial-finish" (ends the chain as coffee time's step does).
/// </summary>
public static class TutorialDevSteps
{
    public static void Register()
    {
        DevScriptSteps.Register("story-tap", _ => TapStory());
        DevScriptSteps.Register("tutorial-step", words => StartStep(words.Length > 1 ? words[1] : string.Empty));
        DevScriptSteps.Register("tutorial-gas", words => AddGas(words.Length > 1 ? words[1] : "0"));
        DevScriptSteps.Register("hud-click", words => ClickHud(words.Length > 1 ? words[1] : string.Empty));
        DevScriptSteps.Register("back-key", _ =>
        {
            ServiceLocator.Get<SignalManager>().BackButtonSignal.Dispatch();
            return null;
        });
        DevScriptSteps.Register("tutorial-finish", _ => FinishChain());
    }

    // A chain step waiting for the end of the story on show would act on the next story's end instead (moving the
    // bottom bar, say): the chain's handlers go with that story before the chain is ended.
    private static IEnumerator FinishChain()
    {
        if (ServiceLocator.IsSet<IGameStory>() && ServiceLocator.Get<IGameStory>() is QXGameStory { IsShowing: true } story)
        {
            foreach (var handler in story.OnEndMission?.GetInvocationList() ?? Array.Empty<Delegate>())
            {
                if (handler.Target is TutorialStep)
                {
                    story.OnEndMission -= (Action<int>)handler;
                }
            }

            yield return TapStory();
        }

        new CoffeTimeStep().Finished();
    }

    private static IEnumerator TapStory()
    {
        if (!ServiceLocator.IsSet<IGameStory>() || ServiceLocator.Get<IGameStory>() is not QXGameStory story)
        {
            yield break;
        }

        for (var i = 0; i < 20 && story.IsShowing; i++)
        {
            yield return new WaitForSeconds(0.3f);
            story.OnBackGroundClick();
        }
    }

    private static IEnumerator? StartStep(string name)
    {
        if (!TutorialController.ChainSteps.TryGetValue(TutorialController.SaveNameOf(name), out var create))
        {
            Debugger.LogWarning($"Developer script: no tutorial step \"{name}\".");
            return null;
        }

        var step = create();
        if (ServiceLocator.IsSet<TutorialController>())
        {
            ServiceLocator.Get<TutorialController>().currentStep = step;
        }

        step.Start();
        return null;
    }

    private static IEnumerator? ClickHud(string state)
    {
        if (Enum.TryParse<ButtonState>(state, out var s) && ServiceLocator.Get<ButtonController>().GetButtonByStateName(s) is { } button)
        {
            (button.buttonObj.GetComponent<Shelter.Engine.UI.Button>() ?? button.buttonObj.GetComponentInChildren<Shelter.Engine.UI.Button>())?.Click();
        }

        return null;
    }

    private static IEnumerator? AddGas(string amount)
    {
        if (double.TryParse(amount, NumberStyles.Float, CultureInfo.InvariantCulture, out var gas))
        {
            ServiceLocator.Get<SignalManager>().changeGasSignal.Dispatch(new BigDouble(gas), true);
        }

        return null;
    }
}
