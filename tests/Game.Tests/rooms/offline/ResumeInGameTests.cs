/*
 * Checks payment for time away inside a whole started game, where ResumeCommandTests builds the
 * command by hand. A Device starts a run, the test sets up rooms, and time then passes through a
 * pause, the developer's time skip, or a quit followed by a start at a later clock. Two runs on
 * one Device share its save, so the cold-start test must quit the first before it moves the clock.
 * One theory calls the rule for the fog share directly.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Offline;

public sealed class ResumeInGameTests
{
    [Fact]
    public void ComingBackFromTheBackgroundPaysTheFirstRoomAndRaisesGameResume()
    {
        using var device = new Device();
        using var run = device.Start();
        var seconds = new List<object?>();
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.GameResume, data => seconds.Add(data));
        var room = run.Rooms[0].model;
        room.IsUnlocked = true;
        room.AutoCollectProduction = true;
        room.CurrentLoadingTime = 0;
        var before = room.CurrentRoomRevenue;

        run.PauseFor(TimeSpan.FromSeconds(90));

        Assert.Equal(new object?[] { 90 }, seconds);
        // The room keeps the game's own cycle and revenue here, so the test asks for an increase
        // and leaves exact amounts to the command's tests.
        Assert.True(room.CurrentRoomRevenue > before);
        Assert.Empty(run.Errors);
    }
}

public sealed class TimeAwayInGameTests : IDisposable
{
    /// <summary>
    /// The device is a field and not tied to a single run, because the cold-start test opens two
    /// runs on it, one after the other.
    /// </summary>
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    [Fact]
    public void TheDeveloperTimeSkipMovesBuiltRoomsAheadInWholeCycles()
    {
        using var run = device.Start();
        var room = run.Rooms[0].model;
        room.IsUnlocked = true;
        room.AutoCollectProduction = true;
        // One hour on top of 1000 s makes 4600 s, which is one cycle of 3000 and 1600 s left over;
        // hence exactly one revenue below.
        room.TotalLoadingTime = 3000;
        room.CurrentLoadingTime = 1000;
        room.CurrentRoomRevenue = BigDouble.ZERO;
        var locked = run.Rooms[3].model;

        // The step receives its own name as the first argument and the number of hours as the
        // second.
        DevScriptSteps.Find("skip-hours")!(new[] { "skip-hours", "1" });

        Assert.Equal(room.RoomRevenue, room.CurrentRoomRevenue);
        Assert.Equal(1600, room.CurrentLoadingTime, 6);
        Assert.Equal(0, locked.CurrentLoadingTime);
    }

    /// <summary>
    /// The share is the smaller of the fog left and the time away: 600 against 599 gives 599. It is
    /// 0 when one second was left, when the fog still applies, and for a timer of a million
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(600, false, 1000, 600)]
    [InlineData(600, false, 599, 599)]
    [InlineData(1, false, 1000, 0)]
    [InlineData(600, true, 100, 0)]
    [InlineData(1_000_000, false, 1000, 0)]
    [InlineData(600, false, 0, 0)]
    public void TheColdStartsFogShareIsTheFogLeftAtTheSaveAtMostTheTimeAway(int fogLeft, bool stillApplied, int away, int share) =>
        Assert.Equal(share, OfflineProduction.FogRanOutSeconds(fogLeft, stillApplied, away));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AColdStartPaysFogAwayThatRanOutWhileAwayAtItsFactor(bool fog)
    {
        BigDouble revenue;
        using (var first = device.Start())
        {
            var bonus = first.Player.Bonus;
            if (fog)
            {
                bonus.IsApplyFogAway = true;
                bonus.FogAwayTimeRemain = 600;
                ZombieMath.IncreaseAllProfit(ZombieGameConstant.FogAwayProfitBonus, first.Player);
            }

            foreach (var i in new[] { 0, 1 })
            {
                var room = first.Rooms[i].model;
                room.IsUnlocked = true;
                first.Player.Detail.roomIDUlockedCollection.Add(i + 1);
            }

            first.Rooms[0].model.AutoCollectProduction = true;
            first.Rooms[0].model.CurrentLoadingTime = 0;
            first.Rooms[0].model.CurrentRoomRevenue = BigDouble.ZERO;
            first.Rooms[1].model.CurrentRoomRevenue = BigDouble.ZERO;
            first.Rooms[1].model.CurrentLoadingTime = 0;
            // Quitting saves the rooms and the bonus that the second start reads, so it has to
            // come after the setup and before the clock moves on.
            first.Quit();
        }

        device.Now = device.Now.AddSeconds(1000);
        using var second = device.Start();
        var auto = second.Rooms[0].model;
        var manual = second.Rooms[1].model;
        // Read after the second start, when fog away is already off, so this is the plain revenue
        // and the fog factor has to be put in by hand below.
        revenue = auto.RoomRevenue;
        var cycle = auto.TotalLoadingTime;
        var fogShare = fog ? 600.0 : 0.0;

        Assert.False(second.Player.Bonus.IsApplyFogAway);
        // With fog, 600 s count double and 400 s once, so the room earns 1600 / cycle revenues;
        // without fog it earns 1000 / cycle.
        var expected = revenue * ((fogShare * 2 + (1000 - fogShare)) / cycle);
        Assert.Equal(BigDouble.ToDouble(expected), BigDouble.ToDouble(auto.CurrentRoomRevenue), 3);
        // The manual room is expected to hold one revenue at double rate with fog and nothing
        // without it.
        Assert.Equal(fog ? BigDouble.ToDouble(manual.RoomRevenue * 2) : 0, BigDouble.ToDouble(manual.CurrentRoomRevenue), 3);
    }
}
