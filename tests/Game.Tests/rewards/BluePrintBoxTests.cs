/*
 * Checks how blueprint boxes draw their parts and what an opening changes in the game. The first
 * class calls the pure draw functions with hand-made tables and fixed draw values. The second
 * builds rooms in a real run, reseeds the random source, dispatches the opening signal and
 * compares toolboxes, parts, gas, diamonds and events. Room IDs and part IDs start at 1, while the
 * room list and the drawn room index start at 0, so room 4 is index 3.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The draws of a blueprint box on the game's own tables.</summary>
public sealed class BluePrintBoxDrawTests
{
    /// <summary>
    /// Builds seven rows of fifteen cells holding row * 100 + column, so the first cell alone tells
    /// which row was chosen: 500 means row 5.
    /// </summary>
    private static BluePrintDropRate Table() =>
        new()
        {
            dropRate = Enumerable.Range(0, 7).Select(k => Enumerable.Range(0, 15).Select(i => (float)k * 100 + i).ToList()).ToList(),
        };

    /// <summary>
    /// From 9 built rooms on the row is the count minus 9, so 11 gives row 2 and 14 gives row 5.
    /// Counts below 9 take the last row, index 6, and 15 arrives at that same row.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(11, 2)]
    [InlineData(14, 5)]
    [InlineData(8, 6)]
    [InlineData(15, 6)]
    [InlineData(2, 6)]
    public void TheRowFollowsTheBuiltCountFromNineOnAndIsTheLastOtherwise(int built, int row)
    {
        Assert.Equal(row * 100f, BluePrintBoxDraw.RowFor(Table(), built)![0]);
    }

    [Fact]
    public void NoDrawLandsPastTheNextRoomToBuildAndTheTopOfTheRangeReachesIt()
    {
        // The game's last row gives widths to rooms 1 to 9 only; with 2 to 7 rooms built its draw reached unbuilt rooms.
        var row = new List<float> { 0.1111f, 0.2222f, 0.3333f, 0.4444f, 0.5556f, 0.6667f, 0.7778f, 0.8889f, 1f, 1f, 1f, 1f, 1f, 1f, 1f };
        // The highest index allowed is the built count, which is the next room to build, but this
        // row already reaches 1 at index 8. With 0 built only index 0 can come out; with 12 built
        // the limit is still 8.
        for (var built = 0; built <= 15; built++)
        {
            var seen = new HashSet<int>();
            for (var k = 0; k < 1000; k++)
            {
                var index = BluePrintBoxDraw.DrawRoomIndex(row, built, 15, k / 1000f);
                Assert.InRange(index, 0, Math.Min(built, 8));
                seen.Add(index);
            }

            // A thousand evenly spaced draws must hit each allowed room, so the limit does not cut
            // off a room that should be reachable.
            Assert.Equal(Math.Min(built, 8) + 1, seen.Count);
            // 0.99999994 is the largest single-precision value below 1, the top end of a draw.
            Assert.Equal(Math.Min(built, 8), BluePrintBoxDraw.DrawRoomIndex(row, built, 15, 0.99999994f));
        }

        // Within the allowed rooms the widths keep their proportions: with 3 built, room 4 takes a quarter.
        Assert.Equal(3, BluePrintBoxDraw.DrawRoomIndex(row, 3, 15, 0.76f));
        // On the scale of the first four rooms, whose sum is 0.4444, a draw of 0.74 comes to about
        // 0.329, under room 3's sum of 0.3333. A draw of 0.76 comes to about 0.338 and passes it.
        Assert.Equal(2, BluePrintBoxDraw.DrawRoomIndex(row, 3, 15, 0.74f));
        // A full row is walked as it stands: with 9 built the first row gives room 10 everything above 0.6.
        var first = new List<float> { 0.0667f, 0.1333f, 0.2f, 0.2667f, 0.3333f, 0.4f, 0.4667f, 0.5333f, 0.6f, 1f, 1f, 1f, 1f, 1f, 1f };
        Assert.Equal(9, BluePrintBoxDraw.DrawRoomIndex(first, 9, 15, 0.61f));
        Assert.Equal(0, BluePrintBoxDraw.DrawRoomIndex(first, 9, 15, 0.01f));
    }

    /// <summary>
    /// A part owns the draws strictly below its running sum: 0.3999 is still part 1, but exactly
    /// 0.4 already belongs to part 2. The result is a part ID, so it starts at 1.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.3999f, 1)]
    [InlineData(0.4f, 2)]
    [InlineData(0.9999f, 3)]
    public void ThePartWalkFollowsTheCumulativeWeights(float s, int part)
    {
        Assert.Equal(part, BluePrintBoxDraw.DrawPart(new List<float> { 0.4f, 0.75f, 1f }, 3, s));
    }

    [Fact]
    public void APartWalkEndingBelowOneGivesItsLastPartToTheRest()
    {
        // Six weights summing to 0.99999994 in single precision, as rooms 12 and 13 have them.
        var sums = new List<float>();
        var total = 0f;
        foreach (var w in new[] { 0.1667f, 0.1667f, 0.1667f, 0.1667f, 0.1667f, 0.1665f })
        {
            // The sums are added up in single precision on purpose, since the rounding of this
            // loop is what leaves the last sum just below 1.
            total += w;
            sums.Add(total);
        }

        // The draw is not below any of the sums, so without the fallback no part would be found.
        // The second case shows the same with a wide gap: 0.95 lies past the final 0.9 and still
        // gives part 4.
        Assert.Equal(6, BluePrintBoxDraw.DrawPart(sums, 6, 0.99999994f));
        Assert.Equal(4, BluePrintBoxDraw.DrawPart(new List<float> { 0.25f, 0.5f, 0.75f, 0.9f }, 4, 0.95f));
    }
}

/// <summary>Opening toolboxes in the real game, with a seeded draw.</summary>
public sealed class BluePrintBoxTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Starts a game and builds the given number of rooms in order. All buttons are enabled first
    /// so that the build clicks work, and each room is given its price plus 10 gas just before its
    /// click. The reseed comes last, so random numbers used up while building do not shift the
    /// draws under test.
    /// </summary>
    internal static GameRun StartWithRooms(Device device, int rooms)
    {
        var run = device.Start();
        ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.EnableAllButton();
        buttons.OpenAllButton(true);
        var signals = ServiceLocator.Get<SignalManager>();
        for (var i = 0; i < rooms; i++)
        {
            signals.changeGasSignal.Dispatch(run.Rooms[i].model.UnlockCondition.BigPrice + new BigDouble(10), true);
            ((RoomView)run.Rooms[i].view!).btnBuildFloor.Click();
            run.Host.RunSeconds(0.5f);
        }

        run.Get<IRandomSource>().Reseed(24);
        return run;
    }

    /// <summary>
    /// Returns a live list that grows with each outcome. It has to be called before the signal is
    /// dispatched, because earlier openings are not replayed.
    /// </summary>
    private static List<BluePrintBoxOutcome> Record(GameRun run)
    {
        var list = new List<BluePrintBoxOutcome>();
        run.Get<BluePrintBoxOpenedSignal>().AddListener(list.Add);
        return list;
    }

    /// <summary>
    /// Compares as doubles to six decimals, because sums of BigDouble values can differ in their
    /// last digits.
    /// </summary>
    internal static void Near(BigDouble expected, BigDouble actual) =>
        Assert.Equal(BigDouble.ToDouble(expected), BigDouble.ToDouble(actual), 6);

    private static int Parts(GameRun run) => run.Rooms.Sum(r => r.model.BluePrint.TotalBluePrint);

    /// <summary>
    /// Nine boxes still open one at a time and leave eight; ten open together and leave none. With
    /// no toolbox nothing is opened and no outcome is dispatched.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(9, 1, false)]
    [InlineData(10, 10, true)]
    [InlineData(37, 37, true)]
    public void BelowTenOneBoxOpensFromTenAllOfThemInOneBatch(int toolboxes, int opened, bool batch)
    {
        using var run = StartWithRooms(device, 3);
        var outcomes = Record(run);
        var player = run.Player;
        player.Detail.toolbox = toolboxes;
        var diamonds = player.Detail.diamond;

        run.Get<OpenBluePrintBoxSignal>().Dispatch();

        Assert.Equal(toolboxes - opened, player.Detail.toolbox);
        Assert.Equal(opened, player.OtherInfo.TotalBlueBoxOpened);
        Assert.Equal(toolboxes == 0 ? 0 : 1, outcomes.Count);
        if (opened > 0)
        {
            var o = outcomes[0];
            Assert.Equal(batch, o.IsBatch);
            // No box is lost: every one gave a new part or a duplicate, and only rooms 1 to 4 were drawn.
            Assert.Equal(opened, o.NewPartCount + o.Duplicates);
            Assert.Equal(o.NewPartCount, Parts(run));
            Assert.All(o.NewParts, p => Assert.InRange(p.RoomID, 1, 4));
            // Each duplicate pays two diamonds, so the balance follows from the outcome whatever
            // the seed draws.
            Near(diamonds + new BigDouble(2 * o.Duplicates), player.Detail.diamond);
        }
    }

    [Fact]
    public void ADuplicatePaysGasAndTwoDiamondsAndTheDiamondCounterHearsOfItAtOnce()
    {
        using var run = StartWithRooms(device, 3);
        var outcomes = Record(run);
        // With three rooms built a draw reaches room 4 at most. Filling these four rooms therefore
        // makes any box a duplicate.
        foreach (var pair in run.Rooms.Take(4))
        {
            pair.model.BluePrint.Data = new List<int> { 1, 2, 3 };
        }

        var dispatcher = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        var events = new List<GameEvent>();
        // Gas and box events are recorded as well, so the later comparison proves that a duplicate
        // raises the diamond event alone.
        foreach (var e in new[] { GameEvent.UpdateDiamond, GameEvent.UpdateGas, GameEvent.OpenBluePrintBox })
        {
            dispatcher.AddListener((int)e, () => events.Add(e));
        }

        var player = run.Player;
        var gas = player.Detail.gas;
        var diamonds = player.Detail.diamond;
        // The bonus is worked out before the opening. Duplicates add no part to a room, so the
        // same value serves for the batch further down.
        var bonus = ZombieMath.DuplicatedBluePrintPartGasBonus(run.Rooms);
        Assert.True(bonus > 0);
        player.Detail.toolbox = 1;

        run.Get<OpenBluePrintBoxSignal>().Dispatch();

        Assert.True(outcomes.Single().IsDuplicate);
        Near(gas + bonus, player.Detail.gas);
        Near(diamonds + new BigDouble(2), player.Detail.diamond);
        Assert.Equal(new[] { GameEvent.UpdateDiamond }, events);

        // A batch of duplicates: ten bonuses credited once, twenty diamonds, one counter refresh.
        events.Clear();
        player.Detail.toolbox = 10;
        run.Get<OpenBluePrintBoxSignal>().Dispatch();
        var batch = outcomes[^1];
        Assert.Equal((10, 0, 20), (batch.Duplicates, batch.NewPartCount, batch.Diamonds));
        Near(bonus * 10, batch.Gas);
        // Both openings add up: one bonus and ten more make 11, and 2 diamonds and 20 more make
        // 22.
        Near(gas + bonus * 11, player.Detail.gas);
        Near(diamonds + new BigDouble(22), player.Detail.diamond);
        Assert.Equal(new[] { GameEvent.UpdateDiamond }, events);
    }

    [Fact]
    public void ANewPartJoinsItsRoomAndTellsTheFloorAndTheLastRoomOfABox()
    {
        using var run = StartWithRooms(device, 3);
        var outcomes = Record(run);
        var rooms = new List<object?>();
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.OpenBluePrintBox, p => rooms.Add(p));
        var floorParts = new List<(int, int)>();
        // Listens on all four floors that can be drawn, so a signal sent to the wrong floor, or to
        // several, would show up in the list.
        foreach (var pair in run.Rooms.Take(4))
        {
            var id = pair.model.Info.ID;
            ((RoomView)pair.view!).getOneBluePrintSignal.AddListener(p => floorParts.Add((id, p)));
        }

        run.Player.Detail.toolbox = 1;
        run.Get<OpenBluePrintBoxSignal>().Dispatch();

        var o = outcomes.Single();
        Assert.False(o.IsDuplicate);
        Assert.Equal(new[] { (o.RoomID, o.PartID) }, floorParts);
        Assert.Equal(new object?[] { o.RoomID }, rooms);
        // The room had no parts before, so its data holds just the new one. The room ID is lowered
        // by one to index the list.
        Assert.Equal(new[] { o.PartID }, run.Rooms[o.RoomID - 1].model.BluePrint.Data);
    }

    [Fact]
    public void CompletingABigRoomsSetBeforeItsBuildMakesItBuildable()
    {
        using var run = StartWithRooms(device, 9);
        var room10 = run.Rooms[9].model;
        // A precondition of the test: room 10 needs four parts, so the three given below leave
        // exactly part 4 missing.
        Assert.Equal(4, room10.UnlockCondition.BlueprintNumber);
        for (var i = 0; i < 9; i++)
        {
            run.Rooms[i].model.BluePrint.Data = new List<int> { 1, 2, 3 };
        }

        room10.BluePrint.Data = new List<int> { 1, 2, 3 };
        // Thirty boxes go in one batch, and the seeded draw has that many chances to hit part 4 of
        // room 10. The other rooms are full, so their boxes end as duplicates.
        run.Player.Detail.toolbox = 30;

        run.Get<OpenBluePrintBoxSignal>().Dispatch();

        Assert.Equal(new[] { 1, 2, 3, 4 }, room10.BluePrint.Data!.Order());
        Assert.True(room10.IsAbleToBuildWithBluePrint);
        Assert.Equal(0, run.Player.Detail.toolbox);
    }

    [Fact]
    public void TheSpecialBoxGivesAMissingPartAndIsKeptWhenNoRoomLacksOne()
    {
        using var run = StartWithRooms(device, 3);
        var outcomes = Record(run);
        var opened = run.Get<BluePrintBoxOpenedSignal>();
        var player = run.Player;
        // Only room 3, at index 2, lacks a part, and that part is 2. The result is therefore known
        // without relying on the seed.
        for (var i = 0; i < 4; i++)
        {
            run.Rooms[i].model.BluePrint.Data = i == 2 ? new List<int> { 1, 3 } : new List<int> { 1, 2, 3 };
        }

        // Opens the special box directly instead of through the signal. True means that a part was
        // found and handed out.
        Assert.True(SpecialBluePrintBox.Open(run.Rooms, player, run.Get<IRandomSource>(), opened));
        Assert.Equal(new[] { 1, 2, 3 }, run.Rooms[2].model.BluePrint.Data!.Order());
        Assert.Equal(new FoundBluePrintPart(3, 2), outcomes.Single().NewParts.Single());

        // Every room up to the next one to build is complete: the box waits as a unique toolbox.
        var unique = player.Detail.uniqueToolBox;
        Assert.False(SpecialBluePrintBox.Open(run.Rooms, player, run.Get<IRandomSource>(), opened));
        Assert.Equal(unique + 1, player.Detail.uniqueToolBox);
        // The refused box dispatches no outcome, so the list still holds just the first one.
        Assert.Single(outcomes);
    }
}
