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
/// "battlerepeat N", after "battle", plays the wave's sub-waves N times in a row, so a long fight can be timed;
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
        DevScriptSteps.Register("battlerepeat", words =>
            words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var times) && times > 1
                ? RepeatWhenSetUp(times)
                : null);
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

    // The controller reads its wave half a second into the battle; the spawn routine reads the totals as it goes.
    private static IEnumerator RepeatWhenSetUp(int times)
    {
        for (var t = 0f; t < 10f; t += Time.UnscaledDeltaTime)
        {
            if (ServiceLocator.IsSet<IBattleController>() && ServiceLocator.Get<IBattleController>().WaveData is { } wave)
            {
                RepeatWave(wave, times);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// The wave's sub-waves played <paramref name="times"/> times over, its zombies' spawn names built ahead (as a
    /// sheet wave's are kept from the first battle on).
    /// </summary>
    public static void RepeatWave(WaveConfig wave, int times)
    {
        var subs = wave.SubWaveCollection.ToArray();
        for (var n = 1; n < times; n++)
        {
            foreach (var sub in subs)
            {
                wave.SubWaveCollection.Add(sub);
                wave.TotalZombie += sub.TotalZombieType;
            }
        }

        wave.TotalSubWave = wave.SubWaveCollection.Count;
        var number = 0;
        foreach (var sub in wave.SubWaveCollection)
        {
            foreach (var element in sub.SubWaveElementCollection)
            {
                ZombieFactory.SpawnName(element.ZombieName, number++);
            }
        }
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
