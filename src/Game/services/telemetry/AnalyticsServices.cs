/*
 * Feature use, purchases and screen changes are turned into entries of the local analytics log,
 * and bought items are counted in the player's data. GameCommonServices waits until SignalManager
 * can be located, then calls Init on the Facebook, Google and Flurry back ends in that order. The
 * first two inherit FeatureUseAnalytics, whose shared listeners translate game signals into
 * category, action and label and pass them to each back end's own Send. ExtraInformationManager
 * works apart from the log: it listens for the purchase event and raises counters. Everything here
 * finds the game through ServiceLocator, so SignalManager must be registered before any listener
 * is attached.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>One analytics back end.</summary>
public interface IGameAnalyticsService
{
    /// <summary>
    /// The meaning of trackingID depends on the back end: GameCommonServices passes an app id to
    /// Facebook, a tracking code to Google and an API key to Flurry.
    /// </summary>
    void Init(string trackingID, bool production);
}

/// <summary>
/// The event forms both feature-use back ends send, and the triggers they listen to. Each back end writes its
/// own calls to the local analytics log.
/// </summary>
public abstract class FeatureUseAnalytics : IGameAnalyticsService
{
    public const string FeatureUseCategory = "Feature Use";
    public const string FeatureUseByLevelCategory = "Feature Use By Level";
    public const string AdsViewByLevelCategory = "Ads View By Level";
    public const string UseMovingOnLevelCategory = "Use Moving On Level";
    public const string ItemExpenseCategory = "Item Expense";
    public const string ItemExpenseByLevelCategory = "Item Expense By Level";
    public const string KillZombieCategory = "Kill Zombie";
    public const string FlyingZombieAction = "Flying Zombie";
    public const string FlyingZombieLabel = "FZ";
    public const string NormalScreen = "Normal";
    public const string BattleScreen = "Battle";
    /// <summary>
    /// Sent with every event, so adding up the values of an event gives the number of times it
    /// happened.
    /// </summary>
    public const long EventValue = 1;

    public abstract void Init(string trackingID, bool production);

    /// <summary>One event: category, action, label, value.</summary>
    protected abstract void Send(string category, string action, string label);

    /// <summary>
    /// Looked up afresh on each access, so nothing here may touch it before SignalManager is
    /// registered.
    /// </summary>
    protected static SignalManager Signals => ServiceLocator.Get<SignalManager>();

    /// <summary>
    /// Evaluated when an event fires, not when its listener is attached, so the entry carries the
    /// player's level at that moment. Without player data or its Detail the level is 0.
    /// </summary>
    protected static int Level => Signals.playerData?.Detail?.level ?? 0;

    public void FeatureUse(string feature) => Send(FeatureUseCategory, "FU-" + feature, "FU-" + feature);

    /// <summary>
    /// The feature goes in the action and the level only in the label: "CoffeeTime" at level 12
    /// gives action "FUBL-CoffeeTime" and label "FUBL-Level-12". A back end that drops the label
    /// therefore loses the level.
    /// </summary>
    public void FeatureUseByLevel(string feature, int level) => Send(FeatureUseByLevelCategory, "FUBL-" + feature, "FUBL-Level-" + Text(level));

    /// <summary>
    /// The level stands in the action as well as the label, so it survives in a back end that does
    /// not send labels.
    /// </summary>
    public void AdsViewByLevel(int level) => Send(AdsViewByLevelCategory, "AVBL-Level-" + Text(level), "AVBL-Level-" + Text(level));

    public void UseMovingOnLevel(int level) => Send(UseMovingOnLevelCategory, "UMOL-Level-" + Text(level), "UMOL-Level-" + Text(level));

    public void ItemExpense(string item) => Send(ItemExpenseCategory, "IE-" + item, "IE-" + item);

    public void ItemExpenseByLevel(string item, int level) => Send(ItemExpenseByLevelCategory, "IEBL-" + item, "IEBL-Level-" + Text(level));

    public void FlyingZombieKill() => Send(KillZombieCategory, FlyingZombieAction, FlyingZombieLabel);

    /// <summary>A feature by level, then the feature.</summary>
    public void LevelAndUse(string feature)
    {
        FeatureUseByLevel(feature, Level);
        FeatureUse(feature);
    }

    /// <summary>The triggers both back ends send, in the order they are attached.</summary>
    protected void AttachFeatureListeners()
    {
        var signals = Signals;
        var dispatcher = signals.dispatcher;
        dispatcher.AddListener(GameEvent.KilledFlyingZombie, FlyingZombieKill);
        dispatcher.AddListener(GameEvent.TripleRewardsFinished, () => FeatureUse("Triple Rewards"));
        // AddOnce drops the listener after its first call, so only the first diamond change after
        // attaching is logged.
        signals.changeDiamondSignal.AddOnce(_ => FeatureUse("Daily Double"));
        signals.viewVideoFinishedSignal.AddListener(_ => AdsViewByLevel(Level));
        signals.coffeeTimeSignal.AddListener(() => LevelAndUse("CoffeeTime"));
        signals.facebookExtendTimeSignal.AddListener(() => LevelAndUse("Extend Payday"));
        dispatcher.AddListener(GameEvent.UseLuckySpin, () => LevelAndUse("Lucky Wheel"));
        signals.fogAwayActiveSignal.AddListener((_, _) => LevelAndUse("RadioActivate"));
        dispatcher.AddListener(GameEvent.MovingOnStart, OnMovingOnStart);
        dispatcher.AddListener(GameEvent.AddFriendFinished, OnAddFriendFinished);
    }

    private void OnMovingOnStart()
    {
        // The by-level event is sent only while the finished count is exactly 0. When the player
        // data or OtherInfo is missing the comparison is with null and fails, so just the general
        // MovingOn events below are sent.
        if (Signals.playerData?.OtherInfo?.LifeTimeMovingOnFinished == 0)
        {
            UseMovingOnLevel(Level);
        }

        LevelAndUse("MovingOn");
    }

    private void OnAddFriendFinished(object? payload)
    {
        // The payload must be an int above zero; null, another type or 0 friends logs nothing.
        if (payload is int friends && friends > 0)
        {
            LevelAndUse("Add Friend To Room");
        }
    }

    /// <summary>
    /// The invariant culture keeps the labels the same whatever language the machine is set to.
    /// </summary>
    private static string Text(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Local stand-in of the web-analytics plug-in: events, screen hits and its set-up go to the local log.</summary>
public class GoogleAnalyticsService : FeatureUseAnalytics
{
    public const string BackEnd = "Google";
    public const string FallbackBundleVersion = "1.2";

    public override void Init(string trackingID, bool production)
    {
        // The first instance to start stays the registered one; a later one does not replace it.
        if (!ServiceLocator.IsSet<GoogleAnalyticsService>())
        {
            ServiceLocator.Set(this);
        }

        // The version only describes the init entry, so a failure of the three kinds caught below
        // falls back to a constant instead of stopping the start. Any other exception leaves Init
        // before a listener is attached.
        string version;
        try
        {
            version = NativePlatform.Instance.GetAndroidVersionName();
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or FormatException)
        {
            version = FallbackBundleVersion;
        }

        LocalAnalyticsLog.Append(BackEnd, "init", w =>
        {
            w.WriteString("androidTrackingCode", trackingID);
            w.WriteString("iosTrackingCode", trackingID);
            w.WriteString("otherTrackingCode", trackingID);
            w.WriteBoolean("advertisingIdCollection", true);
            w.WriteString("bundleVersion", version);
            w.WriteBoolean("production", production);
        });
        LocalAnalyticsLog.Append(BackEnd, "startTracking", _ => { });

        // Attached after the init and startTracking entries, so those precede any event this back
        // end logs.
        AttachFeatureListeners();
        var dispatcher = Signals.dispatcher;
        // Purchases are not among the shared triggers, so item expense is logged by this back end
        // alone.
        dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBuyAnItem);
        LogScreen(NormalScreen);
        // Any payload other than GameState.Battle, null included, is logged as the normal screen.
        dispatcher.AddListener(GameEvent.SwapBattleAndNormal, state => LogScreen(state is GameState.Battle ? BattleScreen : NormalScreen));
    }

    /// <summary>An app-view hit.</summary>
    public void LogScreen(string screen) => LocalAnalyticsLog.Append(BackEnd, "screen", w => w.WriteString("screen", screen));

    protected override void Send(string category, string action, string label) => LocalAnalyticsLog.Append(BackEnd, "event", w =>
    {
        w.WriteString("category", category);
        w.WriteString("action", action);
        w.WriteString("label", label);
        w.WriteNumber("value", EventValue);
    });

    private void OnBuyAnItem(object? payload)
    {
        if (payload is ItemData item)
        {
            ItemExpense(item.Description);
            ItemExpenseByLevel(item.Description, Level);
        }
    }
}

/// <summary>Local stand-in of the social network's app events: the event name is the category, the label is not sent.</summary>
public class FacebookAnalyticsService : FeatureUseAnalytics
{
    public const string BackEnd = "Facebook";
    public const string Locale = "en_US";

    /// <summary>
    /// Keeps the init entry to one per instance; a repeated Init still logs an activation and
    /// attaches the listeners again.
    /// </summary>
    private bool _initialised;

    public override void Init(string trackingID, bool production)
    {
        if (!ServiceLocator.IsSet<FacebookAnalyticsService>())
        {
            ServiceLocator.Set(this);
        }

        if (_initialised)
        {
            Activate();
        }
        else
        {
            LocalAnalyticsLog.Append(BackEnd, "init", w =>
            {
                w.WriteString("appId", trackingID);
                w.WriteBoolean("cookie", true);
                w.WriteBoolean("logging", true);
                w.WriteBoolean("status", true);
                w.WriteBoolean("xfbml", false);
                w.WriteBoolean("frictionlessRequests", true);
                w.WriteString("locale", Locale);
                w.WriteBoolean("production", production);
            });
            _initialised = true;
            Activate();
        }

        Activate();
        AttachFeatureListeners();
    }

    /// <summary>
    /// The action becomes the name of a parameter whose value is 1. FeatureUseByLevel("CoffeeTime",
    /// 12) is written as "Feature Use By Level" with "FUBL-CoffeeTime": 1, without the 12.
    /// </summary>
    protected override void Send(string category, string action, string label) => LocalAnalyticsLog.Append(BackEnd, "appEvent", w =>
    {
        w.WriteString("name", category);
        w.WriteNumber("valueToSum", EventValue);
        w.WriteStartObject("parameters");
        w.WriteNumber(action, EventValue);
        w.WriteEndObject();
    });

    private static void Activate() => LocalAnalyticsLog.Append(BackEnd, "activateApp", _ => { });
}

/// <summary>Local stand-in of the Flurry agent: only started with its key.</summary>
public class FluryAnalyticsService : IGameAnalyticsService
{
    public const string BackEnd = "Flurry";

    /// <summary>
    /// No listeners are attached, so this back end logs its start and no game events.
    /// </summary>
    public void Init(string trackingID, bool production) => Start(trackingID, logging: false, production);

    /// <summary>Starts the agent with <paramref name="apiKey"/>.</summary>
    public void Start(string apiKey, bool logging, bool production) => LocalAnalyticsLog.Append(BackEnd, "start", w =>
    {
        // The key is an account secret: only its end is written.
        w.WriteString("apiKey", Masked(apiKey));
        w.WriteBoolean("logging", logging);
        w.WriteBoolean("production", production);
    });

    /// <summary>
    /// The length is kept: "abcdefgh" becomes "****efgh". A key of four characters or fewer is
    /// starred entirely, since its last four would reveal all of it. The key must not be null.
    /// </summary>
    public static string Masked(string key) => key.Length <= 4 ? new string('*', key.Length) : new string('*', key.Length - 4) + key[^4..];
}

/// <summary>Bound beside the others and never started.</summary>
public class AdjustAnalyticsService : IGameAnalyticsService
{
    public void Init(string trackingID, bool production)
    {
    }
}

/// <summary>Starts the analytics back ends with their account ids on the main scene's first frame.</summary>
public class GameCommonServices : Shelter.Engine.Component
{
    private bool _started;

    /// <summary>The ids and key used; read from the settings when the component starts.</summary>
    public AnalyticsSettings? Settings { get; set; }

    protected override void Update()
    {
        // The back ends come from the game context, which its start sequence makes in the same frame or just after.
        if (_started || !ServiceLocator.IsSet<SignalManager>())
        {
            return;
        }

        // Set before the settings load and the Init calls, so an exception there is not retried
        // each frame, and the listeners are not attached twice.
        _started = true;
        // Settings assigned before this frame are used as they are; otherwise they are loaded and
        // kept in the property.
        var settings = Settings ??= AnalyticsSettings.Load();
        var signals = ServiceLocator.Get<SignalManager>();
        signals.facebookAnalytics.Init(settings.FacebookAppId, settings.Production);
        signals.googleAnalytics.Init(settings.TrackingId, settings.Production);
        signals.fluryAnalytics.Init(settings.FlurryApiKey, settings.Production);
    }
}

/// <summary>Counts bought shop items by kind into the player's analytics counters.</summary>
public class ExtraInformationManager
{
    [PostConstruct]
    public void PostConstruct()
    {
        ServiceLocator.Set(this);
        // SignalManager must already be registered when this runs.
        ServiceLocator.Get<SignalManager>().dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBuyAnItem);
    }

    /// <summary>Raises the counters of one bought item.</summary>
    public static void Count(ExtraInformationForAnalytic counters, ItemData item)
    {
        // Tested apart from the switch because it goes by type, not id: a car upgrade whose id is
        // also listed below raises both counters.
        if (item.ItemType == ItemType.CarUpgrade)
        {
            counters.CarUpgradeBought++;
        }

        // Ids outside the listed ones change nothing here; 104, for example, falls between two
        // cases.
        switch (item.ID)
        {
            case 94:
                counters.Move4hoursBought++;
                break;
            case 95:
                counters.PermanentProfitx3Bought++;
                break;
            case 96:
                counters.CollectWithoutRestartingBought++;
                break;
            case 97:
                counters.Move7daysBought++;
                break;
            case 98:
                counters.Move24hoursBought++;
                break;
            // Five ids share one counter, so 99 and 103 both raise AlmightyFingerBought by one.
            case >= 99 and <= 103:
                counters.AlmightyFingerBought++;
                break;
            case 112:
                counters.UniqueBlueprintBought++;
                break;
            case 113:
                counters.BlueprintsBought++;
                break;
        }
    }

    private static void OnBuyAnItem(object? payload)
    {
        // A purchase made while the player's counters are not available is skipped, not kept for
        // later.
        if (payload is ItemData item && ServiceLocator.Get<SignalManager>().playerData?.ExtraInfoForAnalytic is { } counters)
        {
            Count(counters, item);
        }
    }
}

/// <summary>Holds the advertising conversion-tracking account id (a setting); no tracking is done.</summary>
public class GoogleConversionTracking : Shelter.Engine.Component
{
    public string conversionId = string.Empty;

    /// <summary>
    /// Overwrites whatever the field held before the component woke.
    /// </summary>
    protected override void Awake() => conversionId = ZombieGameConstant.GoogleAdWordsConversionTrackingCode;
}
