using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The one registered adapter: rewarded videos of the desktop's local video network, one video for every zone.
/// No consent is given on the player's behalf and no network id is built in.
/// </summary>
public class GoogleAdMobService : AdServiceBase
{
    public const float ShowGuardSeconds = 3f;
    public const float OutcomeDelaySeconds = 0.3f;
    public const float FirstRetrySeconds = 2f;
    public const float MaxRetrySeconds = 60f;
    public const string LocalAdUnit = "local-rewarded-video";

    // Built directly, not injected: it stays empty and nothing reads it.
    [Inject] public IPlayerData? playerData { get; set; }

    public LocalRewardedVideo rewardBasedVideo = null!;
    public string adUnitId = string.Empty;
    public bool isAbleToGetReward;
    public bool isShowing;

    private float _retrySeconds = FirstRetrySeconds;
    private RoutineHandle _retry;

    public GoogleAdMobService()
    {
        Initialize();
        ServiceLocator.Set(this);
    }

    public override AdProvider Provider => AdProvider.AdMob;

    /// <summary>The pause before the next load after a failed one; doubles up to a minute, back to the first after a load.</summary>
    public float RetrySeconds => _retrySeconds;

    public override void Initialize()
    {
        adUnitId = LocalAdUnit;
        rewardBasedVideo = LocalRewardedVideo.Instance;
        rewardBasedVideo.OnAdLoaded += HandleLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleNothing;
        rewardBasedVideo.OnAdStarted += HandleNothing;
        rewardBasedVideo.OnAdRewarded += HandleRewarded;
        rewardBasedVideo.OnAdClosed += HandleClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleNothing;
        RequestRewardBasedVideo();
    }

    public override bool HasVideoAds(Zone zone) => rewardBasedVideo.IsLoaded();

    public override void ShowVideoAds(Zone zone)
    {
        if (isShowing)
        {
            return;
        }

        isAbleToGetReward = false;
        Run(ShowGuard());
        currentZonePlay = zone;
        onVideoStarted?.Invoke(this);
        rewardBasedVideo.Show();
    }

    public static AdRequest CreateAdRequest() => new();

    private void RequestRewardBasedVideo() => rewardBasedVideo.LoadAd(CreateAdRequest(), adUnitId);

    private IEnumerator ShowGuard()
    {
        isShowing = true;
        yield return new WaitForSeconds(ShowGuardSeconds);
        isShowing = false;
    }

    private void HandleLoaded()
    {
        _retrySeconds = FirstRetrySeconds;
        Debugger.Log("Google Admob Video Loaded");
    }

    private void HandleFailedToLoad(string message)
    {
        // Retrying at once would hammer a network that has nothing to give.
        Debugger.Log($"Google Admob Failed To Load Video ({message}); next try in {_retrySeconds} s");
        Routines.Stop(_retry);
        _retry = Run(RetryAfter(_retrySeconds));
        _retrySeconds = MathF.Min(MaxRetrySeconds, _retrySeconds * 2f);
    }

    private IEnumerator RetryAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        RequestRewardBasedVideo();
    }

    private void HandleRewarded()
    {
        Debugger.Log("Google AdMob On Video Rewarded");
        isAbleToGetReward = true;
    }

    private void HandleClosed()
    {
        Debugger.Log("Google AdMob Admob Video Closed");
        RequestRewardBasedVideo();
        Run(ReportOutcome());
    }

    private IEnumerator ReportOutcome()
    {
        yield return new WaitForSeconds(OutcomeDelaySeconds);
        if (isAbleToGetReward)
        {
            onVideoFinished?.Invoke(this);
        }
        else
        {
            onVideoSkipped?.Invoke(this);
        }

        isAbleToGetReward = false;
    }

    private static void HandleNothing()
    {
    }

    private static RoutineHandle Run(IEnumerator routine) =>
        ServiceLocator.IsSet<RoutineRunner>() ? ServiceLocator.Get<RoutineRunner>().StartCoroutine(routine) : Routines.Shared.StartRoutine(routine);
}
