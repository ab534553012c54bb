using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public enum SocialServiceProvider : byte
{
    Facebook = 0,
    GooglePlay = 1,
    GameCenter = 2,
}

public enum AnalyticProvider
{
    Google = 0,
    Facebook = 1,
    Flury = 2,
    Adjust = 3,
}

/// <summary>The rewarded-video service of one ad network.</summary>
public interface IAdService
{
    void AddStartedCallback(Action<IAdService> callback);
    void AddFinishedCallback(Action<IAdService> callback);
    void AddSkippedCallback(Action<IAdService> callback);
}

public interface IAdMediation
{
    void Initialize();
    void OnVideoStarted(Action<IAdService> callback);
    void OnVideoFinished(Action<IAdService> callback);
    void OnVideoSkipped(Action<IAdService> callback);
    void InitEvent();

    /// <summary>A rewarded video is playing.</summary>
    bool IsShowing { get; set; }

    /// <summary>The last video was watched to its end.</summary>
    bool IsCompleted { get; set; }

    /// <summary>Asks every ad service to load videos.</summary>
    void RequestVideoAds();
}

public class GoogleAdMobService : IAdService
{
    private readonly List<Action<IAdService>> started = new();
    private readonly List<Action<IAdService>> finished = new();
    private readonly List<Action<IAdService>> skipped = new();

    public GoogleAdMobService() => ServiceLocator.Set(this);

    public void AddStartedCallback(Action<IAdService> callback) => started.Add(callback);
    public void AddFinishedCallback(Action<IAdService> callback) => finished.Add(callback);
    public void AddSkippedCallback(Action<IAdService> callback) => skipped.Add(callback);

    public void RaiseStarted() => started.ForEach(c => c(this));
    public void RaiseFinished() => finished.ForEach(c => c(this));
    public void RaiseSkipped() => skipped.ForEach(c => c(this));
}

public class AdMediation : IAdMediation
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    public List<IAdService> availableServices = new();
    public List<IAdService> allServices = new();

    public AdMediation() => ServiceLocator.Set(this);

    public bool IsShowing { get; set; }

    public bool IsCompleted { get; set; }

    // The local stand-in has no network to load from.
    public void RequestVideoAds()
    {
    }

    public void Initialize()
    {
        availableServices = new List<IAdService>();
        allServices = new List<IAdService> { new GoogleAdMobService() };
    }

    public void OnVideoStarted(Action<IAdService> callback) => allServices.ForEach(s => s.AddStartedCallback(callback));
    public void OnVideoFinished(Action<IAdService> callback) => allServices.ForEach(s => s.AddFinishedCallback(callback));
    public void OnVideoSkipped(Action<IAdService> callback) => allServices.ForEach(s => s.AddSkippedCallback(callback));

    public void InitEvent()
    {
        dispatcher.AddListener(GameEvent.VideoAdsFinished, OnVideoAdsFinished);
        dispatcher.AddListener(GameEvent.VideoAdsSkipped, OnVideoAdsSkipped);
    }

    private void OnVideoAdsFinished(object? payload)
    {
    }

    private void OnVideoAdsSkipped(object? payload)
    {
    }
}

public interface ISocialService
{
    bool IsLogin { get; }
    void Init();
    void Login(Action<bool>? callback);
}

public interface IGamePlaySocialService : ISocialService
{
}

/// <summary>Stand-in for the game-services platform: a local sign-in that always succeeds.</summary>
public class GooglePlayService : IGamePlaySocialService
{
    public bool IsLogin { get; private set; }

    [PostConstruct]
    public void PostConstruct()
    {
        if (!ServiceLocator.IsSet<ISocialService>())
        {
            ServiceLocator.Set<ISocialService>(this);
            ServiceLocator.Set<IGamePlaySocialService>(this);
        }
    }

    public void Init()
    {
    }

    public void Login(Action<bool>? callback)
    {
        IsLogin = true;
        callback?.Invoke(true);
    }
}

public class FacebookService : ISocialService
{
    public bool IsLogin => false;

    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set(this);

    public void Init()
    {
    }

    public void Login(Action<bool>? callback) => callback?.Invoke(false);
}

public interface IGameAnalyticsService
{
    void LogEvent(string name);
}

public abstract class LocalAnalyticsService : IGameAnalyticsService
{
    public void LogEvent(string name) => Kelvane.Debugger.Log(GetType().Name + ": " + name);
}

public class GoogleAnalyticsService : LocalAnalyticsService { }
public class FacebookAnalyticsService : LocalAnalyticsService { }
public class FluryAnalyticsService : LocalAnalyticsService { }
public class AdjustAnalyticsService : LocalAnalyticsService { }

/// <summary>Counts shop purchases for analytics.</summary>
public class ExtraInformationManager
{
    public int boughtItems;

    [PostConstruct]
    public void PostConstruct()
    {
        ServiceLocator.Set(this);
        ServiceLocator.Get<SignalManager>().dispatcher.AddListener(GameEvent.BuyAnItemSuccess, () => boughtItems++);
    }
}

public class LogActionService
{
}

public class GoogleAchievementHandler
{
}

public class CheckAdsCommand : Command
{
    public override void Execute() { }
}

public class ViewVideoAdFinishedCommand : Command
{
    [Inject] public IAdService adProvider { get; set; } = null!;
    public override void Execute() { }
}

public class ViewVideoAdsSkippedCommand : Command
{
    public override void Execute() { }
}

public class AddFacebookFriendFinishedCommand : Command
{
    [Inject] public List<string> friendIDs { get; set; } = null!;
    public override void Execute() { }
}
