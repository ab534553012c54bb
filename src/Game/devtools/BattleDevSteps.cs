using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps of the battle (cheats only): "battle" starts a normal battle from the room screen as the
/// battle button will; "battlewave N" makes N the next normal wave; "battlequit" taps the quit button; "battlefreeze"
/// stops the battle clock and game time, so a picture shows that moment; "battleseed N" fixes the random source;
/// "battlespawn LETTERS" sends in one zombie per letter of the wave sheets at once (a capital letter: its boss).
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
        DevScriptSteps.Register("battlespawn", words =>
        {
            if (words.Length > 1 && ServiceLocator.IsSet<IBattleController>() && ServiceLocator.Get<IBattleController>() is BattleController c)
            {
                Spawn(c, words[1]);
            }

            return null;
        });
        WeaponDevSteps.Register();
        SkillDevSteps.Register();
    }

    private static void Spawn(BattleController c, string letters)
    {
        c.battleRoot ??= GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
        var gate = c.FortressRivivalGate?.WorldPosition ?? System.Numerics.Vector2.Zero;
        foreach (var letter in letters)
        {
            var lower = char.ToLowerInvariant(letter);
            if (lower < 'a' || lower > 'p' || c.ZombieRow((ZombieCodeName)(lower - 'a')) is not { } row)
            {
                continue;
            }

            var zombie = ZombieFactory.CreateZombie((ZombieCodeName)(lower - 'a'), char.IsUpper(letter), 1f, row, c.battleRoot, gate, 1f);
            c.ZombieCollection.Add(zombie);
            c.TotalZombieGenerated++;
            zombie.Go();
        }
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
