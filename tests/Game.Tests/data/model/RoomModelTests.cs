/*
 * Checks the room model: a new room's defaults, the revenue rate, the reset on moving on, the
 * search by weapon or ability name, and the copy from a sheet row. RoomRevenuePerSecond is a
 * result that RoomData renews while the cycle length is positive, so the order in which revenue
 * and cycle length are assigned matters in the tests. RoomViewModelCollection registers itself in
 * the static ServiceLocator, hence the StaticsReset base, which resets static state before and
 * after each test.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Model;

public class RoomModelTests : StaticsReset
{
    [Fact]
    public void NewRoomHoldsItsDefaults()
    {
        var room = new RoomData();

        Assert.Equal(1, room.Level);
        Assert.Equal(new[] { "Empty", "Empty", "Empty", "Empty" },
            new[] { room.WeaponName, room.AbilityName, room.LastWeaponName, room.LastAbilityName });
        Assert.Equal(new[] { 1.0, 1.0, 1.0 }, new[] { room.AtkDmgBonus, room.AtkSpeedBonus, room.LoadingTimeBonus });
        Assert.Equal(new[] { 1f, 1f, 1f },
            new[] { room.LevelUpPriceReducePermanent, room.LevelUpPriceReduceTemp, room.LevelUpPriceUpgradeBonus });
        Assert.Equal(new BigDouble(1.0), room.ProfitBonus);
        Assert.True(room.IsFirstTimeUnlocked);
        Assert.False(room.IsUnlocked || room.AutoCollectProduction || room.RateDisplay || room.IsGathered);
        Assert.False(room.IsAbleToBuildWithBluePrint || room.ActiveBluePrintEffect);
        Assert.Equal(0, room.DoubleProfitUpgradeTime + room.NextLevelEffected + room.PreviousLevelEffected + room.ID);
        Assert.Equal(0, room.TotalLoadingTime);
        Assert.Equal(0, room.BluePrint.TotalBluePrint);
        // FriendIDs starts as null, while BluePrint is ready to use, so readers have to allow for
        // a missing friend list.
        Assert.Null(room.FriendIDs);
    }

    [Fact]
    public void RevenuePerSecondFollowsTheLastPositiveCycleLength()
    {
        var room = new RoomData();

        // No cycle length is known yet, so the rate stays zero instead of dividing by zero.
        room.RoomRevenue = new BigDouble(120.0);
        Assert.Equal(BigDouble.ZERO, room.RoomRevenuePerSecond);

        room.TotalLoadingTime = 4;
        Assert.Equal(30, BigDouble.ToDouble(room.RoomRevenuePerSecond), 9);

        room.TotalLoadingTime = 2;
        Assert.Equal(60, BigDouble.ToDouble(room.RoomRevenuePerSecond), 9);

        // The zero is stored, but the rate keeps the 60 it had from 120 / 2.
        room.TotalLoadingTime = 0;
        Assert.Equal(0, room.TotalLoadingTime);
        Assert.Equal(60, BigDouble.ToDouble(room.RoomRevenuePerSecond), 9);

        room.TotalLoadingTime = -3;
        // New revenue under a cycle of −3 does not touch the rate either; 900 over the last
        // positive cycle of 2 would be 450.
        room.RoomRevenue = new BigDouble(900.0);
        Assert.Equal(60, BigDouble.ToDouble(room.RoomRevenuePerSecond), 9);

        room.TotalLoadingTime = 3;
        room.RoomRevenue = new BigDouble(30.0);
        Assert.Equal(10, BigDouble.ToDouble(room.RoomRevenuePerSecond), 9);
    }

    [Fact]
    public void NaNProgressReadsAsZero()
    {
        var room = new RoomData
        {
            CurrentLoadingTime = double.NaN,
            CurrentRoomRevenue = new BigDouble(double.NaN, 3),
        };

        Assert.Equal(0, room.CurrentLoadingTime);
        Assert.Equal(BigDouble.ZERO, room.CurrentRoomRevenue);
        // JSON has no NaN literal, so parsing would fail if the raw loading time were written as a
        // bare number.
        using (var json = System.Text.Json.JsonDocument.Parse(room.ToString()))
        {
            Assert.Equal("Empty", json.RootElement.GetProperty("WeaponName").GetString());
        }

        room.CurrentLoadingTime = 2.5;
        Assert.Equal(2.5, room.CurrentLoadingTime);
    }

    [Fact]
    public void MovingOnResetKeepsWhatOutlivesARun()
    {
        var info = new RoomInfo { ID = 11 };
        var unlock = new RoomUnlockCondition { BlueprintNumber = 6 };
        var room = new RoomData
        {
            Info = info,
            UnlockCondition = unlock,
            ID = 11,
            Level = 40,
            DoubleProfitUpgradeTime = 2,
            WeaponName = "Shotgun",
            AbilityName = "Stun",
            CurrentLoadingTime = 3.5,
            CurrentRoomRevenue = new BigDouble(77.0),
            RoomRevenue = new BigDouble(500.0),
            NextUpgradePrice = new BigDouble(9000.0),
            ProfitBonus = new BigDouble(6.0),
            LoadingTimeBonus = 3,
            LevelUpPriceReduceTemp = 0.5f,
            LevelUpPriceReducePermanent = 0.25f,
            LevelUpPriceUpgradeBonus = 0.8f,
            AtkDmgBonus = 1.4,
            AtkSpeedBonus = 1.2,
            IsUnlocked = true,
            IsGathered = true,
            AutoCollectProduction = true,
            RateDisplay = true,
            IsFirstTimeUnlocked = false,
            IsAbleToBuildWithBluePrint = true,
            ActiveBluePrintEffect = true,
            NextLevelEffected = 50,
            PreviousLevelEffected = 25,
        };
        room.BluePrint.Data!.AddRange(new[] { 1, 3 });

        room.SetToDefaultValue();

        Assert.Equal(1, room.Level);
        // The reset does not simply restore a new room: this value goes to 25, where a new room
        // holds 0.
        Assert.Equal(25, room.NextLevelEffected);
        Assert.Equal(0, room.PreviousLevelEffected);
        Assert.Equal(BigDouble.ZERO, room.CurrentRoomRevenue);
        Assert.Equal(new BigDouble(1.0), room.ProfitBonus);
        Assert.Equal(1, room.LoadingTimeBonus);
        // The cycle length becomes 1, not the 0 of a new room, and since RoomRevenue is kept at
        // 500 the rate becomes 500 / 1.
        Assert.Equal(1, room.TotalLoadingTime);
        Assert.Equal(500, BigDouble.ToDouble(room.RoomRevenuePerSecond), 9);
        Assert.Equal(new[] { 1f, 1f }, new[] { room.LevelUpPriceReduceTemp, room.LevelUpPriceUpgradeBonus });
        Assert.Equal(new[] { 1.0, 1.0 }, new[] { room.AtkDmgBonus, room.AtkSpeedBonus });
        Assert.False(room.IsUnlocked || room.IsGathered || room.AutoCollectProduction || room.RateDisplay);

        // From here on come the values that outlive the run. Elapsed loading time is one of them,
        // although the collected revenue above was cleared.
        Assert.Equal(2, room.DoubleProfitUpgradeTime);
        Assert.Equal(("Shotgun", "Stun"), (room.WeaponName, room.AbilityName));
        Assert.Equal(3.5, room.CurrentLoadingTime);
        Assert.Equal(0.25f, room.LevelUpPriceReducePermanent);
        Assert.Equal(new BigDouble(500.0), room.RoomRevenue);
        Assert.Equal(new BigDouble(9000.0), room.NextUpgradePrice);
        Assert.False(room.IsFirstTimeUnlocked);
        Assert.True(room.IsAbleToBuildWithBluePrint && room.ActiveBluePrintEffect);
        Assert.Equal(new[] { 1, 3 }, room.BluePrint.Data);
        Assert.Same(info, room.Info);
        Assert.Same(unlock, room.UnlockCondition);
        Assert.Equal(11, room.ID);
    }

    /// <summary>
    /// Weapons in the whole collection are tried before abilities: Shotgun is the ability of room 0
    /// but the weapon of room 1, so 1 is found, and Stun picks the weapon at 3 over the ability at
    /// 1. Empty in either spelling, blank and null find nothing, although rooms here hold the first
    /// three.
    /// </summary>
    [Theory]
    [InlineData("Shotgun", 1)]
    [InlineData("Stun", 3)]
    [InlineData("Freeze", 2)]
    [InlineData("Cannon", -1)]
    [InlineData("Empty", -1)]
    [InlineData("empty", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void FindByWeaponOrAbilityNamePrefersWeapons(string? name, int expectedPosition)
    {
        var rooms = new RoomViewModelCollection
        {
            Pair(weapon: "Empty", ability: "Shotgun"),
            Pair(weapon: "Shotgun", ability: "Stun"),
            Pair(weapon: "", ability: "Freeze"),
            Pair(weapon: "Stun", ability: "empty"),
        };

        var found = rooms.FindByWeaponOrAbilityName(name);

        Assert.Equal(expectedPosition, found == null ? -1 : rooms.IndexOf(found));
    }

    /// <summary>
    /// The second collection is built just for its constructor, which must leave the first
    /// registration in place.
    /// </summary>
    [Fact]
    public void FirstRoomCollectionStaysRegistered()
    {
        var first = new RoomViewModelCollection();
        _ = new RoomViewModelCollection();

        Assert.Same(first, ServiceLocator.Get<RoomViewModelCollection>());
    }

    [Fact]
    public void BluePrintCountWorksWithoutAList()
    {
        var blueprints = new BluePrintCollection { Data = null };
        Assert.Equal(0, blueprints.TotalBluePrint);

        // Reset has to create the list when it is null and empty it when it has entries, so
        // callers can add right after it.
        blueprints.Reset();
        Assert.NotNull(blueprints.Data);

        blueprints.Data!.Add(2);
        blueprints.Reset();
        Assert.Equal(0, blueprints.TotalBluePrint);
    }

    /// <summary>
    /// Each column has a value of its own, so a pair swapped in FromRow would show up in the tuple.
    /// </summary>
    [Fact]
    public void RoomInfoCopiesItsSheetRow()
    {
        var row = new Kelvane.Database.Google.RoomInfoRawData
        {
            ID = 3,
            Displayname = "room_kitchen",
            Baseloadingtime = 12,
            Basesellingprice = 7.5,
            Upgradestartingprice = 40,
            Priceupgradeincreasingperlevel = 1.07f,
            PAYMENTTYPE = PaymentType.Survivor,
            Weapondamagemultiplier = 2.5f,
        };

        var info = RoomInfo.FromRow(row);

        Assert.Equal((3, "room_kitchen", 12, 7.5, 40.0, 1.07f, PaymentType.Survivor, 2.5f),
            (info.ID, info.DisplayName, info.BaseLoadingTime, info.BaseSellingPrice, info.UpgradeStartingPrice,
                info.PriceUpgradeIncreasingPerLevel, info.BaseUpgradePaymentType, info.WeaponDamageMultiplier));
    }

    /// <summary>
    /// Sets the two names the search compares; the other members stay at the defaults of a new
    /// room.
    /// </summary>
    private static RoomViewModel Pair(string weapon, string ability) =>
        new() { model = new RoomData { WeaponName = weapon, AbilityName = ability } };
}
