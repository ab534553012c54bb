using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps of the battle (cheats only): "battle" starts a normal battle from the room screen as the
/// battle button will; "battlewave N" makes N the next normal wave; "battlequit" taps the quit button; "battlefreeze"
/// stops the battle clock and game time, so a picture shows that moment; "battleseed N" fixes the random source.
/// </summary>
public static class BattleDevSteps
{
    public static void Register(IBattleGameBridge bridge)
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("battle", _ =>
        {
            BattleController.isNormalBattle = true;
            bridge.BattleStart();
            return null;
        });
        DevScriptSteps.Register("battleseed", words =>
        {
            if (words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                SeededRandom.Current.Reseed(seed);
            }

            return null;
        });
        DevScriptSteps.Register("battlewave", words =>
        {
            if (words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var wave) && wave >= 0)
            {
                ServiceLocator.Get<Model.IPlayerData>().Detail.totalOfWinningBattle = wave;
            }

            return null;
        });
        DevScriptSteps.Register("battlequit", _ =>
        {
            GameWorld.Current.FindObjectOfType<HUDBattleInfoView>()?.btnQuit.Click();
            return null;
        });
        DevScriptSteps.Register("battlefreeze", _ => Freeze());
        WeaponDevSteps.Register();
        SkillDevSteps.Register();
    }

    private static IEnumerator? Freeze()
    {
        if (ServiceLocator.IsSet<IBattleTimeController>())
        {
            ServiceLocator.Get<IBattleTimeController>().BattleSpeed = 0f;
        }

        Time.TimeScale = 0f;
        return null;
    }
}
