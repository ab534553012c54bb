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

    private sealed record Outcome(int Health, int Killed, int Wins, int Losses, string Damage, int Frames);

    private Outcome PlayArmed(int wave, int seed)
    {
        using var battle = Armed(wave, seed, FourRooms);
        battle.Start();
        var frames = battle.PlayToOutcome();
        var c = battle.Controller;
        var damage = string.Join(",", c.WeaponCollection.Select(w => w.rawData!.Name + "=" + w.TotalDamage.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        return new Outcome(c.BattleHealth, c.TotalKilledZombie, battle.Player.Detail.totalOfWinningBattle, battle.Player.Detail.totalOfLosingBattle, damage, frames);
    }

    [Fact]
    public void FourArmedRoomsWinTheirWaveTheSameWayEveryRun()
    {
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
        Assert.All(weapons.Select(w => w.LastFireProjectile).OfType<BaseProjectile>(), shot => Assert.Same(root, shot.battleRoot));
    }
}
