namespace Kelvane.Zombie.Common;

/// <summary>The game's fixed numbers. Times are in seconds unless the name says otherwise.</summary>
public static class ZombieGameConstant
{
    /// <summary>A boost or cool-down still running longer than this after the offline time is taken off is damaged and reset.</summary>
    public const int CorruptionTime = 900000;

    /// <summary>Cap on the seconds away that are credited at load and on resume.</summary>
    public const int MaxTimeComeBack = 4000000;

    public const string GooglePlayStoreLink = "https://play.google.com/store/apps/details?id=com.kelvane.shelter";
    public const string AppleStoreLink = "https://apps.apple.com/app/id0000000000";

    public const string GoogleAdWordsConversionTrackingCodeSetting = "adConversionTrackingCode";
    public const string GoogleAdWordsConversionTrackingCodeVariable = "SHELTER_AD_CONVERSION_TRACKING_CODE";

    /// <summary>A local placeholder of the label's length (19 characters): no advertising account stands behind it.</summary>
    public const string DefaultGoogleAdWordsConversionTrackingCode = "AW-000000000/local0";

    /// <summary>
    /// The advertising conversion-tracking label, held by <see cref="GoogleConversionTracking"/> and used by nothing: kept out of code as a setting (environment,
    /// then settings.json in the data folder), with the placeholder as its default.
    /// </summary>
    public static string GoogleAdWordsConversionTrackingCode =>
        ConversionTrackingCode(Environment.GetEnvironmentVariable, Shelter.Engine.Services.EngineServices.DataFolder);

    public static string ConversionTrackingCode(Func<string, string?> environment, string? dataFolder)
    {
        var value = environment(GoogleAdWordsConversionTrackingCodeVariable);
        if (string.IsNullOrWhiteSpace(value) && dataFolder != null)
        {
            value = Kelvane.HTTP.GameSettings.ReadSetting(dataFolder, GoogleAdWordsConversionTrackingCodeSetting);
        }

        return string.IsNullOrWhiteSpace(value) ? DefaultGoogleAdWordsConversionTrackingCode : value.Trim();
    }

    /// <summary>Seconds away after which the flying zombie shows at load.</summary>
    public const int FlyZombieMinimumTimeAppearOnScreen = 300;

    public const int MovingOnSecond = 86400;
    public const int FogAwaySecond = 14400;
    public const int FogAwayOneHour = 3600;
    public const int CoffeeTimeSecond = 20;
    public const float FogAwayProfitBonus = 2.0f;
    /// <summary>The coffee factor in force: written at every start of coffee time, back to the default at its end.</summary>
    public static float CoffeTimeProfitBonus { get; set; } = DefaultCoffeeTimeProfiBonus;
    public const float DefaultCoffeeTimeProfiBonus = 2.0f;
    public const int FacebookExtendTimeHours = 24;
    public const float FacebookFriendsCountDownDays = 7.0f;
    public const int LuckySpinCountDown = 3600;
    public const int CoffeeTimeCountDown = 7200;
    public const int DefaultSpin = 20;
    public const int SaleManOfferTime = 60;
    public const int DailyDoubleTime = 86400;
    public const int BattleCountDown = 20;
    public const int FreeNormalChest = 28800;

    /// <summary>Length of one season; the season number is the seconds since <see cref="StartSeason"/> divided by this, plus 1.</summary>
    public const int OnSeasonTime = 604800;

    /// <summary>Origin of the season calendar, in 100-ns ticks since 1 January of year 1.</summary>
    public static readonly long StartSeason = new DateTime(2017, 10, 27).Ticks;

    public static readonly long NextSeason = new DateTime(2018, 12, 22).Ticks;
    public static readonly long EndSeason = new DateTime(2017, 11, 17).Ticks;

    public const long TicksPerDay = 864000000000;

    public const string DefaultBanner = "Default";
    public const string HalloweeenBanner = "Halloween";
    public const string TurkeyBanner = "TurkeyInvasion";
    public const string SantaSlay = "SantaSlay";
    public const string ZombieCarnival = "ZombieCarnival";
    public const string NewYearBlowout = "NewYearBlowout";
    public const string LuckOfTheDieRish = "LuckOfTheDieRish";
    public const string AprilFoolSlay = "AprilFoolSlay";
    public const string MotherDayMonster = "MotherDayMonster";
    public const string JuneBugHunt = "JuneBugHunt";
    public const string IndependenceDay = "IndependenceDay";
    public const string BackToDrool = "BackToDrool";
    public const string Heatwave = "Heatwave";
}
