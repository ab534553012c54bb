/*
 * Plays whole battles with armed rooms to check pool sizing, memory use and repeatability. Armed
 * builds a BattleFixture and writes the weapon names into its rooms before the battle starts; the
 * tests then run the host's clock until the state they need is reached. The pool tests compare the
 * plan from BattlePools with what the shared NodePool holds. The allocation tests read the
 * thread's allocated bytes before and after a measured stretch, with their own lists and
 * assertions kept outside it.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Xunit.Abstractions;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleWeaponTests(ITestOutputHelper output)
{
    internal static readonly string[] FourRooms = { "AlarmClock", "WaterHose", "ThunderboltRod", "Grenade" };

    /// <summary>A battle whose first rooms carry <paramref name="weapons"/>.</summary>
    internal static BattleFixture Armed(int wave, int seed, params string[] weapons)
    {
        var battle = new BattleFixture(rooms: weapons.Length, wave: wave, seed: seed);
        var rooms = battle.Tower.Get<RoomViewModelCollection>();
        for (var i = 0; i < weapons.Length; i++)
        {
            rooms[i].model.WeaponName = weapons[i];
        }

        return battle;
    }

    /// <summary>
    /// A record compares by value, so a single Assert.Equal covers the whole result of a run.
    /// Damage is one string because a list in a record would compare by reference.
    /// </summary>
    private sealed record Outcome(int Health, int Killed, int Wins, int Losses, string Damage, int Frames);

    private Outcome PlayArmed(int wave, int seed)
    {
        using var battle = Armed(wave, seed, FourRooms);
        battle.Start();
        var frames = battle.PlayToOutcome();
        var c = battle.Controller;
        // The R format in the invariant culture writes each total so that it reads back as the
        // same number, so even a tiny difference between two runs shows up.
        var damage = string.Join(",", c.WeaponCollection.Select(w => w.rawData!.Name + "=" + w.TotalDamage.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        return new Outcome(c.BattleHealth, c.TotalKilledZombie, battle.Player.Detail.totalOfWinningBattle, battle.Player.Detail.totalOfLosingBattle, damage, frames);
    }

    [Fact]
    public void TheFirstBattleSizesItsPoolsDuringTheCountDownAndBuildsNothingMoreWhileItIsFought()
    {
        using var battle = Armed(28, 3, "MachineGun", "Slingshot", "NeedleRifle", "Grenade", "Crossbow", "SniperRifl");
        battle.Start();
        battle.Host.RunUntil(() => battle.Controller.WeaponCollection.Count == 6, 2f);
        var plan = BattlePools.Plan(battle.Controller.WeaponCollection, battle.Controller.WaveData);
        Assert.Contains(plan, p => p.Template.EndsWith("MachineGunProjectile", StringComparison.Ordinal));
        Assert.Contains(plan, p => p.Template.StartsWith("Battle/Zombie/", StringComparison.Ordinal));
        battle.Host.RunSeconds(BattleController.ReadyDelay);
        // The held counts are read once the countdown is over and again after the battle; equal
        // lists mean that no planned pool grew during the fight.
        var held = plan.Select(p => Shelter.Engine.NodePool.Shared.CountHeld(p.Template)).ToList();
        Assert.All(plan.Zip(held), p => Assert.True(p.Second >= p.First.Count, p.First.Template));

        battle.PlayToOutcome();
        Assert.Equal(held, plan.Select(p => Shelter.Engine.NodePool.Shared.CountHeld(p.Template)));
        Assert.True(battle.Controller.TotalKilledZombie > 10);
    }

    [Fact]
    public void WhatTheFirstBattleSizedDuringItsCountDownComesOutAllAtOnceOnItsFirstUseWithoutBuildingAnything()
    {
        using var battle = Armed(28, 3, "MachineGun", "Slingshot", "NeedleRifle", "Grenade", "Crossbow", "SniperRifl", "AcidRain");

        // The sounds played are not read here: the test host keeps only the last instead of a growing list of them.
        // The sorting layers are the game's, as its shell installs them (an unknown one is warned about).
        battle.Host.Audio.MaxRecorded = 1;
        SortingLayerNames.Install();
        battle.Start();
        battle.Host.RunSeconds(BattleController.ReadyDelay + 0.5f);
        var c = battle.Controller;
        // Spawning stops here so that the battle takes no zombies from the pools while the test
        // counts and empties them.
        c.StopAutoGenerateZombie();
        var plan = BattlePools.Plan(c.WeaponCollection, c.WaveData);
        var weapon = c.WeaponCollection[0];
        var row = ((BattleController)c).ZombieRow(ZombieCodeName.Type1)!;
        var kinds = c.WaveData!.SubWaveCollection.SelectMany(s => s.SubWaveElementCollection)
            .Select(e => (e.ZombieName, e.IsBoss)).Distinct().ToList();
        var free = plan.Select(p => Shelter.Engine.NodePool.Shared.CountFree(p.Template)).ToList();
        var spawn = c.FortressRivivalGate!.WorldPosition;

        // Every pooled zombie's first life, every pooled shot's first flight at one of them, every effect out: the
        // street's child list and the battle's entity list take them all. One of each goes first, as some kind's
        // first in a session (its code's first run, its sound's first play); the developer logging is off, as in a
        // normal start.
        BaseZombieEntity? target = null;
        // Takes up to the given number of free nodes of each template. The free count is read
        // once, as a loop starts, and n counts down from it, so taking nodes does not cut the loop
        // short. Zombies go first because the shots need a target; the last one created serves for
        // all of them.
        void UseFree(int most)
        {
            foreach (var (name, boss) in kinds)
            {
                var template = ZombieFactory.TemplatePath(name, boss);
                for (var n = Math.Min(most, Shelter.Engine.NodePool.Shared.CountFree(template)); n > 0; n--)
                {
                    target = ZombieFactory.CreateZombie(name, boss, 1f, row, c.battleRoot, spawn, 1f);
                }
            }

            foreach (var (template, _) in plan)
            {
                for (var n = Math.Min(most, Shelter.Engine.NodePool.Shared.CountFree(template)); n > 0; n--)
                {
                    if (template.StartsWith(BattlePrefabName.PROJECTILE_FOLDER, StringComparison.Ordinal))
                    {
                        ProjectileFactory.CreateProjectTileFromTemplate(template, c.battleRoot, weapon.FirePosition)!.InitialToFly(target, 0.5f, 30f, weapon);
                    }
                    else
                    {
                        Shelter.Engine.NodePool.Shared.Spawn(template, c.battleRoot);
                    }
                }
            }
        }

        GlobalSettings.allowCheat = false;
        UseFree(1);
        // The warm-up round is over, so the bytes counted from here are the cost of emptying the
        // pools alone. With int.MaxValue as the limit, the free count decides how many are taken.
        var before = GC.GetAllocatedBytesForCurrentThread();
        UseFree(int.MaxValue);
        battle.Host.RefreshDrawList();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GlobalSettings.allowCheat = true;
        // Empty pools show that the measured round used up what the countdown had built; without
        // this check, a round that did nothing would pass with 0 bytes too.
        Assert.All(plan, p => Assert.Equal(0, Shelter.Engine.NodePool.Shared.CountFree(p.Template)));
        Assert.True(free.Sum() > 128, "the pools held " + free.Sum());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EveryEffectsFirstPlayOfTheSessionBuildsNothing()
    {
        using var battle = Armed(28, 3, "Grenade");
        battle.Host.Audio.MaxRecorded = 1;
        battle.Start();
        var sound = ServiceLocator.Get<ISoundEngine>();
        // One sound is played and the array of enum values is made before measuring, so neither
        // the engine's first use nor the array enters the count.
        sound.PlaySFX(SoundFxName.ClickOnButton);
        var clips = Enum.GetValues<SoundFxName>();

        GlobalSettings.allowCheat = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var clip in clips)
        {
            sound.PlaySFX(clip);
        }

        foreach (var name in BattleSound.Clips)
        {
            BattleSound.Play(name);
        }

        // The bound is inclusive, so the last sound played is the one for FloorCount itself; the
        // check on the last recorded sound relies on that.
        for (var room = 0; room <= RoomTemplates.FloorCount; room++)
        {
            sound.PlaySFX(RoomHUDMediator.RoomSound(room));
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GlobalSettings.allowCheat = true;
        Assert.Equal(RoomHUDMediator.RoomSound(RoomTemplates.FloorCount), battle.Host.Audio.Sounds[^1].Name);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FourArmedRoomsWinTheirWaveTheSameWayEveryRun()
    {
        // Both runs use wave 17 and seed 42, each with a fixture of its own that PlayArmed
        // disposes before the next one is built. The win count expected afterwards is 18, one more
        // than the wave's number.
        var first = PlayArmed(17, 42);
        output.WriteLine(first.ToString());
        Assert.Equal(first, PlayArmed(17, 42));
        Assert.Equal((18, 0), (first.Wins, first.Losses));
        Assert.True(first.Killed > 0);
    }

    [Fact]
    public void ASecondBattleArmsItsRoomsAgainAndPooledShotsLandInTheNewStreet()
    {
        using var battle = Armed(17, 5, FourRooms);
        battle.Start();
        // A shot must have been fired in the first street, or the second battle would have no used
        // projectile to take from the pool.
        battle.Host.RunUntil(() => battle.Controller.WeaponCollection.Any(w => w.LastFireProjectile != null), 20f);
        battle.Bridge.BattleEnd(true, false);
        battle.Host.RunSeconds(2f);

        battle.Start();
        battle.Host.RunUntil(() => battle.Controller.WeaponCollection.Count == FourRooms.Length, 2f);
        var weapons = battle.Controller.WeaponCollection;
        Assert.Equal(FourRooms.Length, weapons.Count);
        Assert.Same(battle.Controller, ServiceLocator.Get<BaseWeaponAI>().battleController);
        battle.Host.RunUntil(() => weapons.Sum(w => w.TotalDamage) > 0, 30f);
        var root = battle.Controller.battleRoot!;
        // OfType drops the weapons that have not fired yet, whose LastFireProjectile is null. The
        // remaining shots must belong to the new battle's root, not to the one of the first
        // street.
        Assert.All(weapons.Select(w => w.LastFireProjectile).OfType<BaseProjectile>(), shot => Assert.Same(root, shot.battleRoot));
    }
}
