using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

// Adapters of other video networks. None is registered with the mediation: none plays a video or reports an
// outcome, so showing through one would leave the mediation showing forever. Their network ids are not ours to
// build in and stay empty.

/// <summary>Placeholder adapter of a further video network; every zone but payday maps to the placement "video".</summary>
public class VideoNetworkAdService : AdServiceBase
{
    public const string Placement = "video";

    public string androidGameId = string.Empty;
    public string iosGameId = string.Empty;

    public VideoNetworkAdService() => Initialize();

    public override AdProvider Provider => AdProvider.VideoNetwork;

    public override void Initialize()
    {
        zoneData = new Dictionary<Zone, string>();
        for (var zone = Zone.CoffeeTime; zone <= Zone.TripleReward; zone++)
        {
            zoneData[zone] = Placement;
        }
    }

    public override bool HasVideoAds(Zone zone) => true;

    public override void ShowVideoAds(Zone zone)
    {
        currentZonePlay = zone;
        onVideoStarted?.Invoke(this);
    }
}

/// <summary>Placeholder adapter with a zone id of its own for six zones.</summary>
public class AdColonyService : AdServiceBase
{
    public string platform = string.Empty;
    public string version = string.Empty;
    public string appID = string.Empty;
    public string coffeeTimeZoneID = string.Empty;
    public string movingOnZoneID = string.Empty;
    public string fogAwayZoneID = string.Empty;
    public string facebookExtendTimeZoneID = string.Empty;
    public string luckySpinZoneID = string.Empty;
    public string dailyDoubleID = string.Empty;
    public string[] zoneIDs = Array.Empty<string>();

    public AdColonyService()
    {
        version = "1.0";
        Initialize();
        ServiceLocator.Set<IAdService>(this);
    }

    public override AdProvider Provider => AdProvider.AdColony;

    public override void Initialize()
    {
        zoneIDs = new[] { coffeeTimeZoneID, movingOnZoneID, fogAwayZoneID, facebookExtendTimeZoneID, luckySpinZoneID, dailyDoubleID };
        zoneData = new Dictionary<Zone, string>();
        for (var i = 0; i < zoneIDs.Length; i++)
        {
            zoneData[(Zone)i] = zoneIDs[i];
        }
    }

    public override bool HasVideoAds(Zone zone) => true;

    public override void ShowVideoAds(Zone zone) => currentZonePlay = zone;

    public void OnVideoFinished(bool adShown)
    {
        if (adShown)
        {
            onVideoFinished?.Invoke(this);
        }
    }

    public void OnVideoAStarted() => onVideoStarted?.Invoke(this);
}

/// <summary>Placeholder adapter that never has a video.</summary>
public class HeyzapAdService : AdServiceBase
{
    [Inject] public IPlayerData? playerData { get; set; }

    public string androidAppId = string.Empty;
    public string iosAppId = string.Empty;
    public bool isShowing;

    public HeyzapAdService() => ServiceLocator.Set(this);

    public override AdProvider Provider => AdProvider.VideoNetwork;

    public override void Initialize()
    {
    }

    public override bool HasVideoAds(Zone zone) => false;

    public override void ShowVideoAds(Zone zone)
    {
        if (isShowing)
        {
            return;
        }

        Routines.Shared.StartRoutine(ShowGuard());
        currentZonePlay = zone;
        onVideoStarted?.Invoke(this);
    }

    private IEnumerator ShowGuard()
    {
        isShowing = true;
        yield return new WaitForSeconds(GoogleAdMobService.ShowGuardSeconds);
        isShowing = false;
    }
}
