/*
 * Registers named script steps that drive the live zombies by code. Apart from the video step,
 * which looks for a popup in the current world, each step looks up the controller when it runs and
 * picks its target from the controller's current state. Hit and kill steps therefore need a zombie
 * already out, and log a warning otherwise. Only the start step can return an enumerator to wait
 * on; the others finish within the call and return null.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the zombies (registered only while cheats are allowed):
/// "zombie-start" (lets the zombies out as a finished tutorial does), "zombie-walkers" (one walker of each kind, spread over the street), "zombie-hit" (one tap on the first walker),
/// "zombie-kill" (taps the first walker down), "zombie-pig" (a pig sets off now), "zombie-kill-pig" (taps the pig down), "zombie-watch" (the triple-reward popup's video button).
/// </summary>
public static class ZombieDevSteps
{
    /// <summary>
    /// Paired by index with the walker kinds, so the length also caps how many are made: two kinds
    /// stand at -17 and 0.
    /// </summary>
    public static readonly float[] WalkerSpots = { -17f, 0f, 17f };

    public static void Register()
    {
        DevScriptSteps.Register("zombie-start", _ => Start());
        DevScriptSteps.Register("zombie-walkers", _ => Walkers());
        DevScriptSteps.Register("zombie-hit", _ => TapWalker(once: true));
        DevScriptSteps.Register("zombie-kill", _ => TapWalker(once: false));
        DevScriptSteps.Register("zombie-pig", _ => Pig());
        DevScriptSteps.Register("zombie-kill-pig", _ => KillPig());
        DevScriptSteps.Register("zombie-watch", _ => Watch());
    }

    private static ZombieController? Controller => ServiceLocator.IsSet<ZombieController>() ? ServiceLocator.Get<ZombieController>() : null;

    private static IEnumerator? Start()
    {
        var controller = Controller;
        if (controller == null)
        {
            return null;
        }

        // A repeated start skips generation and only waits for the set-up.
        if (!controller.IsGenerating)
        {
            controller.GenerateZombie();
        }

        return WaitForSetUp(controller);
    }

    private static IEnumerator WaitForSetUp(ZombieController controller)
    {
        while (!controller.IsSetUp)
        {
            yield return null;
        }
    }

    private static IEnumerator? Walkers()
    {
        var controller = Controller;
        if (controller == null)
        {
            return null;
        }

        // Kinds without a template are dropped before pairing, so they use up no spot.
        var kinds = controller.zombieData.Zombie.Where(z => z.Type == ZombieType.Walker && ZombieController.WalkerTemplate(z.Name) != null).ToList();
        for (var i = 0; i < kinds.Count && i < WalkerSpots.Length; i++)
        {
            // A failed creation leaves its spot empty: if the second fails, the third still stands
            // at 17.
            if (!controller.CreateWalker(kinds[i]))
            {
                continue;
            }

            controller.totalWalkerOnScreen++;
            // Relies on CreateWalker having appended the new walker last.
            var walker = (Walker)controller.zombiesOnScreen[^1];
            walker.obj.LocalPosition = new Vector2(WalkerSpots[i], 0f);
        }

        return null;
    }

    private static IEnumerator? TapWalker(bool once)
    {
        // A FlyPig also counts as a Walker here, so it is excluded by type; inactive walkers are
        // passed over.
        var walker = Controller?.zombiesOnScreen.OfType<Walker>().FirstOrDefault(w => w is not FlyPig && w.IsAlive && w.obj.ActiveInHierarchy);
        var mediator = walker?.Node.GetComponent<WalkerMediator>();
        if (mediator == null)
        {
            Debugger.LogWarning("Developer script: no walker to tap.");
            return null;
        }

        // Taps at least once. A kill repeats without yielding, so it ends only when OnClick brings
        // IsAlive to false.
        do
        {
            mediator.OnClick();
        }
        while (!once && walker!.IsAlive);

        return null;
    }

    private static IEnumerator? Pig()
    {
        var controller = Controller;
        var kind = controller?.zombieData.Zombie.FirstOrDefault(z => z.Type == ZombieType.Fly);
        if (controller == null || kind == null)
        {
            return null;
        }

        controller.CreateFlyPig(kind);
        return null;
    }

    private static IEnumerator? Watch()
    {
        var popup = GameWorld.Current.FindObjectOfType<TripleRewardPopupView>();
        // The pattern also fails on a null popup, button or node, so all of these reach the
        // warning.
        if (popup is { watchAdsButton.Node.ActiveInHierarchy: true })
        {
            popup.watchAdsButton.Click();
        }
        else
        {
            Debugger.LogWarning("Developer script: no video offered by the triple-reward popup.");
        }

        return null;
    }

    private static IEnumerator? KillPig()
    {
        var pig = Controller?.flyZombieObj?.GetComponent<FlyPig>();
        var mediator = pig?.Node.GetComponent<FlyPigMediator>();
        if (mediator == null)
        {
            Debugger.LogWarning("Developer script: no pig to tap.");
            return null;
        }

        // Checked before the first tap, so a pig already dead gets none.
        while (pig!.IsAlive)
        {
            mediator.OnClick();
        }

        return null;
    }
}
