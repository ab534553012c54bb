/*
 * Pins the numbers of the economy formulas in ZombieMath with cases worked out beforehand. Tests
 * set the inputs on a fresh PlayerData and on rooms built by the Room helper, call one formula,
 * then compare the returned value or the field it wrote. Many expected values are strings because
 * BigDouble's text is rounded to whole units at these sizes, and others keep the traces of
 * single-precision factors on purpose. Some formulas write to the room, the player or static
 * state, so the order of calls inside a test matters.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Model;
using RoomInfo = Kelvane.Zombie.Model.RoomInfo;

namespace Shelter.Game.Tests.Data.Formulas;

public class EconomyFormulaTests : StaticsReset
{
    /// <summary>
    /// Revenue is level × price × 2 to the power of doublings × (1 + survivor bonus) × the three
    /// profit factors. Fourth case: 37.5 × 4 × 3 × 2 × 1.5 = 1350. The 238 at the end of the sixth
    /// comes from 1.1f being slightly more than 1.1 once widened.
    /// </summary>
    [Theory]
    [InlineData(10, 3.75, 0, 0.0, 1f, 1.0, 1.0, "38")]
    [InlineData(10, 3.75, 1, 0.0, 1f, 1.0, 1.0, "75")]
    [InlineData(10, 3.75, 0, 0.5, 1f, 1.0, 1.0, "56")]
    [InlineData(10, 3.75, 2, 0.0, 3f, 2.0, 1.5, "1350")]
    [InlineData(1, 0.45, 0, 0.0, 1f, 1.0, 1.0, "0")]
    [InlineData(1, 1e10, 0, 0.0, 1.1f, 1.0, 1.0, "11000000238")]
    [InlineData(100, 1e30, 0, 0.0, 1f, 1.0, 1.0, "1.0000000000000009E+32")]
    public void RoomRevenue(int level, double price, int doublings, double survivorBonus, float permanent,
        double global, double roomProfit, string expected)
    {
        var player = new PlayerData();
        player.Bonus.TotalSurivorProfitBonus = new BigDouble(survivorBonus);
        player.Bonus.PermamentProfitBonus = permanent;
        player.Bonus.ProfitBonus = global;
        var room = Room(level: level, price: price);
        room.DoubleProfitUpgradeTime = doublings;
        room.ProfitBonus = new BigDouble(roomProfit);

        Assert.Equal(expected, ZombieMath.RoomRevenue(room, player).ToString());
        // The recalculation must store the same value in the room that the pure function returned.
        ZombieMath.ReCalculatedRoomRevenue(room, player);
        Assert.Equal(expected, room.RoomRevenue.ToString());
    }

    /// <summary>
    /// The time is base × player bonus ÷ room bonus. A room bonus below one is first inverted, so
    /// 0.5 and 2 both halve 60 to 30. Zero, negative, NaN and infinite bonuses count as 1.
    /// </summary>
    [Theory]
    [InlineData(60, 0.5, 1f, 30.0, 2.0)]
    [InlineData(60, 2.0, 1f, 30.0, 2.0)]
    [InlineData(60, 1.0, 0.5f, 30.0, 1.0)]
    [InlineData(10, 1.5, 0.9f, 5.999999841054281, 1.5)]
    [InlineData(60, 0.0, 1f, 60.0, 1.0)]
    [InlineData(60, -2.0, 1f, 60.0, 1.0)]
    [InlineData(60, double.NaN, 1f, 60.0, 1.0)]
    [InlineData(60, double.PositiveInfinity, 1f, 60.0, 1.0)]
    public void TotalRoomLoadingTime(int baseTime, double roomBonus, float playerBonus, double expected, double storedBonus)
    {
        var player = new PlayerData();
        player.Bonus.LoadingTimeBonus = playerBonus;
        var room = Room(loading: baseTime);
        room.LoadingTimeBonus = roomBonus;

        Assert.Equal(expected, ZombieMath.TotalRoomLoadingTime(room, player), 12);
        // The call also writes the normalised bonus back to the room: 0.5 becomes 2, an unusable
        // value becomes 1. A caller that reads the field afterwards sees the new value.
        Assert.Equal(storedBonus, room.LoadingTimeBonus, 12);
    }

    /// <summary>
    /// The price is start × rate to the power of level + 1 × the three reductions. For level 10:
    /// 100 × 1.15^11 × 0.5 is about 232.6, shown as 233. Level 0 gives 10.7 and level 1 gives
    /// 11.449, which both show as 11.
    /// </summary>
    [Theory]
    [InlineData(10, 1.07f, 1, 1f, 1f, 1f, "11")]
    [InlineData(10, 1.07f, 0, 1f, 1f, 1f, "11")]
    [InlineData(100, 1.15f, 10, 0.5f, 1f, 1f, "233")]
    [InlineData(1000, 1f, 0, 0.5f, 1f, 0.8f, "400")]
    [InlineData(1e6, 1.5f, 199, 1f, 0.5f, 1f, "8.264599553941059E+40")]
    public void RoomNextLevelUpgradePrice(double start, float rate, int level, float temp, float permanent,
        float upgrade, string expected)
    {
        var room = Room(level: level, startPrice: start, rate: rate);
        room.LevelUpPriceReduceTemp = temp;
        room.LevelUpPriceReducePermanent = permanent;
        room.LevelUpPriceUpgradeBonus = upgrade;

        Assert.Equal(expected, ZombieMath.RoomNextLevelUpgradePrice(room).ToString());
    }

    /// <summary>
    /// The cases fit tap × level × √(price ÷ loading time) × (1 + survivor bonus) × room profit ÷
    /// room ID. Third case: 5 × √(8 ÷ 2) × 2 × 3 ÷ 4 = 15. Price therefore counts only by its
    /// square root, and a higher ID lowers the yield.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0, 1.0, 10, 4.0, 1, 2, "10")]
    [InlineData(2.5f, 0.0, 1.0, 3, 3.0, 1, 1, "13")]
    [InlineData(1f, 1.0, 3.0, 5, 8.0, 2, 4, "15")]
    [InlineData(0f, 0.0, 1.0, 10, 4.0, 1, 1, "0")]
    public void PerTapProductionBonus(float tap, double survivorBonus, double roomProfit, int level, double price,
        int loading, int id, string expected)
    {
        var player = new PlayerData();
        player.Tap.ProfitBonus = tap;
        player.Bonus.TotalSurivorProfitBonus = new BigDouble(survivorBonus);
        var room = Room(level: level, price: price, loading: loading, id: id);
        room.ProfitBonus = new BigDouble(roomProfit);

        Assert.Equal(expected, ZombieMath.PerTapProductionBonus(room, player).ToString());
    }

    /// <summary>
    /// With price, loading time and ID all 1, a room's tap bonus equals its level, so the expected
    /// value names the winning room. A locked 50 is passed over in the first two cases, but the
    /// third expects 30 from a locked room in first position. No rooms give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 10, 50 }, new[] { true, false, false }, "1")]
    [InlineData(new[] { 1, 10, 50 }, new[] { true, true, false }, "10")]
    [InlineData(new[] { 30, 10, 20 }, new[] { false, true, true }, "30")]
    [InlineData(new[] { 5, 20, 20 }, new[] { true, true, true }, "20")]
    [InlineData(new int[0], new bool[0], "0")]
    public void HeighestTapProductionBonus(int[] levels, bool[] unlocked, string expected)
    {
        var player = new PlayerData();
        player.Tap.ProfitBonus = 1f;
        var rooms = new RoomViewModelCollection();
        for (var i = 0; i < levels.Length; i++)
        {
            var room = Room(level: levels[i], price: 1, loading: 1, id: 1);
            room.IsUnlocked = unlocked[i];
            rooms.Add(new RoomViewModel { model = room });
        }

        Assert.Equal(expected, ZombieMath.HeighestTapProductionBonus(rooms, player).ToString());
    }

    [Fact]
    public void RoomListFormulas()
    {
        var player = new PlayerData();
        var rooms = new RoomViewModelCollection();
        foreach (var (level, unlocked) in new[] { (2, true), (3, true), (5, false) })
        {
            var room = Room(level: level, price: 10, loading: 4);
            room.IsUnlocked = unlocked;
            room.TotalLoadingTime = 4;
            rooms.Add(new RoomViewModel { model = room });
        }

        // Revenue has to be calculated first, because the gas rate below is taken from the stored
        // RoomRevenue.
        ZombieMath.ReCalculatedAllRoomRevenue(rooms, player);

        Assert.Equal(new[] { "20", "30", "50" }, rooms.Select(r => r.model.RoomRevenue.ToString()));
        // The locked room has its revenue recalculated too but adds nothing to the rate: (20 + 30)
        // ÷ 4 seconds = 12.5.
        Assert.Equal(12.5, BigDouble.ToDouble(ZombieMath.GasPerSecond(rooms)), 9);
        Assert.Equal("19", ZombieMath.DuplicatedBluePrintPartGasBonus(rooms).ToString());
        Assert.Equal(BigDouble.ZERO, ZombieMath.GasPerSecond(new RoomViewModelCollection()));
    }

    /// <summary>
    /// The figures fit 600 × distance × (gas ÷ 1e12)^0.36, less the survivors already gathered and
    /// not below zero. For 1e13 gas that is about 1374.5, shown as 1375; with 1000 gathered 374.5
    /// remain, shown as 375, and with 2000 the result is 0.
    /// </summary>
    [Theory]
    [InlineData(1e12, 1f, 0.0, "600")]
    [InlineData(1e13, 1f, 0.0, "1375")]
    [InlineData(1e13, 1f, 1000.0, "375")]
    [InlineData(1e13, 1f, 2000.0, "0")]
    [InlineData(0.0, 1f, 0.0, "0")]
    [InlineData(1e12, 1.5f, 0.0, "900")]
    [InlineData(1e12, 1.1f, 0.0, "660")]
    [InlineData(1e30, 1f, 0.0, "1811971032")]
    public void NumberOfSurvivorCanBeCollected(double gas, float distance, double gathered, string expected)
    {
        var player = new PlayerData();
        player.Detail.totalGasSinceLastTimeReset = new BigDouble(gas);
        player.Car.DistanceBonus = distance;
        player.OtherInfo.TotalSurvivorSinceGameStarted = gathered;

        Assert.Equal(expected, ZombieMath.NumberOfSurvivorCanBeCollected(player).ToString());

        // Without OtherInfo there is no gathered count to subtract, and the formula must still
        // return a value of zero or more instead of throwing.
        player.OtherInfo = null!;
        Assert.True(ZombieMath.NumberOfSurvivorCanBeCollected(player) >= new BigDouble(0.0));
    }

    [Theory]
    [InlineData(1e15, 1f, 0.0, true)]
    [InlineData(1e12, 1.1f, 0.0, true)]
    [InlineData(1e30, 2.5f, 0.0, true)]
    [InlineData(0.0, 1f, 0.0, true)]
    [InlineData(1e15, 1f, 1000.0, false)]
    [InlineData(1e13, 1f, 2000.0, false)]
    public void TheOpenAndOlderSurvivorFormulasAgreeWithTheCurrentOne(double gas, float distance, double gathered, bool oldAgrees)
    {
        var player = new PlayerData();
        player.Detail.totalGasSinceLastTimeReset = new BigDouble(gas);
        player.Car.DistanceBonus = distance;
        player.OtherInfo.TotalSurvivorSinceGameStarted = gathered;
        var current = ZombieMath.NumberOfSurvivorCanBeCollected(player);

        // The product is formed in single precision and then widened, so the comparison has to be
        // built the same way.
        Assert.Equal((double)(distance * 600f), ZombieMath.CarTravelDistance(player));
        Assert.Equal(current, ZombieMath.NumberOfSurvivorCanBeCollected(player.Detail.totalGasSinceLastTimeReset, ZombieMath.CarTravelDistance(player), gathered));
        // The older formula never took off the survivors already gathered, so it agrees only before the first.
        Assert.Equal(oldAgrees, ZombieMath.OLD_NumberOfSurvivorCanBeCollected(player) == current);
        Assert.True(ZombieMath.OLD_NumberOfSurvivorCanBeCollected(player) >= current);
    }

    /// <summary>
    /// With 590 gathered and distance 1, a yield of 10 needs a gross 600, which is reached at 1e12
    /// gas. The other rows move that point through the gathered count and the distance.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(590.0, 1f)]
    [InlineData(12345.0, 1.5f)]
    [InlineData(1e9, 2.2f)]
    public void MinimumGasIsWhereMovingOnStartsPayingTen(double gathered, float distance)
    {
        var player = new PlayerData();
        player.Car.DistanceBonus = distance;
        player.OtherInfo.TotalSurvivorSinceGameStarted = gathered;

        var minimum = ZombieMath.MinimumGas(player);

        // The result carries half a unit of its fourth digit on top, so that the shortened display is not cut below it.
        var threshold = minimum - BigDouble.create(5, minimum.exponent - 3);
        Assert.Equal("10", Survivors(player, threshold).ToString());
        Assert.True(Survivors(player, minimum) >= new BigDouble(10.0));
        // The lower bound matters as much as the upper one: a minimum that was far too high would
        // also pay ten, but would fail at 80 percent of itself.
        Assert.True(Survivors(player, minimum * 0.8) < new BigDouble(10.0));
    }

    /// <summary>
    /// Overwrites the player's gas before each calculation, so earlier probes leave no trace in
    /// later ones.
    /// </summary>
    private static BigDouble Survivors(PlayerData player, BigDouble gas)
    {
        player.Detail.totalGasSinceLastTimeReset = gas;
        return ZombieMath.NumberOfSurvivorCanBeCollected(player);
    }

    [Fact]
    public void SurvivorProfitBonusWidensTheSinglePrecisionShare()
    {
        var player = new PlayerData();
        player.Detail.survivor = new BigDouble(100.0);

        var bonus = ZombieMath.TotalSurvivorProfitBonus(player);

        // The share per survivor is 0.02f, which widens to 0.01999999955..., and 100 of them fall
        // just short of 2. Using a double 0.02 would change the result.
        Assert.Equal(1.99999995529651641845703125, BigDouble.ToDouble(bonus));
    }

    /// <summary>
    /// The global bonus is multiplied in all these cases, the tap bonus only in some. Halving takes
    /// it from 4 to 2 and from 1.5 to 0.75, yet leaves 1 and 1.0000001 as they are; doubling raises
    /// 1 to 2 but leaves 0.5 alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1.0, 1f, 0.5)]
    [InlineData(2f, 1f, 1.0, 2f, 2.0)]
    [InlineData(2f, 0.5f, 1.0, 0.5f, 2.0)]
    [InlineData(0.5f, 4f, 2.0, 2f, 1.0)]
    [InlineData(0.5f, 1.0000001f, 1.0, 1.0000001f, 0.5)]
    [InlineData(0.5f, 1.5f, 1.0, 0.75f, 0.5)]
    [InlineData(1.1f, 1f, 1.0, 1.1f, 1.100000023841858)]
    public void IncreaseAllProfit(float time, float tapBefore, double globalBefore, float tapAfter, double globalAfter)
    {
        var player = new PlayerData();
        player.Tap.ProfitBonus = tapBefore;
        player.Bonus.ProfitBonus = globalBefore;

        ZombieMath.IncreaseAllProfit(time, player);

        Assert.Equal(tapAfter, player.Tap.ProfitBonus);
        Assert.Equal(globalAfter, player.Bonus.ProfitBonus, 15);
    }

    /// <summary>
    /// Zombies already killed are taken off the requirement one for one: level 10 needs 791, or 691
    /// after 100 kills. Levels 0 and 1 need nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 50, 0)]
    [InlineData(2, 0, 50, 21)]
    [InlineData(3, 0, 50, 62)]
    [InlineData(10, 0, 50, 791)]
    [InlineData(10, 100, 50, 691)]
    [InlineData(25, 3, 50, 4366)]
    [InlineData(100, 7, 50, 49993)]
    [InlineData(0, 0, 50, 0)]
    public void NextLevelExp(int level, int killed, int x, int expected) =>
        Assert.Equal(expected, ZombieMath.NextLevelExp(level, killed, x));

    /// <summary>
    /// The price grows by 1.1f, widened to double, and is rounded to a whole number. 4194304 gives
    /// exactly 4613734.5 and the tie goes to the even 4613734, while 5 gives slightly more than 5.5
    /// and becomes 6.
    /// </summary>
    [Theory]
    [InlineData(100.0, 110.0)]
    [InlineData(5.0, 6.0)]
    [InlineData(1e9, 1100000024.0)]
    [InlineData(4194304.0, 4613734.0)]
    public void NextSpecialBoxPrice(double price, double expected) =>
        Assert.Equal(expected, ZombieMath.NextSpecialBoxPrice(price));

    [Fact]
    public void NextOneBoxGasPrice() =>
        Assert.Equal("5000", ZombieMath.NextOneBoxGasPrice(new BigDouble(500.0)).ToString());

    /// <summary>
    /// From level 1 on the result is the sum of the table entries from that index to the end: level
    /// 1 gives 1 + 6 + 0 = 7, level 2 gives 6. Past the table it is 0, and levels of 0 or less give
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, 7)]
    [InlineData(2, 6)]
    [InlineData(3, 0)]
    [InlineData(9, 0)]
    public void MaxCardAtLevel(int level, int expected) =>
        Assert.Equal(expected, ZombieMath.MaxCardAtLevel(new[] { 2, 1, 6, 0 }, level));

    /// <summary>
    /// The search starts at position 9 and returns the one-based number of the first room that
    /// cannot be built with a blueprint. With 12 rooms and only 9 able, position 10 fails and gives
    /// 11. If none fails, as with nine rooms or fewer, the result is 16.
    /// </summary>
    [Theory]
    [InlineData(9, new int[0], 16)]
    [InlineData(12, new[] { 9, 10, 11 }, 16)]
    [InlineData(12, new[] { 9 }, 11)]
    [InlineData(15, new[] { 0, 1, 2, 9, 10, 11, 12, 13 }, 15)]
    [InlineData(15, new[] { 10, 11 }, 10)]
    public void GetMinRoomImpossibleBuildWithBluePrint(int roomCount, int[] ablePositions, int expected)
    {
        var rooms = new RoomViewModelCollection();
        for (var i = 0; i < roomCount; i++)
        {
            rooms.Add(new RoomViewModel { model = new RoomData { IsAbleToBuildWithBluePrint = ablePositions.Contains(i) } });
        }

        Assert.Equal(expected, ZombieMath.GetMinRoomImpossibleBuildWithBluePrint(rooms));
        // The overload without arguments gets no rooms, so it depends on what the call above left
        // behind; the two must stay in this order.
        Assert.Equal(expected, ZombieMath.GetMinRoomImpossibleBuildWithBluePrint());
    }

    /// <summary>
    /// Item ID 1 is bought twice and resolves to the survivor item both times: 3 × 3 = 9. Item 2
    /// halves the loading bonus to 0.5, item 3 belongs to another room and 99 matches nothing. At
    /// level 30 the level 25 achievements apply as well, giving 9 × 2 = 18 and 0.5 × 1.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { 1, 2, 3, 1, 99 }, 18.0, 0.75)]
    [InlineData(24, new[] { 1, 2, 3, 1, 99 }, 9.0, 0.5)]
    [InlineData(60, new int[0], 6.0, 1.5)]
    public void GetRoomProfitBonus(int level, int[] bought, double profit, double loadingTime)
    {
        var player = new PlayerData();
        player.Detail.boughtItemIDCollection.AddRange(bought);
        var items = new TotalItemData();
        // Both collections hold an item with ID 1. The gas item's factor of 5 shows up in no
        // expected value, which proves that the survivor collection wins.
        items.SurvivorOrginalItemCollection.Add(Item(1, ItemType.ProfitBonus, 3f, 1, 2));
        items.GasOrginalItemCollection.Add(Item(1, ItemType.ProfitBonus, 5f, 1));
        items.GasOrginalItemCollection.Add(Item(2, ItemType.LoadingTimeBonus, 2f, 1));
        items.GasOrginalItemCollection.Add(Item(3, ItemType.ProfitBonus, 2f, 3));
        var achievements = new[]
        {
            Achievement(25, BonusType.Profit, 2f),
            Achievement(25, BonusType.CollectingTimeSpeed, 1.5f),
            Achievement(50, BonusType.Profit, 3f),
            Achievement(25, BonusType.AtkDmg, 7f),
        };
        var room = Room(level: level, id: 1);

        ZombieMath.GetRoomProfitBonus(player, items, room, achievements);

        Assert.Equal(profit, BigDouble.ToDouble(room.ProfitBonus), 12);
        Assert.Equal(loadingTime, room.LoadingTimeBonus, 12);
    }

    /// <summary>
    /// The defaults are all 1, so a factor that a test does not set leaves the product unchanged.
    /// The ID is written to the room and to its Info, which have to agree.
    /// </summary>
    private static RoomData Room(int level = 1, double price = 1, int loading = 1, int id = 1, double startPrice = 1,
        float rate = 1f) => new()
        {
            Level = level,
            ID = id,
            Info = new RoomInfo
            {
                ID = id,
                BaseSellingPrice = price,
                BaseLoadingTime = loading,
                UpgradeStartingPrice = startPrice,
                PriceUpgradeIncreasingPerLevel = rate,
            },
        };

    private static ItemData Item(int id, ItemType type, float value, params int[] rooms) =>
        new() { ID = id, ItemType = type, ItemValue = value, RoomID = rooms.ToList(), Description = $"item {id}" };

    private static RoomAchievementsRawData Achievement(int level, BonusType type, float value) =>
        new() { Level = level, BONUSTYPE = type, Bonusvalue = value };
}
