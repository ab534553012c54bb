/*
 * Sizes, carries out and tidies up after a bulk purchase from the gas or survivor list.
 * SetQuickBuy stores how many items at the head of each list fit the budget and shows a button
 * when the run is long enough. The press handlers reuse those stored counts, dispatch the
 * purchases one by one with InQuickBuy raised, then charge one sum. Finally the run is taken out
 * of the list and the existing cells are rebound to what remains.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>Quick buy: a run of cheap gas or survivor upgrades bought with one press and paid as one sum.</summary>
public partial class UIShopMediator
{
    public const int MIN_TO_QUICK_BUY = 25;

    /// <summary>The survivor quick buy spends less than this share of the survivors (single precision).</summary>
    public const float SurvivorQuickBuyShare = 0.15f;

    /// <summary>True only while a quick buy dispatches its purchases; the buy command then charges nothing.</summary>
    public static bool InQuickBuy;

    static UIShopMediator() => GameStatics.Register(() => InQuickBuy = false);

    public int amountOfGasItemAbleToBuy;
    public int amountOfSurvivalItemAbleToBuy;

    public void SetQuickBuy()
    {
        amountOfGasItemAbleToBuy = CountRun(gasItemDataCollection, Detail.gas);
        // Widened to double, 0.15f is about 0.150000006, so 1000 survivors give a bound of roughly
        // 150.000006 rather than 150.
        amountOfSurvivalItemAbleToBuy = CountRun(survivorItemDataCollection, Detail.survivor * (double)SurvivorQuickBuyShare);
        view.btnGasQuickBuy.Node.Parent!.SetActive(amountOfGasItemAbleToBuy >= MIN_TO_QUICK_BUY);
        view.btnSurvivalQuickBuy.Node.Parent!.SetActive(amountOfSurvivalItemAbleToBuy >= MIN_TO_QUICK_BUY);
    }

    /// <summary>How many items from the head of the list fit together below the bound; stops at the first that does not.</summary>
    public int CountRun(ListItemData list, BigDouble bound)
    {
        var sum = BigDouble.ZERO;
        var n = 0;
        while (n < list.Count)
        {
            var price = list[n].BigPrice;
            // The comparison is strict, so a sum equal to the bound ends the run: with a bound of
            // 100, prices 40, 35 and 25 give 2. An item that fails the room check also ends it,
            // even if later ones would fit.
            if (!(sum + price < bound) || !CheckRoomContains(list[n]))
            {
                break;
            }

            sum += price;
            n++;
        }

        return n;
    }

    public void OnGasBuyQuick()
    {
        var total = BigDouble.ZERO;
        // The finally block lowers the flag even if a purchase throws; left raised, later
        // purchases would go uncharged.
        try
        {
            InQuickBuy = true;
            for (var i = 0; i < amountOfGasItemAbleToBuy && i < gasItemDataCollection.Count; i++)
            {
                var item = gasItemDataCollection[i];
                // A OneBox counts towards the run but is neither bought nor charged here.
                if (item.ItemType != ItemType.OneBox)
                {
                    buyItemSignal.Dispatch(item);
                    total += item.BigPrice;
                }
            }
        }
        finally
        {
            InQuickBuy = false;
        }

        ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.SpendGas);
        view.btnGasQuickBuy.Node.Parent!.SetActive(false);
        changeGasSignal.Dispatch(-total, true);
        dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
        // Detail.gas is read after the charge is dispatched; refitting earlier would mark the
        // cells against the balance before payment.
        ReArrangeItemWhenQuickBuySuccess(Detail.gas, amountOfGasItemAbleToBuy, gasItemViewCollection, gasItemDataCollection, ref lastGasItemID);
        ReCalculateContentLengthForScrollView(gasItemViewCollection, view.gasCollection);
    }

    public void OnSurvivorBuyQuick()
    {
        var total = BigDouble.ZERO;
        try
        {
            InQuickBuy = true;
            for (var i = 0; i < amountOfSurvivalItemAbleToBuy && i < survivorItemDataCollection.Count; i++)
            {
                var item = survivorItemDataCollection[i];
                buyItemSignal.Dispatch(item);
                total += item.BigPrice;
            }
        }
        finally
        {
            InQuickBuy = false;
        }

        ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.SpendSurvivors);
        view.btnSurvivalQuickBuy.Node.Parent!.SetActive(false);
        changeDiamondSignal.Dispatch(-total);
        dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
        ReArrangeItemWhenQuickBuySuccess(Detail.survivor, amountOfSurvivalItemAbleToBuy, survivorItemViewCollection, survivorItemDataCollection, ref lastSurvivorItemID);
        ReCalculateContentLengthForScrollView(survivorItemViewCollection, view.survivorCollection);
    }

    public void ReArrangeItemWhenQuickBuySuccess(BigDouble currenValue, int amountOfitem, List<UIItemElementView> cells, ListItemData items, ref int lastItemID)
    {
        var s = items.Count > 0 && items[0].ItemType == ItemType.OneBox ? 1 : 0;
        // A OneBox at the head stays in slot 0: with 30 counted and s = 1, 29 items go from index
        // 1 and the old index 30 moves there. The clamps keep the number between 0 and what the
        // list holds.
        items.RemoveRange(s, Math.Min(Math.Max(0, amountOfitem - s), items.Count - s));
        var shown = Math.Min(items.Count, cells.Count);
        for (var i = s; i < shown; i++)
        {
            cells[i].itemData = items[i];
            cells[i].Init(items[i]);
            if (items[i].BigPrice < currenValue && CheckRoomContains(items[i]))
            {
                cells[i].SetEnableState();
            }
            else
            {
                cells[i].SetDisableState();
            }
        }

        // Cells are reused rather than destroyed, so those beyond the shortened list are hidden.
        for (var i = shown; i < cells.Count; i++)
        {
            cells[i].Node.SetActive(false);
        }

        // With no active cell, the caller's last id is left as it was.
        var lastActive = cells.FindLastIndex(c => c.Node.ActiveSelf);
        if (lastActive >= 0)
        {
            lastItemID = cells[lastActive].itemID;
        }
    }
}
