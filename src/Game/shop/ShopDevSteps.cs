/*
 * Registers named script steps that drive the shop through the game's own signals, buttons and
 * mediators. RegisterIfAllowed returns at once unless cheats are allowed; otherwise each step
 * becomes a callback that gets the words of its script line, with arguments from index 1. Services
 * are looked up when a step runs, so registering may come before the shop exists, but running a
 * shop step may not. Every step returns null, having done its work within the call.
 */
using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the shop, registered only while cheats are allowed: "shopgive gas|survivor|diamond N"
/// (adds to a wallet), "shopunlock" (unlocks every bottom-bar button), "shop" (presses the upgrade button), "shoptab N"
/// (selects a tab), "shopbuy N" (presses the buy button of cell N of the selected list), "freechestwait S" (the last free
/// chest was taken S seconds before the free one is due), "spendconfirm" (presses the first survivor cell that asks first),
/// "settingsmusic" (presses the settings page's music switch).
/// </summary>
public static class ShopDevSteps
{
    public static void RegisterIfAllowed()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("shopgive", words =>
        {
            var signals = ServiceLocator.Get<SignalManager>();
            // A missing or unreadable amount becomes 0 and is still dispatched, while an unknown
            // wallet name dispatches nothing. The invariant culture makes "1.5" mean the same on
            // every machine; "shopgive gas 1e6" adds 1000000.
            var amount = new BigDouble(words.Length > 2 && double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0);
            switch (words.Length > 1 ? words[1] : "")
            {
                case "gas":
                    signals.changeGasSignal.Dispatch(amount, true);
                    break;
                case "survivor":
                    signals.changeSurvivorSignal.Dispatch(amount);
                    break;
                case "diamond":
                    signals.changeDiamondSignal.Dispatch(amount);
                    break;
            }

            return null;
        });
        DevScriptSteps.Register("shopunlock", _ =>
        {
            ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
            var buttons = ServiceLocator.Get<ButtonController>();
            buttons.EnableAllButton();
            buttons.OpenAllButton(true);
            return null;
        });
        DevScriptSteps.Register("shop", _ =>
        {
            // Without an upgrade mediator the step does nothing instead of asking the locator for
            // a missing service.
            if (ServiceLocator.IsSet<UIUpgradeMediator>())
            {
                ServiceLocator.Get<UIUpgradeMediator>().OnClick();
            }

            return null;
        });
        DevScriptSteps.Register("shoptab", words =>
        {
            // With no readable number this selects tab 0, the gems tab.
            ServiceLocator.Get<UIShopMediator>().view.toggleGroupButton.Select(Number(words));
            return null;
        });
        DevScriptSteps.Register("settingsmusic", _ =>
        {
            ServiceLocator.Get<UIShopMediator>().view.settings.btnMusic.Click();
            return null;
        });
        DevScriptSteps.Register("shopbuy", words =>
        {
            var shop = ServiceLocator.Get<UIShopMediator>();
            // The index counts within the open tab's own list. Any other tab gets an empty list,
            // so the range check below rejects every index and nothing is pressed.
            var cells = (ShopTabDefine)shop.view.toggleGroupButton.SelectedIndex switch
            {
                ShopTabDefine.GasUpgrade => shop.gasItemViewCollection,
                ShopTabDefine.SurvivorUpgrade => shop.survivorItemViewCollection,
                ShopTabDefine.DiamondUpgrade => shop.diamondItemViewCollection,
                ShopTabDefine.ToolBox => shop.chestItemViewcollection,
                _ => new List<UIItemElementView>(),
            };
            var index = Number(words);
            if (index >= 0 && index < cells.Count)
            {
                cells[index].btnBuyItem.Click();
            }

            return null;
        });
        DevScriptSteps.Register("freechestwait", words =>
        {
            var player = ServiceLocator.Get<SignalManager>().playerData;
            var left = Number(words);
            // Dates the last free chest back by the full waiting time less the wanted rest: for S
            // = 10 all but 10 seconds have passed, and for S = 0 the chest is due now.
            player.Detail.lastTimeGetFreeChest = KelvaneDateTime.NowTicks - TimeSpan.FromSeconds(ZombieGameConstant.FreeNormalChest - left).Ticks;
            foreach (var cell in ServiceLocator.Get<UIShopMediator>().chestItemViewcollection)
            {
                // The cells set up their free chest state again, since only the stored time has
                // changed so far; a cell without a mediator is skipped.
                cell.mediator?.InitFreeChest();
            }

            return null;
        });
        DevScriptSteps.Register("spendconfirm", _ => SpendConfirm());
    }

    /// <summary>
    /// Tests each filled cell against the survivor count read once at the start, and stops after
    /// the first press so that one purchase at most is begun. If no cell qualifies, nothing is
    /// pressed.
    /// </summary>
    private static IEnumerator? SpendConfirm()
    {
        var shop = ServiceLocator.Get<UIShopMediator>();
        var survivors = ServiceLocator.Get<SignalManager>().playerData.Detail.survivor;
        foreach (var cell in shop.survivorItemViewCollection)
        {
            if (cell.itemData is { } item && UIItemElementMediator.NeedsSpendConfirm(item, survivors))
            {
                cell.btnBuyItem.Click();
                break;
            }
        }

        return null;
    }

    /// <summary>
    /// Missing, non-integer and overflowing arguments all give 0, so a mistyped number acts like 0
    /// and raises no error. Negative numbers do pass, which is why "shopbuy" also checks the lower
    /// bound.
    /// </summary>
    private static int Number(string[] words) =>
        words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
