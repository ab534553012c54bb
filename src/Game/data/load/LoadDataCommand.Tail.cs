/*
 * Finishes a load by building the shop lists, repairing rooms and marking the start of play. Tail
 * calls EnsureShopLists first, because the profit repair takes totalItemData and the car upgrades
 * are picked from one of its lists. EnsureShopLists turns each item row into an item through
 * ToItem, adjusts its price by the player's counters and sorts it by payment type. Rooms, items
 * and player data are shared objects changed in place.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

public partial class LoadDataCommand
{
    /// <summary>Growth of the special blueprint box price per box opened, in single precision as the shop has it.</summary>
    public const float SpecialBoxPriceGrowth = 1.1f;

    /// <summary>
    /// Keeps a second call from replacing the lists, which would drop the car upgrades that Tail
    /// adds after the build.
    /// </summary>
    private bool shopListsBuilt;

    /// <summary>The steps after every source: shop lists, repairs, the player's id and the start of play.</summary>
    private void Tail()
    {
        EnsureShopLists();
        foreach (var pair in roomViewModels)
        {
            // A bonus of -1 marks one that could not be read; it is worked out again from the
            // player and item data.
            if (pair.model.ProfitBonus == UnusableProfitBonus)
            {
                ZombieMath.GetRoomProfitBonus(playerData, totalItemData, pair.model);
                repairedRooms++;
            }
        }

        // One repaired room is enough to recalculate the revenue of all rooms and then each
        // loading time. The counter is not reset here, so repairs counted earlier trigger this
        // too.
        if (repairedRooms > 0)
        {
            ZombieMath.ReCalculatedAllRoomRevenue(roomViewModels, playerData);
            foreach (var pair in roomViewModels)
            {
                pair.model.TotalLoadingTime = ZombieMath.TotalRoomLoadingTime(pair.model, playerData);
            }
        }

        playerData.Detail.sessionGasEarning = BigDouble.ZERO;
        // Reads the unfiltered diamond list, so only upgrades paid in diamonds are added, whether
        // or not they were bought.
        foreach (var item in totalItemData.DiamondOrginalItemCollection)
        {
            if (item.ItemType == ItemType.CarUpgrade)
            {
                totalItemData.CarUpgradeItemCollection.Add(item);
            }
        }

        GetPlayerID();
        VerifyAllPlayerData();
        playerData.OtherInfo.timeStartGame = dateTime.Now;
        Preferences.SetInt(PreferenceKeys.FirstLoadFlatBuffers, 1);
    }

    /// <summary>Builds the shop's lists once per load, from the item rows and the player's purchases.</summary>
    private void EnsureShopLists()
    {
        if (shopListsBuilt)
        {
            return;
        }

        shopListsBuilt = true;
        totalItemData.DiamondItemCollection = new ListItemData();
        totalItemData.GasItemCollection = new ListItemData();
        totalItemData.SurvivorItemCollection = new ListItemData();
        totalItemData.ChestItemCollection = new ListItemData();
        totalItemData.CarUpgradeItemCollection = new ListItemData();
        totalItemData.DiamondOrginalItemCollection = new ListItemData();
        totalItemData.GasOrginalItemCollection = new ListItemData();
        totalItemData.SurvivorOrginalItemCollection = new ListItemData();
        totalItemData.ChestOrginalItemCollection = new ListItemData();
        var other = playerData.OtherInfo;
        // A save without a purchase list counts as nothing bought.
        var bought = playerData.Detail.boughtItemIDCollection ?? new List<int>();
        foreach (var row in itemRows)
        {
            var item = ToItem(row);
            if (item.ItemType == ItemType.SpecialBluePrintBox)
            {
                // Grows with each box opened and is rounded to a whole number: a price of 100
                // after 3 boxes gives 133.1, so 133.
                item.Price = Math.Round(item.Price * Math.Pow((double)SpecialBoxPriceGrowth, other.TotalSpecialBoxOpened), MidpointRounding.ToEven);
            }

            item.BigPrice = new BigDouble(item.Price);
            if (item.ItemType == ItemType.OneBox)
            {
                // Only BigPrice grows here, tenfold per box opened: a Price of 5 after 3 boxes
                // gives 5000, while Price stays 5.
                item.BigPrice = new BigDouble(item.Price) * BigDouble.Pow(new BigDouble(10.0), other.TotalOneBoxGasOpened);
            }

            // Runs before the purchase check, so these lists also hold items already bought.
            switch (item.paymentType)
            {
                case PaymentType.Gas:
                    totalItemData.GasOrginalItemCollection.Add(item);
                    break;
                case PaymentType.Survivor:
                    totalItemData.SurvivorOrginalItemCollection.Add(item);
                    break;
                case PaymentType.Diamond:
                    totalItemData.DiamondOrginalItemCollection.Add(item);
                    break;
            }

            // Bought items leave the shop, except those paid in diamonds, which can be bought
            // again.
            if (bought.Contains(item.ID) && item.paymentType != PaymentType.Diamond)
            {
                continue;
            }

            switch (item.paymentType)
            {
                case PaymentType.Gas:
                    // Item 1 follows its own counter, and this BigPrice replaces the one set
                    // above: a Price of 5 with a count of 2 makes both 500.
                    if (item.ID == 1)
                    {
                        for (var n = 0; n < other.NumberOfOneBoxGas; n++)
                        {
                            item.Price *= 10;
                        }

                        item.BigPrice = new BigDouble(item.Price);
                    }

                    totalItemData.GasItemCollection.Add(item);
                    break;
                case PaymentType.Survivor:
                    totalItemData.SurvivorItemCollection.Add(item);
                    break;
                // Chests are split off only here; in the unfiltered lists they stay among the
                // diamond items.
                case PaymentType.Diamond:
                    (item.ItemType == ItemType.Chest ? totalItemData.ChestItemCollection : totalItemData.DiamondItemCollection).Add(item);
                    break;
            }
        }
    }

    /// <summary>
    /// Copies one row and leaves BigPrice to the caller, which sets it after adjusting Price. The
    /// room ids go into a new list, so changing them does not touch the row.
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
