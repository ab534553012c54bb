using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.IAP;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the local video and the diamond packs, registered only while cheats are
/// allowed: "video [zone]" (waits for a video, then shows it), "packs" (opens the shop on its pack tab), "buypack N" (taps the
/// price of the N-th pack shown, 0 first).
/// </summary>
public static class AdsDevSteps
{
    public const float VideoWaitSeconds = 30f;

    public static void RegisterIfAllowed()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("video", words => ShowVideo(words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var zone) ? (Zone)zone : Zone.CoffeeTime));
        DevScriptSteps.Register("packs", _ =>
        {
            // The packs are the shop's first tab.
            if (ServiceLocator.IsSet<ShopViewToggleGroup>() && ServiceLocator.IsSet<SignalManager>())
            {
                ServiceLocator.Get<ShopViewToggleGroup>().ActiveDiamondShopView();
                ServiceLocator.Get<SignalManager>().popupController.Open(GamePopup.Shop);
            }
            else
            {
                PackList()?.Node.SetActive(true);
            }

            return null;
        });
        DevScriptSteps.Register("buypack", words =>
        {
            var index = words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            var cells = PackList()?.IAPItemCollection;
            if (cells != null && index >= 0 && index < cells.Count)
            {
                cells[index].btnItem.Click();
            }

            return null;
        });
    }

    private static IAPPackListView? PackList()
    {
        foreach (var scene in GameWorld.Current.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.GetComponentInChildren<IAPPackListView>(includeInactive: true) is { } view)
                {
                    return view;
                }
            }
        }

        return null;
    }

    private static IEnumerator ShowVideo(Zone zone)
    {
        var ads = ServiceLocator.Get<AdMediation>();
        for (var waited = 0f; !ads.IsVideoAdsAvaliable(zone) && waited < VideoWaitSeconds; waited += Time.DeltaTime)
        {
            yield return null;
        }

        ads.ShowVideoAds(zone);
    }
}
