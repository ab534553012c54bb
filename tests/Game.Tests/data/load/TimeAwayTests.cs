/*
 * Checks how time spent away is settled: OfflineProduction pays the rooms for the seconds that
 * passed, and OfflineBoostTimers runs down the player's boosts and reports through signals, events
 * or a started routine. Fog-away time is first turned into boosted seconds, which are then applied
 * room by room. The game keeps static state, so the constructor and Dispose reset it around each
 * test case, for which xUnit builds a new instance.
 */
using System.Collections;
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Data.Load;

public sealed class TimeAwayTests : IDisposable
{
    public TimeAwayTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// The default cycle of 10 seconds and revenue of 100 make an automatic room earn 10 per
    /// second.
    /// </summary>
    private static RoomData Room(bool auto, double pending, double elapsed, double cycle = 10, double revenue = 100)
    {
        var room = new RoomData { AutoCollectProduction = auto, IsUnlocked = true, CurrentLoadingTime = elapsed, CurrentRoomRevenue = new BigDouble(pending) };
        room.TotalLoadingTime = cycle;
        room.RoomRevenue = new BigDouble(revenue);
        return room;
    }

    /// <summary>
    /// Part cycles are paid too: 25 seconds away plus 5 elapsed is 3 cycles, so 300, and 7.5
    /// elapsed alone pays 75. Progress must then return to zero, or those seconds would be paid
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(25.0, 0.0, 250.0)]
    [InlineData(25.0, 5.0, 300.0)]
    [InlineData(4_000_000.0, 0.0, 40_000_000.0)]
    [InlineData(0.0, 7.5, 75.0)]
    public void ARoomThatCollectsByItselfIsPaidTheExactCyclesAndStartsAgain(double away, double elapsed, double paid)
    {
        var room = Room(auto: true, pending: 0, elapsed);

        OfflineProduction.Apply(room, away, boostedSeconds: 0);

        Assert.Equal(new BigDouble(paid), room.CurrentRoomRevenue);
        Assert.Equal(0, room.CurrentLoadingTime, 9);
    }

    /// <summary>
    /// A million seconds away completes one cycle at most. Pending 5 becomes the full 100 with
    /// elapsed time at 10, while pending 0 or 0.5 leaves the room untouched at 3 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 3.0)]
    [InlineData(0.5, 0.5, 3.0)]
    [InlineData(5.0, 100.0, 10.0)]
    public void ARoomCollectedByHandHoldsAtMostOneCycle(double pending, double expectedPending, double expectedElapsed)
    {
        var room = Room(auto: false, pending, elapsed: 3);

        OfflineProduction.Apply(room, 1_000_000, boostedSeconds: 0);

        Assert.Equal(new BigDouble(expectedPending), room.CurrentRoomRevenue);
        Assert.Equal(expectedElapsed, room.CurrentLoadingTime);
    }

    [Theory]
    [InlineData(600, 1000.0, 600.0)]
    [InlineData(5000, 1000.0, 1000.0)]
    [InlineData(5000, 0.0, 0.0)]
    public void FogAwayDoublesEveryAutomaticRoomForAtMostTheTimeAway(int fogLeft, double away, double doubled)
    {
        var bonus = new GlobalBonus { FogAwayTimeRemain = fogLeft };
        var boosted = OfflineProduction.FogBoostedSeconds(bonus, away);
        Assert.Equal(doubled, boosted);

        var rooms = new[] { Room(true, 0, 0, cycle: 300), Room(true, 0, 0, cycle: 300) };
        foreach (var room in rooms)
        {
            OfflineProduction.Apply(room, away, boosted);
        }

        // With 600 of 1000 seconds boosted, a room is credited 600 × 2 + 400 = 1600 seconds, or
        // 5.33 cycles of 300. Both rooms get the full boost; it is not shared out between them.
        var expected = new BigDouble(100) * ((doubled * 2 + (away - doubled)) / 300);
        Assert.All(rooms, r => Assert.Equal(expected, r.CurrentRoomRevenue));
        Assert.All(rooms, r => Assert.True(r.CurrentRoomRevenue <= new BigDouble(100) * (away * 2 / 300)));
    }

    [Fact]
    public void AppliedFogAwayIsAlreadyInTheRevenueAndGetsNoSecondShare()
    {
        Assert.Equal(0, OfflineProduction.FogBoostedSeconds(new GlobalBonus { IsApplyFogAway = true, FogAwayTimeRemain = 600 }, 1000));
    }

    /// <summary>
    /// Collects the routines without running them, so that a test can count the starts.
    /// </summary>
    private sealed class Runner : IRoutineRunner
    {
        public List<IEnumerator> Started { get; } = new();

        public RoutineHandle StartCoroutine(IEnumerator routine)
        {
            Started.Add(routine);
            return default;
        }

        public RoutineHandle StartCoroutine(string methodName) => default;

        public void StopCoroutine(string methodName)
        {
        }

        public void StopCoroutine(IEnumerator routine)
        {
        }

        public void StopCoroutine(RoutineHandle routine)
        {
        }
    }

    /// <summary>
    /// The second row has no time away, yet 1,000,000 seconds left drops to 0 and ends the boost: a
    /// value that large counts as damaged. In the first row 100 − 200 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(100, 200, false, 0)]
    [InlineData(1_000_000, 0, false, 0)]
    [InlineData(1000, 100, true, 900)]
    public void FogAwayThatRanOutWhileAwayEndsAndItsFactorComesOff(int left, int away, bool stillOn, int remaining)
    {
        var player = new PlayerData();
        player.Bonus.IsApplyFogAway = true;
        player.Bonus.FogAwayTimeRemain = left;
        player.Bonus.ProfitBonus = 2;
        player.Tap.ProfitBonus = 6;
        var signal = new FogAwayActiveSignal();
        var sent = new List<(bool, int)>();
        signal.AddListener((start, time) => sent.Add((start, time)));

        OfflineBoostTimers.CheckFogAwayTime(player, signal, away);

        Assert.Equal(stillOn, player.Bonus.IsApplyFogAway);
        Assert.Equal(remaining, player.Bonus.FogAwayTimeRemain);
        // The signal fires once with true even when the boost has ended; the seconds tell the two
        // cases apart.
        Assert.Equal(new[] { (true, remaining) }, sent);
        Assert.Equal(stillOn ? 2.0 : 1.0, player.Bonus.ProfitBonus);

        // The tap level never counts the fog-away factor: 6 with fog on, 3 once it came off.
        Assert.Equal(3, player.Tap.Level);
    }

    [Fact]
    public void OtherTimersLoseTheTimeAwayAndDamagedOnesBecomeZero()
    {
        var player = new PlayerData();
        var detail = player.Detail;
        detail.saleManOfferTime = ZombieGameConstant.CorruptionTime;
        detail.luckySpinOfferTimeRemain = ZombieGameConstant.CorruptionTime;
        detail.makingCoffeeTimeCountDown = ZombieGameConstant.CorruptionTime + 20;
        var spins = new GetLuckySpinSignal();
        var granted = new List<(bool, int)>();
        spins.AddListener((started, n) => granted.Add((started, n)));

        OfflineBoostTimers.ProcessLuckyOfferSpin(player, spins, 0);
        OfflineBoostTimers.ProcessCoffeeTime(player, 10);

        // Plain subtraction would leave the coffee timer at CorruptionTime + 10, so its zero comes
        // from the check for damaged values.
        Assert.Equal((0, ZombieGameConstant.CorruptionTime, 0), (detail.saleManOfferTime, detail.luckySpinOfferTimeRemain, detail.makingCoffeeTimeCountDown));
        Assert.Equal(new[] { (true, 1) }, granted);

        var bonus = player.Bonus;
        bonus.IsFacebookFriendsActivated = true;
        bonus.FacebookTimeRemain = 500;
        detail.totalFriends = 3;
        var dispatcher = new EventDispatcher();
        var ended = 0;
        dispatcher.AddListener((int)GameEvent.FacebookDeactivated, () => ended++);
        var runner = new Runner();

        // 500 − 499 leaves one second, so the boost goes on and a routine is started. The next
        // call takes that second, which clears the friends and raises the event.
        OfflineBoostTimers.ProcessFacebookTime(player, runner, dispatcher, 499);
        Assert.Equal((1L, 1, 0), (bonus.FacebookTimeRemain, runner.Started.Count, ended));

        OfflineBoostTimers.ProcessFacebookTime(player, runner, dispatcher, 1);
        Assert.Equal((false, 0, 1), (bonus.IsFacebookFriendsActivated, detail.totalFriends, ended));
    }
}
