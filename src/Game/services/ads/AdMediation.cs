/*
 * Sits between the game and the video network adapters, answering whether a video can be shown and
 * starting one. Initialize must run first, because callbacks and requests are forwarded only to
 * the adapters it has created. InitEvent then subscribes to the finished and skipped events, whose
 * payload is expected to be the adapter that played the video. Those events clear IsShowing, set
 * IsCompleted by outcome and dispatch the matching signal.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>What the game asks of rewarded videos: whether one can be shown for a zone, and to show it.</summary>
public interface IAdMediation
{
    /// <summary>True from a show request until the video's outcome arrives.</summary>
    bool IsShowing { get; set; }

    /// <summary>True after a finished video.</summary>
    bool IsCompleted { get; set; }

    void Initialize();

    void OnVideoStarted(VideoStarted callback);

    void OnVideoFinished(VideoFinished callback);

    void ShowVideoAds(Zone zone);

    bool IsVideoAdsAvaliable(Zone zone);

    void RequestVideoAds();
}

/// <summary>Chooses an adapter that has a video and turns its outcome events into the outcome signals.</summary>
public class AdMediation : IAdMediation
{
    /// <summary>
    /// Scratch list of candidates, emptied and refilled on every show request; adServiceCollection
    /// holds the registered adapters.
    /// </summary>
    public List<IAdService> adServiceAvaliableCollection = new();
    public List<IAdService> adServiceCollection = new();

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public ViewVideoAdFinishedSignal videoAdsSignal { get; set; } = null!;
    [Inject] public ViewVideoAdSkippedSignal videoAdsSkippedSignal { get; set; } = null!;

    public bool IsCompleted { get; set; }

    public bool IsShowing { get; set; }

    public AdMediation() => ServiceLocator.Set(this);

    /// <summary>Picks among several candidates; replaced by tests.</summary>
    public Func<int, int> PickIndex { get; set; } = count => Random.Shared.Next(count);

    public void Initialize()
    {
        // Both lists are replaced, so callbacks set before this call stay with the earlier
        // adapters and have to be set again.
        adServiceAvaliableCollection = new List<IAdService>();
        adServiceCollection = new List<IAdService> { new GoogleAdMobService() };
    }

    public void OnVideoStarted(VideoStarted callback) => adServiceCollection.ForEach(s => s.OnVideoStarted(callback));

    public void OnVideoFinished(VideoFinished callback) => adServiceCollection.ForEach(s => s.OnVideoFinished(callback));

    public void OnVideoSkipped(VideoSkipped callback) => adServiceCollection.ForEach(s => s.OnVideoSkipped(callback));

    public void InitEvent()
    {
        dispatcher.AddListener((int)GameEvent.VideoAdsFinished, OnVideoFinishedCallback);
        dispatcher.AddListener((int)GameEvent.VideoAdsSkipped, OnVideoAdsSkippedCallback);
    }

    /// <summary>
    /// Connectivity is checked first: offline, the answer is false even if an adapter already holds
    /// a loaded video.
    /// </summary>
    public bool IsVideoAdsAvaliable(Zone zone)
    {
        if (!HTTPRequestManager.IsInternetAvailable())
        {
            return false;
        }

        foreach (var service in adServiceCollection)
        {
            if (service.HasVideoAds(zone))
            {
                return true;
            }
        }

        return false;
    }

    public void ShowVideoAds(Zone zone)
    {
        adServiceAvaliableCollection.Clear();
        foreach (var service in adServiceCollection)
        {
            if (service.HasVideoAds(zone))
            {
                adServiceAvaliableCollection.Add(service);
            }
        }

        // With no candidate the request ends quietly, leaving IsShowing and IsCompleted as they
        // were.
        if (adServiceAvaliableCollection.Count == 0)
        {
            return;
        }

        // A Vungle adapter wins whenever it is a candidate; only without one does PickIndex decide
        // among the rest.
        var chosen = adServiceAvaliableCollection.Find(s => s.Provider == AdProvider.Vungle)
            ?? adServiceAvaliableCollection[PickIndex(adServiceAvaliableCollection.Count)];
        Debugger.Log("AdMeditation: " + adServiceAvaliableCollection.Count);
        Debugger.Log("AdMeditation ads: " + chosen.Provider);
        chosen.ShowVideoAds(zone);
        // The flags are set after the adapter call, so an outcome must not arrive inside that call
        // or it would be overwritten. The AdMob adapter reports only after the video closes and a
        // further 0.3 s pass.
        IsCompleted = false;
        IsShowing = true;
    }

    public void RequestVideoAds() => adServiceCollection.ForEach(s => s.RequestVideoAds());

    public void OnVideoFinishedCallback(object? payload)
    {
        if (payload is not IAdService service)
        {
            // Without the adapter the zone is unknown, so nothing can be paid: end the video as skipped.
            Debugger.LogError($"A finished video arrived without its ad service ({Describe(payload)}); it counts as skipped.");
            EndAsSkipped();
            return;
        }

        // The flags change before the dispatch so that listeners already see the video as over.
        // The signal carries the adapter because its currentZonePlay tells which reward is due.
        IsCompleted = true;
        IsShowing = false;
        videoAdsSignal.Dispatch(service);
    }

    public void OnVideoAdsSkippedCallback(object? payload)
    {
        // A null payload is accepted silently, since a skip needs no zone; any other foreign type
        // is logged. Either way the video ends as skipped, so IsShowing cannot stay set.
        if (payload is not (null or IAdService))
        {
            Debugger.LogError($"A skipped video arrived with {Describe(payload)} instead of its ad service.");
        }

        EndAsSkipped();
    }

    private void EndAsSkipped()
    {
        IsCompleted = false;
        IsShowing = false;
        videoAdsSkippedSignal.Dispatch();
    }

    private static string Describe(object? payload) => payload == null ? "no payload" : "a " + payload.GetType().Name;
}
