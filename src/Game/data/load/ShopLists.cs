/*
 * Turns the raw shop rows into priced items and sorts them by payment type into the lists of a
 * TotalItemData. Build makes each item, raises the prices that grow with use, puts the item in the
 * unfiltered list of its currency, and then in the on-sale list unless it drops out as already
 * bought. AddCarUpgrades has to run after Build on the same lists, since it reads the diamond list
 * that Build fills.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>The shop's lists, built from the item rows and what the player has bought and opened.</summary>
public static class ShopLists
{
    /// <summary>Growth of the special blueprint box price per box opened, in single precision as the shop has it.</summary>
    public const float SpecialBoxPriceGrowth = 1.1f;

    /// <summary>Gives <paramref name="lists"/> nine new lists filled from <paramref name="items"/> for <paramref name="player"/>.</summary>
    public static void Build(ItemRawData[] items, IPlayerData player, TotalItemData lists)
    {
        // Fresh lists let a second Build start from nothing instead of adding duplicates. The car
        // upgrade list stays empty until AddCarUpgrades runs.
        lists.DiamondItemCollection = new ListItemData();
        lists.GasItemCollection = new ListItemData();
        lists.SurvivorItemCollection = new ListItemData();
        lists.ChestItemCollection = new ListItemData();
        lists.CarUpgradeItemCollection = new ListItemData();
        lists.DiamondOrginalItemCollection = new ListItemData();
        lists.GasOrginalItemCollection = new ListItemData();
        lists.SurvivorOrginalItemCollection = new ListItemData();
        lists.ChestOrginalItemCollection = new ListItemData();
        var other = player.OtherInfo;
        var bought = player.Detail.boughtItemIDCollection ?? new List<int>();
        foreach (var row in items)
        {
            var item = ToItem(row);
            if (item.ItemType == ItemType.SpecialBluePrintBox)
            {
                // A price of 100 with two boxes opened gives 100 × 1.1 × 1.1, rounded to 121. This
                // must come before BigPrice is taken from Price.
                item.Price = Math.Round(item.Price * Math.Pow((double)SpecialBoxPriceGrowth, other.TotalSpecialBoxOpened), MidpointRounding.ToEven);
            }

            item.BigPrice = new BigDouble(item.Price);
            if (item.ItemType == ItemType.OneBox)
            {
                // Ten times dearer per opened box: 5 with three opened becomes 5000. Price itself
                // is not touched here.
                item.BigPrice = new BigDouble(item.Price) * BigDouble.Pow(new BigDouble(10.0), other.TotalOneBoxGasOpened);
            }

            switch (item.paymentType)
            {
                case PaymentType.Gas:
                    lists.GasOrginalItemCollection.Add(item);
                    break;
                case PaymentType.Survivor:
                    lists.SurvivorOrginalItemCollection.Add(item);
                    break;
                case PaymentType.Diamond:
                    lists.DiamondOrginalItemCollection.Add(item);
                    break;
            }

            // Bought gas and survivor items are left out of the on-sale lists but remain in the
            // unfiltered ones; diamond items stay listed after a purchase.
            if (bought.Contains(item.ID) && item.paymentType != PaymentType.Diamond)
            {
                continue;
            }

            switch (item.paymentType)
            {
                case PaymentType.Gas:
                    if (item.ID == 1)
                    {
                        // A price of 5 with a count of 2 becomes 500, and BigPrice is then taken
                        // from it again, replacing the value set above. The unfiltered gas list
                        // holds this same object, so it shows the new price too.
                        for (var n = 0; n < other.NumberOfOneBoxGas; n++)
                        {
                            item.Price *= 10;
                        }

                        item.BigPrice = new BigDouble(item.Price);
                    }

                    lists.GasItemCollection.Add(item);
                    break;
                case PaymentType.Survivor:
                    lists.SurvivorItemCollection.Add(item);
                    break;
                case PaymentType.Diamond:
                    (item.ItemType == ItemType.Chest ? lists.ChestItemCollection : lists.DiamondItemCollection).Add(item);
                    break;
            }
        }
    }

    /// <summary>The car upgrades among the diamond items, as the tail of the load adds them.</summary>
    public static void AddCarUpgrades(TotalItemData lists)
    {
        // A second call on the same lists would add each upgrade again.
        foreach (var item in lists.DiamondOrginalItemCollection)
        {
            if (item.ItemType == ItemType.CarUpgrade)
            {
                lists.CarUpgradeItemCollection.Add(item);
            }
        }
    }

    /// <summary>
    /// Makes a new item with its own room list, so the price changes in Build never reach the raw
    /// row.
    /// </summary>
    private static ItemData ToItem(ItemRawData row) => new()
    {
        ID = row.ID,
        Description = row.Description,
        Price = row.Price,
        paymentType = row.PAYMENTTYPE,
        ItemType = row.ITEMTYPE,
        ItemValue = row.Itemvalue,
        Icon = row.Icon,
        RoomID = new List<int>(row.Roomid),
    };
}
