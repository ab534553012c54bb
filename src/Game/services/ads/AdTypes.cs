namespace Kelvane.Zombie;

/// <summary>The placement a rewarded video is shown for; <see cref="ViewVideoAdFinishedCommand"/> pays each zone's reward.</summary>
public enum Zone
{
    CoffeeTime = 0,
    MovingOn = 1,
    RadioActivate = 2,
    FacebookExtendTime = 3,
    LuckySpin = 4,
    DailyDouble = 5,
    TripleReward = 6,
    Payday = 7,
}

/// <summary>The video network an adapter serves.</summary>
public enum AdProvider : byte
{
    AdColony = 0,
    VideoNetwork = 1,
    Chartboost = 2,
    Vungle = 3,
    AdMob = 4,
}

public delegate void VideoStarted(IAdService service);

/// <summary>The video was watched to its reward.</summary>
public delegate void VideoFinished(IAdService service);

/// <summary>Declared for adapters; none raises it.</summary>
public delegate void VideoFailed(IAdService service);

/// <summary>The video was closed without its reward.</summary>
public delegate void VideoSkipped(IAdService service);

/// <summary>One video network's rewarded-video adapter.</summary>
public interface IAdService
{
    VideoStarted? onVideoStarted { get; set; }

    VideoFinished? onVideoFinished { get; set; }

    VideoFailed? onVideoFailed { get; set; }

    VideoSkipped? onVideoSkipped { get; set; }

    Dictionary<Zone, string>? zoneData { get; set; }

    /// <summary>The zone of the video shown last.</summary>
    Zone currentZonePlay { get; set; }

    AdProvider Provider { get; }

    string? getZoneID(Zone zone);

    void Initialize();

    void RequestVideoAds();

    bool HasVideoAds(Zone zone);

    bool CacheVideosAds();

    void ShowVideoAds(Zone zone);

    // Each setter replaces the stored callback of its kind.
    IAdService OnVideoStarted(VideoStarted callback);

    IAdService OnVideoFinished(VideoFinished callback);

    IAdService OnVideoFailed(VideoFailed callback);

    IAdService OnVideoSkipped(VideoSkipped callback);
}

/// <summary>Callbacks, zone map and fluent setters shared by the adapters.</summary>
public abstract class AdServiceBase : IAdService
{
    public VideoStarted? onVideoStarted { get; set; }

    public VideoFinished? onVideoFinished { get; set; }

    public VideoFailed? onVideoFailed { get; set; }

    public VideoSkipped? onVideoSkipped { get; set; }

    public Dictionary<Zone, string>? zoneData { get; set; }

    public Zone currentZonePlay { get; set; }

    public abstract AdProvider Provider { get; }

    public string? getZoneID(Zone zone) => zoneData != null && zoneData.TryGetValue(zone, out var id) ? id : null;

    public abstract void Initialize();

    public virtual void RequestVideoAds()
    {
    }

    public abstract bool HasVideoAds(Zone zone);

    public virtual bool CacheVideosAds() => false;

    public abstract void ShowVideoAds(Zone zone);

    public IAdService OnVideoStarted(VideoStarted callback)
    {
        onVideoStarted = callback;
        return this;
    }

    public IAdService OnVideoFinished(VideoFinished callback)
    {
        onVideoFinished = callback;
        return this;
    }

    public IAdService OnVideoFailed(VideoFailed callback)
    {
        onVideoFailed = callback;
        return this;
    }

    public IAdService OnVideoSkipped(VideoSkipped callback)
    {
        onVideoSkipped = callback;
        return this;
    }
}
