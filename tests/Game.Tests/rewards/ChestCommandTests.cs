/*
 * Checks what a chest gives, both through the signals that open one and by calling the steps of
 * OpenChestCommand directly. Tests of the first kind dispatch on a TowerFixture and collect each
 * announced ChestRewardData from the OnOpenChest event. Tests of the second kind build a command
 * around a ScriptedRandom, whose values must be listed in the order the command draws them:
 * diamonds, toolboxes, then cards. The last tests cover waiting chests, which are kept as counters
 * on the player and opened one after another. The opening guard is static, so it is cleared before
 * chests are dispatched.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

public sealed class ChestCommandTests
{
    /// <summary>
    /// Has to be called before the first chest is opened, since it fills the returned list from a
    /// listener. The list then grows live, in opening order.
    /// </summary>
    private static List<ChestRewardData> Rewards(TowerFixture t)
    {
        var list = new List<ChestRewardData>();
        t.Dispatcher.AddListener(GameEvent.OnOpenChest, o => list.Add((ChestRewardData)o!));
        return list;
    }

    private static void Open(TowerFixture t, ChestType type)
    {
        // Clearing the guard stands for the previous chest having been closed. Without it the
        // second of two dispatches in a row would be counted as waiting.
        OpenChestCommand.opening = false;
        t.Get<OpenChestSignal>().Dispatch(type, false);
    }

    /// <summary>
    /// The command is built by hand and not executed, so a test can call single steps and read the
    /// fields they fill. Without a row it takes the one configured for the type, and the tower's
    /// cards are filled on each call.
    /// </summary>
    private static OpenChestCommand Command(TowerFixture t, ChestType type, IRandomSource random, ChestDataRawData? row = null) => new()
    {
        chestType = type,
        data = row ?? ConfigReader.ReadChestData(type)!,
        random = random,
        playerData = t.Player,
        listWeaponAndAbility = t.FillCards(),
    };

    private static string Cards(ChestRewardData r) => string.Join(" ", r.listCard.Select(p => p.Key + ":" + p.Value));

    [Fact]
    public void TheFirstTwoCommonChestsAreFixedAndTheThirdIsDrawn()
    {
        using var t = CardFixtures.Tower();
        var cards = t.FillCards();
        var rewards = Rewards(t);
        var diamonds = new List<BigDouble>();
        t.Get<ChangeDiamondSignal>().AddListener(diamonds.Add);
        var toolbox = t.Player.Detail.toolbox;

        // The rare chest goes first to show that it does not use up one of the two fixed common
        // chests: those still come out at indexes 1 and 2.
        Open(t, ChestType.Rare);
        Open(t, ChestType.Common);
        Open(t, ChestType.Common);
        Open(t, ChestType.Common);

        Assert.Equal(4, rewards.Count);
        Assert.Equal("AlarmClock:1 SeedsSpitter:1 ZapGun:1 Gust:1 MineralWater:1", Cards(rewards[1]));
        Assert.Equal((0, 0, 0), (rewards[1].diamond, rewards[1].normailToolBox, rewards[1].uniqueToolBox));
        Assert.Equal("AlarmClock:4 MineralWater:1", Cards(rewards[2]));
        Assert.Equal((0, 2, 0), (rewards[2].diamond, rewards[2].normailToolBox, rewards[2].uniqueToolBox));
        Assert.Equal(0, rewards[3].diamond);
        // The rare chest is counted apart from the three common ones, and the fixed chests count
        // as well.
        Assert.Equal((3, 1), (t.Player.Detail.totalCommonChestOpened, t.Player.Detail.totalRareChestOpened));
        // Generated chests always send their diamonds, a common one 0; the fixed ones send none.
        Assert.Equal(2, diamonds.Count);
        // Of the two amounts sent, the first belongs to the rare chest and the second to the third
        // common one.
        Assert.Equal(BigDouble.ZERO, diamonds[1]);
        Assert.Equal(toolbox + rewards.Sum(r => r.normailToolBox), t.Player.Detail.toolbox);
        // Cards are credited before the chest is announced.
        Assert.Equal(1 + 4 + rewards[3].listCard.GetValueOrDefault("AlarmClock") + rewards[0].listCard.GetValueOrDefault("AlarmClock"),
            cards.FindByName("AlarmClock")!.Cards);
    }

    [Fact]
    public void AFixedSeedPinsAWholeGeneratedChest()
    {
        using var t = CardFixtures.Tower(more: p => p.Detail.totalCommonChestOpened = 2);
        t.FillCards();
        var rewards = Rewards(t);
        var random = t.Get<IRandomSource>();

        // Reseeding comes last before the dispatch, so that no draw made during setup can shift
        // the sequence.
        random.Reseed(42);
        Open(t, ChestType.Legendary);

        var r = rewards[0];
        var row = ConfigReader.ReadChestData(ChestType.Legendary)!;
        // Diamonds fill one item whatever their amount. In the result pinned below, 10 diamonds
        // count as 1, the toolboxes as 3 + 1, and the cards as 6 + 6 + 2 + 5 + 1 = 20, which makes
        // 25 items.
        Assert.Equal(row.Totalitem, (r.diamond > 0 ? 1 : 0) + r.normailToolBox + r.uniqueToolBox + r.cardQuantity.Sum());
        // An added, removed or reordered draw in the generator changes this text even when the
        // chances stay the same.
        Assert.Equal("10 3 1 ExpiredCanned:6 BananaPeel:6 NeedleRifle:2 Freeze:5 GoldenGun:1",
            $"{r.diamond} {r.normailToolBox} {r.uniqueToolBox} {Cards(r)}");
    }

    [Fact]
    public void DrawsFollowTheirOrderFromDiamondsToTheCuts()
    {
        using var t = CardFixtures.Tower(more: p => p.Detail.totalCommonChestOpened = 2);
        // Rare row: diamonds 40 on the first bracket's edge, toolbox 0.5 on the first sum's edge, the unique
        // roll on its edge (15), the last card stays common (80), 4 distinct cards; then 2 common picks and a cut,
        // 2 rare picks and a cut.
        var random = new ScriptedRandom(40f, 0.5f, 15, 80f, 4, 0f, 0f, 2, 0f, 0f, 1);
        // The types of the values matter along with their order: floats and ints are mixed just as
        // the command asks for them. The cut at 2 splits 6 common cards into 2 and 4, and the cut
        // at 1 splits 3 rare cards into 1 and 2.
        var command = Command(t, ChestType.Rare, random);

        // GetDiamond returns its amount while the other two steps write into the command, so the
        // result is stored by hand. The three calls must keep this order to meet the script.
        command.diamondGet = command.GetDiamond();
        command.GetBluePrint();
        command.GetCard();

        // Nothing left over shows that the steps drew as many values as were scripted; a skipped
        // draw would leave one behind.
        Assert.Equal(0, random.Left);
        Assert.Equal((2, 1, 1), (command.diamondGet, command.normalToolBox, command.uniqueToolBox));
        var commons = command.GetListByType(RarityType.Common);
        var rares = command.GetListByType(RarityType.Rare);
        Assert.Equal($"{commons[0].Name}:2 {commons[1].Name}:4 {rares[0].Name}:1 {rares[1].Name}:2",
            string.Join(" ", command.listCard.Select(p => p.Key + ":" + p.Value)));
    }

    /// <summary>
    /// Each bracket includes its upper edge. For a rare chest a roll of 40 still gives 2 diamonds
    /// and 40.01 gives 5; for a legendary one 90 gives 15 and 90.01 gives 20.
    /// </summary>
    [Theory]
    [InlineData(ChestType.Rare, 0f, 2)]
    [InlineData(ChestType.Rare, 40f, 2)]
    [InlineData(ChestType.Rare, 40.01f, 5)]
    [InlineData(ChestType.Rare, 85f, 8)]
    [InlineData(ChestType.Rare, 100f, 15)]
    [InlineData(ChestType.Legendary, 0.01f, 5)]
    [InlineData(ChestType.Legendary, 90f, 15)]
    [InlineData(ChestType.Legendary, 90.01f, 20)]
    public void DiamondBracketsTakeTheLowerOneOnTheirEdge(ChestType type, float roll, int diamonds)
    {
        using var t = CardFixtures.Tower();
        Assert.Equal(diamonds, Command(t, type, new ScriptedRandom(roll)).GetDiamond());
    }

    [Fact]
    public void ACommonChestDrawsNoDiamonds()
    {
        using var t = CardFixtures.Tower();
        // The script is empty on purpose: the result of 0 has to come without asking for a roll.
        var random = new ScriptedRandom();
        Assert.Equal(0, Command(t, ChestType.Common, random).GetDiamond());
    }

    /// <summary>
    /// The total is cut at n - 1 distinct points and the parts are read in ascending order. Cuts 7
    /// and 3 of 10 are sorted to 3 and 7, giving 3, 4, 3. In the fourth case the second 3 is a
    /// repeat, so another value is drawn. One part needs no cut, and zero parts give an empty list.
    /// </summary>
    [Theory]
    [InlineData(10, 1, new int[0], new[] { 10 })]
    [InlineData(3, 3, new[] { 2, 1 }, new[] { 1, 1, 1 })]
    [InlineData(10, 3, new[] { 7, 3 }, new[] { 3, 4, 3 })]
    [InlineData(10, 3, new[] { 3, 3, 7 }, new[] { 3, 4, 3 })]
    [InlineData(5, 0, new int[0], new int[0])]
    public void RandomQuantityCutsAtDistinctPoints(int total, int n, int[] cuts, int[] expected)
    {
        using var t = CardFixtures.Tower();
        // The ints are boxed one by one, because an int array handed over directly would count as
        // a single scripted value.
        var random = new ScriptedRandom(cuts.Cast<object>().ToArray());
        Assert.Equal(expected, Command(t, ChestType.Rare, random).RandomQuantity(total, n));
        Assert.Equal(0, random.Left);
    }

    [Fact]
    public void DropRatesFavourCardsWithFewerCardsPutIn()
    {
        using var t = CardFixtures.Tower();
        // The three cards are the live objects of the collection, so the changes below set up the
        // pool in place.
        var pool = t.FillCards().weaponCollection.data.Where(c => c.rarityType == RarityType.Common).Take(3).Cast<IWeaponAndAbility>().ToList();
        pool[1].Cards = 1;
        pool[2].Level = 2; // one level of 2 cards spent, none held

        var rates = OpenChestCommand.CardDropRate(pool);

        // The expected rates fit a weight of 1 / (1 + cards put in). For 0, 1 and 2 cards that is
        // 1, 1/2 and 1/3, with a sum of 11/6, so the shares are 6/11, 3/11 and 2/11. Cards spent
        // on levels count the same as cards held.
        Assert.Equal([6f / 11, 3f / 11, 2f / 11], rates.Select(r => (float)Math.Round(r, 5)).ToArray(),
            new FloatTolerance(1e-4f));
    }

    [Fact]
    public void PicksNeverRepeatACardEvenWhenTheRatesFallShortOfTheDraw()
    {
        using var t = CardFixtures.Tower();
        var pool = t.FillCards().weaponCollection.data.Where(c => c.rarityType == RarityType.Common).Take(3).Cast<IWeaponAndAbility>().ToList();
        pool[1].Cards = 1;
        // This is the largest float below 1. Rates added up in floats can end slightly under it,
        // and even then a card has to be picked.
        var random = new ScriptedRandom(0.99999994f, 0.99999994f, 0.99999994f);

        var names = Command(t, ChestType.Common, random).RandomCardType(pool, 3);

        // Three picks from three cards must return each card once. Both sides are sorted because
        // the order of the picks is not what is tested.
        Assert.Equal(pool.Select(c => c.Name).Order(), names.Order());
    }

    /// <summary>
    /// Two toolboxes are drawn in each case and taken from the total. For 5 items that leaves 3
    /// cards, so 10 types are clamped to 3 with one card each. For 1 item the rest is -1, and
    /// nothing is given. For 7 items with 5 rare cards no common card is left, and zero types leave
    /// no room for the rare ones.
    /// </summary>
    [Theory]
    // totalitem, rare cards, types: a rarity never asks for more distinct cards than its pool or its count.
    [InlineData(5, 0, 10, "1 1 1")]
    [InlineData(1, 0, 2, "")] // two toolboxes drawn: the common count would be negative
    [InlineData(7, 5, 0, "")] // rare cards without rare types are dropped
    public void ChestRowsAreClampedToTheirPoolsAndCounts(int totalItem, int rareCards, int types, string quantities)
    {
        using var t = CardFixtures.Tower();
        var row = new ChestDataRawData
        {
            CHESTTYPE = ChestType.Common,
            Minblueprint = 2,
            Totalitem = totalItem,
            Rarecards = rareCards,
            Commoninlastcard = 100,
            Mincardtype = types,
            Maxcardtype = types,
        };
        // In order: the toolbox roll, the unique roll, the last-card roll and the number of types.
        // The 50 misses because the row leaves the unique chance at 0, and the 1 stays under
        // Commoninlastcard, so the last card is common.
        var draws = new List<object> { 0.5f, 50, 1f, types };
        for (var i = 0; i < 3; i++)
        {
            draws.Add(0f);
        }

        // Cutting 3 cards at 1 and 2 gives the three single cards of the first case. The other
        // cases stop earlier and leave values unused, which is why the remaining draws are not
        // checked here.
        draws.AddRange([1, 2]);
        var random = new ScriptedRandom(draws.ToArray());
        var command = Command(t, ChestType.Common, random, row);

        command.GetBluePrint();
        command.GetCard();

        Assert.Equal((2, 0), (command.normalToolBox, command.uniqueToolBox));
        Assert.Equal(quantities, string.Join(" ", command.listCard.Values));
    }

    [Fact]
    public void AUniqueToolboxNeedsAToolboxDrawn()
    {
        using var t = CardFixtures.Tower();
        // The unique chance of 100 would be met by the roll of 1, so only the lack of a drawn
        // toolbox can hold the unique one back.
        var row = new ChestDataRawData { Minblueprint = 0, Oneuniqueblueprint = 100 };
        var command = Command(t, ChestType.Rare, new ScriptedRandom(0.5f, 1), row);

        command.GetBluePrint();

        Assert.Equal((0, 0, 0), (command.normalToolBox, command.uniqueToolBox, t.Player.Detail.uniqueToolBox));
    }

    [Fact]
    public void AChestTypeWithoutARowGivesNothingAndClearsTheGuard()
    {
        using var t = CardFixtures.Tower(more: p => p.Detail.totalCommonChestOpened = 2);
        var rewards = Rewards(t);
        var errors = new List<string>();
        // The log target is static, so it is put back in the finally block even if the dispatch
        // throws; otherwise later tests would write into this list.
        Kelvane.Debugger.LogErrorTarget = m => errors.Add(m?.ToString() ?? "");
        try
        {
            Open(t, (ChestType)7);
        }
        finally
        {
            Kelvane.Debugger.LogErrorTarget = Shelter.Engine.EngineLog.Error;
        }

        Assert.Empty(rewards);
        // A guard left set after the failed chest would make the following chests wait behind one
        // that never showed.
        Assert.False(OpenChestCommand.opening);
        Assert.Single(errors);
    }

    [Fact]
    public void WaitingChestsOpenByTypeOneRunAtATimeAndNoneIsLost()
    {
        using var t = CardFixtures.Tower(more: p => p.Detail.totalCommonChestOpened = 2);
        t.FillCards();
        var rewards = Rewards(t);
        var other = t.Player.OtherInfo;
        // The counters are filled rare first, but the order checked at the end is by type, with
        // common chests ahead of rare ones.
        other.totalRareChestNotOpened = 2;
        other.totalNormalChestNotOpened = 1;
        OpenChestCommand.opening = false;

        t.Get<OpenMultiChestsSignal>().Dispatch(0.3f);
        t.Get<OpenMultiChestsSignal>().Dispatch(0.3f); // joins the run
        t.Host.RunSeconds(1f);
        // Only one chest has opened although three wait and two signals were sent: the next needs
        // this one to be tapped away.
        Assert.Equal([ChestType.Common], rewards.Select(r => r.chestType));

        // A single chest while one shows waits for its turn.
        t.Get<OpenChestSignal>().Dispatch(ChestType.Legendary, false);
        // The request is kept by raising the legendary counter, so the running sequence picks it
        // up after the rare chests.
        Assert.Equal(1, other.totalLegendaryChestNotOpened);
        for (var i = 0; i < 3; i++)
        {
            t.Host.RunSeconds(2f);
            // Two more seconds open nothing while a chest is showing; only the tap below lets the
            // next one come. The count therefore grows by one per round, from 1 to 3.
            Assert.Equal(i + 1, rewards.Count);
            t.TapThrough();
        }

        t.Host.RunSeconds(2f);
        Assert.Equal([ChestType.Common, ChestType.Rare, ChestType.Rare, ChestType.Legendary], rewards.Select(r => r.chestType));
        Assert.Equal((0, 0, 0), (other.totalNormalChestNotOpened, other.totalRareChestNotOpened, other.totalLegendaryChestNotOpened));
        // The run ends once no chest is waiting, even though the fourth one has not been tapped
        // away yet.
        Assert.False(OpenMultiChestsCommand.running);
    }

    [Fact]
    public void CountersAsLargeAsAnIntHoldsOpenOneChestAtATime()
    {
        using var t = CardFixtures.Tower();
        t.FillCards();
        var rewards = Rewards(t);
        // Adding these three counters together would overflow an int, so the code has to get by
        // without such a sum and without preparing all the chests at once.
        var other = t.Player.OtherInfo;
        (other.totalNormalChestNotOpened, other.totalRareChestNotOpened, other.totalLegendaryChestNotOpened) = (int.MaxValue, int.MaxValue, int.MaxValue);
        OpenChestCommand.opening = false;

        t.Get<OpenMultiChestsSignal>().Dispatch(0.3f);
        t.Host.RunSeconds(1f);

        Assert.Equal([ChestType.Common], rewards.Select(r => r.chestType));
        Assert.Equal(int.MaxValue - 1, other.totalNormalChestNotOpened);
        // Chests are still waiting behind the one being shown, so the run stays active at the end
        // of the test.
        Assert.True(OpenMultiChestsCommand.running);
    }

    [Fact]
    public void NoWaitingChestsOpensNothing()
    {
        using var t = CardFixtures.Tower();
        var rewards = Rewards(t);
        t.Get<OpenMultiChestsSignal>().Dispatch(0.3f);
        t.Host.RunSeconds(1f);
        Assert.Empty(rewards);
        Assert.False(OpenMultiChestsCommand.running);
    }
}

/// <summary>
/// Lets Assert.Equal compare sequences of floats whose elements may differ by up to the given
/// tolerance, limits included.
/// </summary>
internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

    /// <summary>
    /// A constant hash keeps the rule that equal values share a hash. Closeness does not group
    /// floats into classes, so a hash computed from the value could separate two that Equals
    /// accepts.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
