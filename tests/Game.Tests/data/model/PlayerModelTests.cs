/*
 * Checks the player model: the values a new player starts with, properties that read a raw
 * underscore field through a fallback, the bonus reset on moving on, and the save and text forms.
 * Some fallbacks write the replacement back to the field and others leave the field alone, which
 * is why tests read both the property and its field. PlayerData registers itself in the static
 * ServiceLocator when built, so the class derives from StaticsReset. ButtonFlags gives the button
 * tests one common view of the flags.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Save;

namespace Shelter.Game.Tests.Data.Model;

public class PlayerModelTests : StaticsReset
{
    /// <summary>
    /// Values are compared boxed with Equals, which needs the same type as well as the same number.
    /// The literal suffixes therefore matter: FacebookTimeRemain must be 0L and LoadingTimeBonus
    /// 1f, as 0 or 1.0 would be reported as wrong.
    /// </summary>
    private static readonly (string Name, Func<PlayerData, object?> Read, object? Expected)[] NewPlayerDefaults =
    {
        ("Detail.level", p => p.Detail.level, 1),
        ("Detail.luckySpinRemain", p => p.Detail.luckySpinRemain, 1),
        ("Detail.luckSpineCummutative", p => p.Detail.luckSpineCummutative, 20),
        ("Detail.movingOnRareChestRate", p => p.Detail.movingOnRareChestRate, 100),
        ("Detail.nextMovingRewardChest", p => p.Detail.nextMovingRewardChest, 0),
        ("Detail.provider", p => p.Detail.provider, "_ID_"),
        ("Detail.seasonName", p => p.Detail.seasonName, null),
        ("Detail.playerName", p => p.Detail.playerName, "empty"),
        ("Detail.curSeasonName", p => p.Detail.curSeasonName, "season"),
        ("Detail.oldSeasonName", p => p.Detail.oldSeasonName, "season"),
        ("Detail.seasonNameHeader", p => p.Detail.seasonNameHeader, "season"),
        ("Detail.banner", p => p.Detail.banner, "Default"),
        ("Detail.background", p => p.Detail.background, "Default"),
        ("Detail.leagueId", p => p.Detail.leagueId, 1),
        ("Detail.seasonId", p => p.Detail.seasonId, 1),
        ("Detail.oldLeagueId", p => p.Detail.oldLeagueId, 1),
        ("Detail.seasonNewId", p => p.Detail.seasonNewId, 1),
        ("Detail.currentSeasonWave", p => p.Detail.currentSeasonWave, 1),
        ("Detail.currentChooseWave", p => p.Detail.currentChooseWave, 1),
        ("Detail.totalUser", p => p.Detail.totalUser, 100),
        ("Detail.maxTotalRoomUnlock", p => p.Detail.maxTotalRoomUnlock, 4),
        ("Detail.totalStar", p => p.Detail.totalStar, 0),
        ("Detail.totalRoomIDUnlocked", p => p.Detail.totalRoomIDUnlocked, 0),
        ("Detail.friendIDs.Length", p => p.Detail.friendIDs.Length, 0),
        ("Detail.boughtItemIDCollection.Count", p => p.Detail.boughtItemIDCollection.Count, 0),
        ("Detail.roomIDUlockedCollection.Count", p => p.Detail.roomIDUlockedCollection.Count, 0),
        ("Detail.gas", p => p.Detail.gas, BigDouble.ZERO),
        ("Detail.diamond", p => p.Detail.diamond, BigDouble.ZERO),
        ("Detail.survivor", p => p.Detail.survivor, BigDouble.ZERO),
        ("Detail.totalLifeTimeGas", p => p.Detail.totalLifeTimeGas, BigDouble.ZERO),
        ("Detail.data", p => p.Detail.data, null),
        ("Bonus.PermamentProfitBonus", p => p.Bonus.PermamentProfitBonus, 1f),
        ("Bonus.ProfitBonus", p => p.Bonus.ProfitBonus, 1.0),
        ("Bonus.LoadingTimeBonus", p => p.Bonus.LoadingTimeBonus, 1f),
        ("Bonus.SurvivorProfitBonus", p => p.Bonus.SurvivorProfitBonus, 0.02f),
        ("Bonus.ProfitBonusPerFBFriend", p => p.Bonus.ProfitBonusPerFBFriend, 0.02f),
        ("Bonus.TotalSurivorProfitBonus", p => p.Bonus.TotalSurivorProfitBonus, BigDouble.ZERO),
        ("Bonus.CoffeeTimeGasProduced", p => p.Bonus.CoffeeTimeGasProduced, BigDouble.ZERO),
        ("Bonus.IsApplyFogAway", p => p.Bonus.IsApplyFogAway, false),
        ("Bonus.FogAwayTimeRemain", p => p.Bonus.FogAwayTimeRemain, 0),
        ("Bonus.FacebookTimeRemain", p => p.Bonus.FacebookTimeRemain, 0L),
        ("Tap.Level", p => p.Tap.Level, 0),
        ("Tap.ProfitBonus", p => p.Tap.ProfitBonus, 0f),
        ("Car.Name", p => p.Car.Name, "Car"),
        ("Car.Level", p => p.Car.Level, 1),
        ("Car.DistanceBonus", p => p.Car.DistanceBonus, 1f),
        ("OtherInfo.PlayerID", p => p.OtherInfo.PlayerID, "xxx"),
        ("OtherInfo.FacebookID", p => p.OtherInfo.FacebookID, ""),
        ("OtherInfo.IsShowedFlyZombie", p => p.OtherInfo.IsShowedFlyZombie, true),
        ("OtherInfo.FirstTimeClickOnAddFriendButton", p => p.OtherInfo.FirstTimeClickOnAddFriendButton, true),
        ("OtherInfo.FirstTimeClickOnLuckyWheelButton", p => p.OtherInfo.FirstTimeClickOnLuckyWheelButton, true),
        ("OtherInfo.FirstTimeUnlocked9thRoom", p => p.OtherInfo.FirstTimeUnlocked9thRoom, true),
        ("OtherInfo.IsUnlocked9thRoom", p => p.OtherInfo.IsUnlocked9thRoom, false),
        ("OtherInfo.AlReadyOpenedGame", p => p.OtherInfo.AlReadyOpenedGame, false),
        ("OtherInfo.timeStartGame.Ticks", p => p.OtherInfo.timeStartGame.Ticks, 0L),
        ("OtherInfo.TotalDiamondsSpent", p => p.OtherInfo.TotalDiamondsSpent, BigDouble.ZERO),
        ("OtherInfo.slot2WeaponName", p => p.OtherInfo.slot2WeaponName, "Empty"),
        ("OtherInfo.totalMoneyUsed", p => p.OtherInfo.totalMoneyUsed, 0f),
        ("Settings.isMusic", p => p.Settings.isMusic, true),
        ("Settings.isSoundFX", p => p.Settings.isSoundFX, true),
        ("Settings.isNotification", p => p.Settings.isNotification, true),
        ("Tutorial.IsDone", p => p.Tutorial.IsDone, false),
        ("Tutorial.IsShowChestShopStep", p => p.Tutorial.IsShowChestShopStep, false),
        ("Tutorial.FirstTimeOpenChestState", p => p.Tutorial.FirstTimeOpenChestState, 0),
        ("ExtraInfoForAnalytic.LuckyWheelBought", p => p.ExtraInfoForAnalytic.LuckyWheelBought, 0),
        ("ExtraInfoForAnalytic.Move7daysBought", p => p.ExtraInfoForAnalytic.Move7daysBought, 0),
        ("ToJson", p => p.ToJson(), ""),
    };

    [Fact]
    public void NewPlayerHoldsTheFirstTimeDefaults()
    {
        var player = new PlayerData();
        // The whole table is read before anything is asserted, so one run lists each wrong
        // default. Null is spelled out because an interpolated null would print as nothing.
        var wrong = NewPlayerDefaults
            .Select(row => (row.Name, Actual: row.Read(player), row.Expected))
            .Where(row => !Equals(row.Actual, row.Expected))
            .Select(row => $"{row.Name}: {row.Actual ?? "null"} instead of {row.Expected ?? "null"}")
            .ToList();

        Assert.Empty(wrong);
        var buttons = new ButtonEnableData();
        Assert.All(ButtonFlags(buttons), Assert.False);
    }

    /// <summary>
    /// Building a second player must not replace the registered one, or code that looks the player
    /// up would switch to a different object. The two still own separate details.
    /// </summary>
    [Fact]
    public void FirstPlayerDataStaysRegistered()
    {
        var first = new PlayerData();
        var second = new PlayerData();

        Assert.Same(first, ServiceLocator.Get<IPlayerData>());
        Assert.NotSame(first.Detail, second.Detail);
    }

    [Fact]
    public void SeasonWaveReadsStoreTheirFallback()
    {
        var detail = new PlayerDetail();

        // The chosen wave falls back to the season wave, which has its own fallback of 1, so after
        // this one read both fields hold 1.
        Assert.Equal(1, detail.currentChooseWave);
        Assert.Equal(1, detail._currentSeasonWave);
        Assert.Equal(1, detail._currenChooseWave);

        // The invalid value goes straight into the field, so the replacement must come from
        // reading the property: −3 gives way to the season wave 7, which is stored as well.
        detail._currenChooseWave = -3;
        detail.currentSeasonWave = 7;
        Assert.Equal(7, detail.currentChooseWave);
        Assert.Equal(7, detail._currenChooseWave);

        detail.currentSeasonWave = -2;
        Assert.Equal(1, detail.currentSeasonWave);
        Assert.Equal(1, detail._currentSeasonWave);

        detail.totalUser = -5;
        Assert.Equal(100, detail.totalUser);
        Assert.Equal(100, detail._totalUser);

        detail.maxScore = -4;
        Assert.Equal(0, detail.maxScore);
        Assert.Equal(0, detail._maxScore);
    }

    /// <summary>
    /// Zero reads as 1 while the field stays 0, but −1 comes back unchanged, unlike the season
    /// waves, where a negative value is replaced and stored.
    /// </summary>
    [Fact]
    public void IdsReadOneForZeroWithoutChangingTheField()
    {
        var detail = new PlayerDetail();

        Assert.Equal(1, detail.leagueId);
        Assert.Equal(0, detail._leagueId);
        detail.seasonId = -1;
        Assert.Equal(-1, detail.seasonId);
        detail.oldLeagueId = 6;
        Assert.Equal(6, detail.oldLeagueId);
        // oldLeagueId is backed by _leagueNewId, despite the field's name.
        Assert.Equal(6, detail._leagueNewId);
    }

    [Fact]
    public void DerivedCountsFollowTheirLists()
    {
        var detail = new PlayerDetail();
        detail.seasonWaveStar.AddRange(new[] { 3, 2, 1 });
        detail.roomIDUlockedCollection.AddRange(Enumerable.Range(1, 7));
        detail.maxTotalRoomUnlock = 5;

        Assert.Equal(6, detail.totalStar);
        Assert.Equal(7, detail.totalRoomIDUnlocked);
        // The property gives the larger of the stored maximum and the number of unlocked rooms: 5
        // against 7 reads 7, and 12 against 7 reads 12.
        Assert.Equal(7, detail.maxTotalRoomUnlock);

        detail.maxTotalRoomUnlock = 12;
        Assert.Equal(12, detail.maxTotalRoomUnlock);

        // A missing list counts as no rooms instead of throwing.
        detail.roomIDUlockedCollection = null!;
        Assert.Equal(0, detail.totalRoomIDUnlocked);
    }

    /// <summary>
    /// Old and current values must not share a field: setting the old rank to 4 leaves the current
    /// 9, and the season names are kept apart in the same way.
    /// </summary>
    [Fact]
    public void RenamedPropertiesUseTheirOwnFields()
    {
        var detail = new PlayerDetail { currentRank = 9 };

        detail.oldRank = 4;
        detail.oldSeasonName = "Winter";
        Assert.Equal(4, detail.oldRank);
        Assert.Equal(9, detail.currentRank);
        Assert.Equal("Winter", detail.oldSeasonName);
        Assert.Equal("season", detail.curSeasonName);

        // Null reads as the default name here, unlike seasonName, which is null in a new player.
        detail.oldSeasonName = null!;
        Assert.Equal("season", detail.oldSeasonName);
    }

    /// <summary>
    /// Repeated reads must return the same object, or entries added through one read would be lost
    /// on the next. The current and previous leaderboards are separate holders.
    /// </summary>
    [Fact]
    public void HoldersAreCreatedOnceOnFirstRead()
    {
        var detail = new PlayerDetail();

        var leaderboard = detail.currentLeaderboardData;
        var users = detail.currentTotalUserData;
        var rows = detail.listUserLeaderBoard;

        Assert.Same(leaderboard, detail.currentLeaderboardData);
        Assert.Empty(leaderboard.scores);
        Assert.Empty(users.users);
        Assert.Equal(0, users.count);
        Assert.Same(rows, detail._listUserLeaderBoard);
        Assert.NotSame(detail.currentLeaderboardData, detail.previousLeaderboardData);
    }

    /// <summary>
    /// A stored amount other than zero wins, so 4.99 is returned despite the packs. With zero
    /// stored the amount is estimated from the pack counts: one small pack gives 2, and three small
    /// with two medium give 88, which at 2 per small pack leaves 82 for the medium ones.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 0f)]
    [InlineData(0f, 1, 0, 2f)]
    [InlineData(0f, 3, 2, 88f)]
    [InlineData(4.99f, 3, 2, 4.99f)]
    public void TotalMoneyUsedFallsBackToThePackEstimate(float stored, int small, int medium, float expected)
    {
        var info = new PlayerOtherInformation
        {
            totalMoneyUsed = stored,
            NumberOfSmallPackBought = small,
            NumberOfMediumPackBought = medium,
        };

        Assert.Equal(expected, info.totalMoneyUsed);
        // The estimate is not written back, so the field still tells whether an amount was stored.
        Assert.Equal(stored, info._totalMoneyUsed);
    }

    /// <summary>
    /// A negative count is hidden from the reader but kept: −2 reads as 0 while the field still
    /// holds −2. Clamping in the setter would fail here.
    /// </summary>
    [Fact]
    public void NegativeUnopenedChestsReadZeroAndStayStored()
    {
        var info = new PlayerOtherInformation
        {
            totalRareChestNotOpened = -2,
            totalNormalChestNotOpened = 3,
            totalLegendaryChestNotOpened = -1,
        };

        Assert.Equal(0, info.totalRareChestNotOpened);
        Assert.Equal(-2, info._totalRareChestNotOpened);
        Assert.Equal(3, info.totalNormalChestNotOpened);
        Assert.Equal(0, info.totalLegendaryChestNotOpened);
    }

    /// <summary>
    /// The first row has no fog-away time, so the profit bonus returns to 1; with 120 seconds left
    /// it becomes 2, the reset value times the fog-away factor. Neither row keeps any of the
    /// starting 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(120, 2.0)]
    public void MovingOnResetsBonusesAndKeepsARunningFogAway(int fogAwayTimeRemain, double expectedProfit)
    {
        var bonus = new GlobalBonus
        {
            PermamentProfitBonus = 3f,
            ProfitBonus = 8.0,
            LoadingTimeBonus = 0.5f,
            SurvivorProfitBonus = 0.07f,
            ProfitBonusPerFBFriend = 0.5f,
            IsCoffeeTimeActivated = true,
            IsApplyFogAway = fogAwayTimeRemain > 0,
            FogAwayTimeRemain = fogAwayTimeRemain,
            IsFacebookFriendsActivated = true,
            FacebookTimeRemain = 500,
            CoffeeTimeCountDownRemain = 9,
            TotalSurivorProfitBonus = new BigDouble(4.0),
            IsSuperCoffeeTimeAvailable = true,
        };

        bonus.SetToDefatulValueAfterMovingOn();

        Assert.Equal(expectedProfit, bonus.ProfitBonus);
        // The permanent bonus survives and is not multiplied into ProfitBonus, which would
        // otherwise be 3 or 6.
        Assert.Equal(3f, bonus.PermamentProfitBonus);
        Assert.Equal(1f, bonus.LoadingTimeBonus);
        Assert.Equal(0.02f, bonus.SurvivorProfitBonus);
        Assert.Equal(0.02f, bonus.ProfitBonusPerFBFriend);
        Assert.False(bonus.IsCoffeeTimeActivated);
        Assert.Equal(fogAwayTimeRemain, bonus.FogAwayTimeRemain);
        Assert.Equal(fogAwayTimeRemain > 0, bonus.IsApplyFogAway);
        // Moving on stops the running coffee time above, but the Facebook boost, the coffee
        // countdown and the survivor bonus total carry over.
        Assert.True(bonus.IsFacebookFriendsActivated);
        Assert.Equal(500, bonus.FacebookTimeRemain);
        Assert.Equal(9, bonus.CoffeeTimeCountDownRemain);
        Assert.Equal(new BigDouble(4.0), bonus.TotalSurivorProfitBonus);
        Assert.True(bonus.IsSuperCoffeeTimeAvailable);
    }

    /// <summary>
    /// Nine of the ten flags turn on and the sale-off button stays off, so a flag added to
    /// ButtonFlags can change this count.
    /// </summary>
    [Fact]
    public void UnlockAllButtonLeavesTheSaleOffButton()
    {
        var buttons = new ButtonEnableData();

        buttons.UnlockAllButton();

        Assert.False(buttons.saleOffButton);
        Assert.Equal(9, ButtonFlags(buttons).Count(flag => flag));
    }

    [Fact]
    public void ButtonFlagsRoundTripThroughTheSaveFile()
    {
        var saveGame = new SaveGame(new SaveFileStore(new MemorySaveFileSystem()), "/save");
        Assert.All(ButtonFlags(ButtonEnableData.Load(saveGame)), Assert.False);

        var buttons = new ButtonEnableData { levelUpButton = true, saleOffButton = true };
        buttons.Save(saveGame);
        // The second save goes to the same place as the first and must replace it; keeping the
        // older one would lose battleButton.
        buttons.battleButton = true;
        buttons.Save(saveGame);

        Assert.Equal(ButtonFlags(buttons), ButtonFlags(ButtonEnableData.Load(saveGame)));
    }

    [Fact]
    public void DetailTextIsJson()
    {
        var detail = new PlayerDetail { gas = new BigDouble(1500.0) };

        using var json = System.Text.Json.JsonDocument.Parse(detail.ToString());

        // The big number is written as a JSON string and the level as a JSON number. GetString and
        // GetInt32 throw on another kind, so the test fixes the types too.
        Assert.Equal("1500", json.RootElement.GetProperty("gas").GetString());
        Assert.Equal(1, json.RootElement.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// A flag missing from this list goes unnoticed by the default, unlock and round-trip tests, so
    /// extend it together with the class.
    /// </summary>
    private static bool[] ButtonFlags(ButtonEnableData b) => new[]
    {
        b.coffeeTimeButton, b.levelUpButton, b.addFriendsButton, b.luckyWheelButton, b.upgradeButton,
        b.goButton, b.fogAwayButton, b.movingOnButton, b.saleOffButton, b.battleButton,
    };
}
