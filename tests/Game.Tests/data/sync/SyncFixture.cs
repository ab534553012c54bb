/*
 * Builds one fixed player state and gives, beside it, the JSON text that this state should turn
 * into. The constructor fills Player, Cards and Rooms with values picked for how they print, and
 * ExpectedDocument spells out the matching text by hand, including defaults the constructor leaves
 * alone. The two must be changed together, since nothing derives one from the other. Envelope
 * places such a text unchanged under message, data and info, with device-a as the device that
 * stored it. The sync tests also push this state to a server and look for its level, gas and
 * diamonds again on another device.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using RoomInfo = Kelvane.Zombie.Model.RoomInfo;

namespace Shelter.Game.Tests.Data.Sync;

/// <summary>A small player with two rooms and one weapon, the progress the document tests write.</summary>
public sealed class SyncFixture
{
    /// <summary>
    /// A fixed moment, so that the tick counts in ExpectedDocument are the same on each run. Ticks
    /// come from the date and time parts alone, so the machine's time zone does not change them.
    /// </summary>
    public static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);

    /// <summary>
    /// Each instance builds its own player, cards and rooms, so a test may change them without
    /// touching another test's fixture. What is not set here keeps the model's default, and
    /// ExpectedDocument lists those defaults too.
    /// </summary>
    public SyncFixture()
    {
        Player = new PlayerData();
        var d = Player.Detail;
        // Numerator and exponent: 1.5 and 45 are written as "1.5E+45". The exponent lies far
        // beyond what a long can hold, so a detour through an integer would show up.
        d.gas = new BigDouble(1.5, 45);
        d.totalLifeTimeGas = new BigDouble(1.5, 45);
        // A negative exponent, written as "2.25E-40"; a writer that rounded tiny amounts to zero
        // would fail on it.
        d.totalGasSinceLastTimeReset = new BigDouble(2.25, -40);
        // 250 and, below, 1500 are small enough to be written plainly, without an exponent, but
        // still in quotes.
        d.diamond = new BigDouble(250);
        d.survivor = new BigDouble(1500);
        // The level the two-device test expects in the popup, on the server and in the stored
        // copy; it has to differ from the level 20 of the second device there.
        d.level = 12;
        d.toolbox = 3;
        d.boughtItemIDCollection = new List<int> { 4, 9 };
        // The null entry is written as an empty string, giving ["fb1",""], so the list keeps its
        // length.
        d.friendIDs = new string?[] { "fb1", null };

        var b = Player.Bonus;
        b.PermamentProfitBonus = 3f;
        // The sum is 0.30000000000000004 as a double, yet the document holds "0.3": the text is
        // rounded to fewer digits than a round trip would need.
        b.ProfitBonus = 0.1 + 0.2;
        // Floats are cut to seven significant digits, so 12345678 becomes 1.234568E+07, unquoted.
        b.LoadingTimeBonus = 12345678f;
        b.SurvivorProfitBonus = 1e-6f;
        // Larger than a 32-bit integer can hold; it must come out as 5000000000 with all its
        // digits.
        b.FacebookTimeRemain = 5_000_000_000L;

        // 1e15 is written as "1E+15" and the next value, 1.5e-7, as "1.5E-07", which pins both
        // ends where plain digits give way to an exponent.
        Player.OtherInfo.TotalSurvivorSinceGameStarted = 1e15;
        Player.OtherInfo.TotalTimePlayed = 1.5e-7;
        // The id does not appear in the expected document; it is the same player-1 the two-device
        // tests sign in with and pull for.
        Player.OtherInfo.PlayerID = "player-1";
        Player.ExtraInfoForAnalytic.YoloBought = 2;
        // Given as a float, so it is written bare as 0.1, whereas the double 1.5 of the first
        // room's damage bonus is written in quotes.
        Player.Tap.ProfitBonus = 0.1f;
        Player.Tutorial.IsDone = true;

        Cards = new WeaponAndAbilityCollection();
        // Equipped in room 1, which names the same weapon below, so both sides of the link agree.
        // The ability collections are left untouched and are expected as null.
        Cards.weaponCollection.data.Add(new WeaponData("Pistol", new WeaponRawData()) { Cards = 3, Level = 2, roomIdEquip = 1 });

        Rooms = new RoomViewModelCollection();
        // The first room carries the values that differ from the defaults. Its NaN loading time is
        // expected as "0", since JSON has no number for NaN, and its revenue of 1500 as "1500".
        var first = new RoomData
        {
            Info = new RoomInfo { ID = 1 },
            ID = 1,
            IsUnlocked = true,
            Level = 25,
            CurrentLoadingTime = double.NaN,
            CurrentRoomRevenue = new BigDouble(1500),
            WeaponName = "Pistol",
            AtkDmgBonus = 1.5,
        };
        // Expected as BluePrintIDs [2,5]; the second room, which is given no such list, is
        // expected to have null there.
        first.BluePrint.Data = new List<int> { 2, 5 };
        Rooms.Add(new RoomViewModel { model = first });
        // A room with nothing but its id, to pin the defaults: locked, level 1, revenue "0" and
        // "Empty" for the weapon and ability names. It stands after room 1 because the expected
        // text lists the rooms in this order.
        Rooms.Add(new RoomViewModel { model = new RoomData { Info = new RoomInfo { ID = 2 }, ID = 2 } });
    }

    public PlayerData Player { get; }
    public WeaponAndAbilityCollection Cards { get; }
    public RoomViewModelCollection Rooms { get; }

    /// <summary>The document of this fixture, written out by hand.</summary>
    public static string ExpectedDocument
    {
        // Built anew on each read, from constants and the ticks of Now only, so it does not follow
        // changes a test makes to its fixture instance.
        get
        {
            // Used twice, for LastTimePlayed inside OtherInfo and at the top level. The
            // constructor sets neither, so a written document matches only if the time it records
            // is exactly Now.
            var t = Now.Ticks;
            // Field order, spelling and number form all count when this is compared as text, so
            // odd names such as LuckSpineCummutative must stay as they are. Of the values set
            // above, those given as BigDouble or double are quoted, while floats and integers are
            // bare.
            return "{\"Detail\":{" +
                "\"PreviousSurvivorFromLastTimeRestart\":\"0\",\"LuckySpinRemain\":1,\"IsMovingOnUnlocked\":false,\"Level\":12," +
                "\"NextMovingRewardChest\":0,\"UniqueToolBox\":0,\"Gas\":\"1.5E+45\",\"Diamond\":\"250\",\"Survivor\":\"1500\"," +
                "\"TotalGasSinceLastTimeReset\":\"2.25E-40\",\"TotalLifeTimeGas\":\"1.5E+45\",\"Toolbox\":3," +
                "\"TotalRoomUnderTenUnlocked\":0,\"NoOfTap\":0,\"LuckSpineCummutative\":20,\"LastTimeUsedFogAway\":0," +
                "\"LastTimeUsedMovingOn\":0,\"LastTimeUsedLuckySpinOffer\":0,\"LuckySpinOfferTimeRemain\":0," +
                "\"MakingCoffeeTimeCountDown\":0,\"SaleManOfferTime\":0,\"FirstTimeFacebookFriendsActivated\":0," +
                "\"BoughtItemIDCollection\":[4,9],\"RoomIDUlockedCollection\":null,\"SessionGasEarning\":\"0\"," +
                "\"TotalOfLosingBattle\":0,\"TotalOfWinningBattle\":0,\"MaxTotalRoomUnlock\":4,\"FriendIDs\":[\"fb1\",\"\"]," +
                "\"LastTimeGetDailyReward\":0,\"CurrentDailyReward\":0,\"BeingBattleBonusReward\":false," +
                "\"TotalCommonChestOpened\":0,\"TotalRareChestOpened\":0,\"TotalLegendaryChestOpened\":0," +
                "\"MovingOnRareChestRate\":100,\"LastTimeGetFreeChest\":0,\"CurrentRank\":0,\"TotalStar\":0,\"LeagueId\":1," +
                "\"isChangeVer\":false,\"checkNewSeason\":false,\"OldRank\":0,\"OldLeagueId\":1,\"OldSeasonScore\":0," +
                "\"OldSeasonId\":0,\"OldSeasonName\":\"season\",\"SeasonId\":1,\"CurSeasonName\":\"season\"," +
                "\"CurrentSeasonWave\":1,\"SeasonWaveStar\":null,\"PlayerName\":\"empty\",\"LastSeasonCollectReward\":false," +
                "\"TotalSeasons\":null,\"TotalDiamonds\":null,\"ListTotalRewards\":null}," +
                "\"Bonus\":{\"PermamentProfitBonus\":3,\"ProfitBonus\":\"0.3\",\"LoadingTimeBonus\":1.234568E+07," +
                "\"SurvivorProfitBonus\":1E-06,\"ProfitBonusPerFBFriend\":0.02,\"IsApplyFogAway\":false,\"FogAwayTimeRemain\":0," +
                "\"FacebookTimeRemain\":5000000000,\"IsCoffeeTimeActivated\":false,\"IsFacebookFriendsActivated\":false," +
                "\"IsSuperCoffeeTimeAvailable\":false,\"CoffeeTimeCountDownRemain\":0}," +
                "\"OtherInfo\":{\"IsShowedWorkShopManagerInstruction\":false,\"IsShowedManagerInstruction\":false," +
                "\"TotalSurvivorUsed\":\"0\",\"TotalSurvivorSinceGameStarted\":\"1E+15\",\"TotalYoloBoostUsed\":0," +
                $"\"LastTimePlayed\":{t},\"FirstTimeUnlocked9thRoom\":true,\"LifeTimeMovingOnFinished\":0,\"LifeTimeTap\":0," +
                "\"TotalLuckySpinUsed\":0,\"TotalBlueBoxOpened\":0,\"WatchingAdsTimes\":0,\"LifeTimeZombiesKilled\":0," +
                "\"DifferentRoom\":0,\"TotalInvitedFriends\":0,\"IsUnlocked9thRoom\":false,\"TotalSpecialBoxOpened\":0," +
                "\"TotalOneBoxGasOpened\":0,\"FirstTimeLoginFacebookSucceed\":false,\"FirstTimeClickOnAddFriendButton\":true," +
                "\"FirstTimeClickOnLuckyWheelButton\":true,\"IsShowedFlyZombie\":true,\"PlayerLoginTime\":0," +
                "\"TotalTimePlayed\":\"1.5E-07\",\"TotalCoffeTimeUsed\":0,\"TotalFlyingZombieKilled\":0,\"TotalLuckyWheelUsed\":0," +
                "\"TotalDailyDoubleUsed\":0,\"TotalDiamondsSpent\":\"0\",\"NumberOfSmallPackBought\":0," +
                "\"NumberOfMediumPackBought\":0,\"NumberOfPopularPackBought\":0,\"NumberOfBestValueBought\":0," +
                "\"NumberOfOneBoxGas\":0,\"LastTimeUseDailyDouble\":0,\"FirstTimeUseMovingOn\":false,\"VariableShopSlot1Type\":0," +
                "\"VariableShopSlot2Type\":0,\"VariableShopLastDateRefreshSlot1\":\"0\",\"VariableShopLastDateRefreshSlot2\":\"0\"," +
                "\"Slot2WeaponName\":\"Empty\",\"BoughtStarterPack\":false,\"Slot1BoughtTime\":0,\"Slot2BoughtTime\":0," +
                "\"Slot1RoomId\":0,\"TotalNormalChestNotOpened\":0,\"TotalRareChestNotOpened\":0," +
                "\"TotalLegendaryChestNotOpened\":0,\"TotalMoneyUsed\":0}," +
                "\"ExtraInfoForAnalytic\":{\"LuckyWheelBought\":0,\"YoloBought\":2,\"CoffeeBought\":0,\"AlmightyFingerBought\":0," +
                "\"CarUpgradeBought\":0,\"BlueprintsBought\":0,\"UniqueBlueprintBought\":0,\"Move4hoursBought\":0," +
                "\"Move24hoursBought\":0,\"CollectWithoutRestartingBought\":0,\"PermanentProfitx3Bought\":0,\"Move7daysBought\":0}," +
                "\"Car\":{\"DisatanceBonus\":1,\"Level\":1}," +
                "\"Tap\":{\"Level\":0,\"ProfitBonus\":0.1,\"TotalTapSinceGameStart\":0}," +
                "\"Version\":2," +
                "\"InventoryData\":{\"WeaponCollection\":[{\"Name\":\"Pistol\",\"Cards\":3,\"Level\":2,\"roomIdEquip\":1}]," +
                "\"ActiveAbilityCollection\":null,\"PassiveAbilityCollection\":null}," +
                $"\"LastTimePlayed\":{t}," +
                "\"RoomData\":[" +
                "{\"AutoCollectProduction\":false,\"ID\":1,\"IsFirstTimeUnlocked\":true,\"RateDisplay\":false,\"IsUnlocked\":true," +
                "\"Level\":25,\"LoadingTimeBonus\":\"1\",\"ProfitBonus\":\"1\",\"LevelUpPriceReducePermanent\":1," +
                "\"LevelUpPriceReduceTemp\":1,\"LevelUpPriceUpgradeBonus\":1,\"DoubleProfitUpgradeTime\":0," +
                "\"CurrentLoadingTime\":\"0\",\"CurrentRoomRevenue\":\"1500\",\"IsAbleToBuildWithBluePrint\":false," +
                "\"BluePrintIDs\":[2,5],\"WeaponName\":\"Pistol\",\"AbilityName\":\"Empty\",\"LastWeaponName\":\"Empty\"," +
                "\"LastAbilityName\":\"Empty\",\"AtkDmgBonus\":\"1.5\",\"AtkSpeedBonus\":\"1\"}," +
                "{\"AutoCollectProduction\":false,\"ID\":2,\"IsFirstTimeUnlocked\":true,\"RateDisplay\":false,\"IsUnlocked\":false," +
                "\"Level\":1,\"LoadingTimeBonus\":\"1\",\"ProfitBonus\":\"1\",\"LevelUpPriceReducePermanent\":1," +
                "\"LevelUpPriceReduceTemp\":1,\"LevelUpPriceUpgradeBonus\":1,\"DoubleProfitUpgradeTime\":0," +
                "\"CurrentLoadingTime\":\"0\",\"CurrentRoomRevenue\":\"0\",\"IsAbleToBuildWithBluePrint\":false," +
                "\"BluePrintIDs\":null,\"WeaponName\":\"Empty\",\"AbilityName\":\"Empty\",\"LastWeaponName\":\"Empty\"," +
                "\"LastAbilityName\":\"Empty\",\"AtkDmgBonus\":\"1\",\"AtkSpeedBonus\":\"1\"}]," +
                "\"Tutorial\":{\"IsDone\":true,\"IsShowSurvivorStep\":false,\"IsShowChestShopStep\":false," +
                "\"IsShowBluePrintStep\":false,\"IsShowFirstTimeBattleStep\":false,\"IsShowFirstTimeWinBattleStep\":false," +
                "\"IsShowFirstTimeOpenChest\":false,\"FirstTimeOpenChestState\":0}}";
        }
    }

    /// <summary>The document wrapped in the envelope the server hands back on a pull.</summary>
    public static string Envelope(string document) =>
        "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"device-a\",\"data\":{\"info\":" + document +
        "},\"email\":null,\"facebookId\":null}}";
}
