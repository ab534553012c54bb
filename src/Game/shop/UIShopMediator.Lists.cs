/*
 * Fills the shop's gas, survivor and diamond lists and its chest cells, and keeps them right as
 * the player buys. BuildLists takes the items from the catalogue and makes the first cells;
 * GenerateOnEnable later re-sorts the lists and refills those cells, and OnBuyAnItemSuccess moves
 * or replaces items after a purchase. Each currency has an item list, a list of visible cells and
 * a pool of the cells built so far, and cells are filled in list order up to MaxCells. The
 * OnUpdate methods leave the items in place and only mark what can be bought.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>The three upgrade lists and the chest cells: which items show, in which order, and their marks.</summary>
public partial class UIShopMediator
{
    /// <summary>
    /// Items past this count stay in the list without a cell and move into view when a purchase
    /// frees a place.
    /// </summary>
    public const int MaxCells = 10;
    public const float CellSpacing = 17.2f;
    public const float CellY = -3.3f;
    /// <summary>
    /// Width counted per cell for the scroll content, slightly more than CellSpacing: ten cells
    /// start at 0 to 154.8 and get a content width of 179.
    /// </summary>
    public const float CellLength = 17.8f;

    /// <summary>The diamond tab's order, by icon.</summary>
    public static readonly string[] DiamondIconOrder =
    {
        "upgradeIcon_diamond_permanentPrrofit3x",
        "upgradeIcon_diamond_collectSurvivors",
        "upgradeIcon_diamond_3Blueprintboxes",
        "upgradeIcon_diamond_1SpecialBlueprintbox",
        "upgradeIcon_diamond_mightyFinger",
        "upgradeIcon_diamond_car",
        "upgradeIcon_diamond_moveClock7days",
        "upgradeIcon_diamond_moveClock24h",
        "upgradeIcon_diamond_moveClock4h",
    };

    public ListItemData gasItemDataCollection = new();
    public ListItemData survivorItemDataCollection = new();
    public ListItemData diamondItemDataCollection = new();
    public ListItemData chestItemDataCollection = new();
    /// <summary>
    /// The gas toolbox is kept apart from its list, because it is offered only once the ninth room
    /// is unlocked and its place follows a rule of its own.
    /// </summary>
    public ItemData? oneToolBoxGas;
    public List<ItemData> tapItemDataCollection = new();
    public List<ItemData> carItemUpdateCollection = new();
    /// <summary>
    /// Boxes set aside by BuildLists, so that they can be added to the diamond list when the ninth
    /// room is unlocked.
    /// </summary>
    public List<ItemData> toolBoxDataCollection = new();
    public List<ItemData> carDataCollection = new();
    public List<UIItemElementView> gasItemViewCollection = new();
    public List<UIItemElementView> survivorItemViewCollection = new();
    public List<UIItemElementView> diamondItemViewCollection = new();
    public List<UIItemElementView> chestItemViewcollection = new();
    /// <summary>
    /// The pools behind the visible cells: a cell that drops out of view stays here, hidden, and is
    /// used again.
    /// </summary>
    public List<UIItemElementView> gasObjectOrginalCollection = new();
    public List<UIItemElementView> survivorObjectOrginalCollection = new();
    public List<UIItemElementView> diamondObjectOrginalCollection = new();
    public int lastGasItemID;
    public int lastSurvivorItemID;
    public int lastDiamondItemID;

    private PlayerDetail Detail => playerData.Detail;

    private void BuildLists()
    {
        gasItemDataCollection = totalItemData.GasItemCollection;
        // Falls back on the box taken earlier when the list no longer holds one.
        oneToolBoxGas = TakeOneBox(gasItemDataCollection) ?? oneToolBoxGas;
        survivorItemDataCollection = totalItemData.SurvivorItemCollection;
        diamondItemDataCollection = totalItemData.DiamondItemCollection;
        chestItemDataCollection = totalItemData.ChestItemCollection;
        // All tap and car levels go out here, and at most one of each that is still above the
        // player's bonus is put back below.
        diamondItemDataCollection.RemoveAll(i => i.ItemType is ItemType.TapUpgrade or ItemType.CarUpgrade);
        var tap = playerData.Tap.ProfitBonus;
        if (playerData.Bonus.IsApplyFogAway)
        {
            // With IsApplyFogAway set, the bonus is halved before the comparison: a ProfitBonus of
            // 4 leaves the levels with a value above 2 on offer.
            tap /= 2f;
        }

        tapItemDataCollection = totalItemData.DiamondOrginalItemCollection.Where(i => i.ItemType == ItemType.TapUpgrade && i.ItemValue > tap).ToList();
        carItemUpdateCollection = totalItemData.DiamondOrginalItemCollection
            .Where(i => i.ItemType == ItemType.CarUpgrade && i.ItemValue > playerData.Car.DistanceBonus).ToList();
        if (tapItemDataCollection.Count > 0)
        {
            diamondItemDataCollection.Add(tapItemDataCollection[0]);
        }

        if (carItemUpdateCollection.Count > 0)
        {
            diamondItemDataCollection.Add(carItemUpdateCollection[0]);
        }

        // Ascending values matter after a purchase, when the next level is taken as the first one
        // with a greater ItemValue.
        tapItemDataCollection = tapItemDataCollection.OrderBy(i => i.ItemValue).ToList();
        SortDamondListByOrder(diamondItemDataCollection);
        // Copied before the removal that follows; otherwise RegenerateLists would have no boxes to
        // add after the unlock.
        toolBoxDataCollection = diamondItemDataCollection.Where(IsBox).ToList();
        if (!playerData.OtherInfo.IsUnlocked9thRoom)
        {
            diamondItemDataCollection.RemoveAll(IsBox);
        }

        // Kept for the same reason: the car upgrade leaves the list until LifeTimeMovingOnFinished
        // is no longer zero.
        carDataCollection = diamondItemDataCollection.Where(i => i.ItemType == ItemType.CarUpgrade).ToList();
        if (playerData.OtherInfo.LifeTimeMovingOnFinished == 0)
        {
            diamondItemDataCollection.RemoveAll(i => i.ItemType == ItemType.CarUpgrade);
        }

        gasItemViewCollection = new List<UIItemElementView>();
        survivorItemViewCollection = new List<UIItemElementView>();
        diamondItemViewCollection = new List<UIItemElementView>();
        gasObjectOrginalCollection = new List<UIItemElementView>();
        survivorObjectOrginalCollection = new List<UIItemElementView>();
        diamondObjectOrginalCollection = new List<UIItemElementView>();
        ShopLayout.RegisterTemplates();
        GenerateItem(survivorObjectOrginalCollection, survivorItemViewCollection, survivorItemDataCollection, Detail.survivor, view.survivorCollection, ref lastSurvivorItemID);
        GenerateItem(diamondObjectOrginalCollection, diamondItemViewCollection, diamondItemDataCollection, Detail.diamond, view.diamondCollection, ref lastDiamondItemID);
        GenerateItem(gasObjectOrginalCollection, gasItemViewCollection, gasItemDataCollection, Detail.gas, view.gasCollection, ref lastGasItemID);
        // Has to come before OnUpdateDiamond, which marks the chest cells too.
        GenerateChest();
        // GenerateItem looked only at Price; these passes add the room and blueprint conditions,
        // and for gas and survivors they compare BigPrice.
        OnUpdateGas();
        OnUpdateSurvivor();
        OnUpdateDiamond();
    }

    private static bool IsBox(ItemData i) => i.ItemType is ItemType.ThreeBoxes or ItemType.SpecialBluePrintBox;

    /// <summary>
    /// Takes the first OneBox item out of the list and returns it, or returns null and leaves the
    /// list alone when there is none.
    /// </summary>
    private static ItemData? TakeOneBox(ListItemData list)
    {
        var index = list.FindIndex(i => i.ItemType == ItemType.OneBox);
        if (index < 0)
        {
            return null;
        }

        var box = list[index];
        list.RemoveAt(index);
        return box;
    }

    private void GenerateChest()
    {
        chestItemViewcollection = view.chestShop.chestCollectionView;
        foreach (var cell in chestItemViewcollection)
        {
            // A chest cell finds its item by its node name, which must equal the item's
            // Description exactly; a cell without a match is not initialised.
            var item = chestItemDataCollection.FirstOrDefault(i => i.Description == cell.Node.Name);
            if (item != null)
            {
                cell.Init(item);
            }
        }
    }

    /// <summary>Re-sorts the lists by what the player can buy now; a failure is logged and the showing goes on.</summary>
    public void GenerateOnEnable()
    {
        if (!_loaded)
        {
            return;
        }

        try
        {
            RegenerateLists();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException)
        {
            Debugger.LogError("Shop lists not regenerated: " + e.Message);
        }
    }

    private void RegenerateLists()
    {
        // Taken out before it is inserted again, so repeated showings don't pile up copies of the
        // box.
        oneToolBoxGas = TakeOneBox(gasItemDataCollection) ?? oneToolBoxGas;
        if (playerData.OtherInfo.IsUnlocked9thRoom)
        {
            // GenerateOnEnable catches this exception and logs it, so the shop still opens, with
            // its cells as they were.
            var box = oneToolBoxGas ?? throw new InvalidOperationException("no gas toolbox item in the catalogue");
            if (Detail.gas >= box.BigPrice)
            {
                // An affordable box goes in after the sort and so stays first, even in front of
                // cheaper items. One that is too dear goes in before the sort and takes its place
                // by price.
                SortItemList(gasItemDataCollection, Detail.gas);
                gasItemDataCollection.Insert(0, box);
            }
            else
            {
                gasItemDataCollection.Insert(0, box);
                SortItemList(gasItemDataCollection, Detail.gas);
            }
        }
        else
        {
            SortItemList(gasItemDataCollection, Detail.gas);
        }

        SortItemList(survivorItemDataCollection, Detail.survivor);
        GenerateItemBaseOnOriginal(survivorObjectOrginalCollection, survivorItemViewCollection, survivorItemDataCollection, view.survivorCollection, ref lastSurvivorItemID);
        GenerateItemBaseOnOriginal(gasObjectOrginalCollection, gasItemViewCollection, gasItemDataCollection, view.gasCollection, ref lastGasItemID);
        // Added only while the list has no box, so showing the shop again doesn't duplicate them.
        if (playerData.OtherInfo.IsUnlocked9thRoom && !diamondItemDataCollection.Any(IsBox))
        {
            diamondItemDataCollection.AddRange(toolBoxDataCollection);
        }

        if (playerData.OtherInfo.LifeTimeMovingOnFinished != 0 && !diamondItemDataCollection.Any(i => i.ItemType == ItemType.CarUpgrade)
            && playerData.Car.Level <= 4)
        {
            diamondItemDataCollection.AddRange(carDataCollection);
        }

        // The additions above land at the end of the list, so the fixed order is restored before
        // the cells are filled.
        SortDamondListByOrder(diamondItemDataCollection);
        GenerateItemBaseOnOriginal(diamondObjectOrginalCollection, diamondItemViewCollection, diamondItemDataCollection, view.diamondCollection, ref lastDiamondItemID);
        OnUpdateGas();
        OnUpdateSurvivor();
        OnUpdateDiamond();
    }

    /// <summary>Buyable now first, then the rest, each by price; past nine rooms the rest puts open rooms first.</summary>
    public void SortItemList(ListItemData list, BigDouble balance)
    {
        if (list.Count < 2)
        {
            return;
        }

        // A price must be below the balance to count as buyable here. With 100 held and open
        // rooms, prices 300, 80, 100 and 20 come out as 20, 80, 100, 300, with 100 already among
        // the rest.
        var now = new List<ItemData>();
        var rest = new List<ItemData>();
        foreach (var item in list)
        {
            (CheckRoomContains(item) && item.BigPrice < balance ? now : rest).Add(item);
        }

        now.Sort(ByPrice);
        if (Detail.totalRoomIDUnlocked > 9)
        {
            // Take an open item at 300 and a locked one at 50 that both end up in the rest: here
            // the open one comes first, while with nine rooms or fewer price alone puts the locked
            // one first.
            var open = rest.Where(CheckRoomContains).ToList();
            var locked = rest.Where(i => !CheckRoomContains(i)).ToList();
            open.Sort(ByPrice);
            locked.Sort(ByPrice);
            rest = open.Concat(locked).ToList();
        }
        else
        {
            rest.Sort(ByPrice);
        }

        // The same list object is refilled, so the fields that refer to it see the new order.
        list.Clear();
        list.AddRange(now);
        list.AddRange(rest);
    }

    private static int ByPrice(ItemData a, ItemData b) => a.BigPrice.CompareTo(b.BigPrice);

    public static void SortDamondListByOrder(ListItemData list)
    {
        // Counts the places already settled. An icon missing from the list doesn't advance it, so
        // no gap is left.
        var p = 0;
        foreach (var icon in DiamondIconOrder)
        {
            FindAndSwapInList(icon, ref p, list);
        }
    }

    /// <summary>
    /// Swaps the first match at or after position into that position and then advances it. For the
    /// order A, B, C the list C, A, B becomes A, C, B and then A, B, C. Items with unlisted icons
    /// end up behind the listed ones, not necessarily in their earlier order.
    /// </summary>
    public static void FindAndSwapInList(string icon, ref int position, ListItemData list)
    {
        for (var i = position; i < list.Count; i++)
        {
            if (list[i].Icon == icon)
            {
                (list[i], list[position]) = (list[position], list[i]);
                position++;
                return;
            }
        }
    }

    /// <summary>Every room the item names is unlocked, or it names all rooms.</summary>
    public bool CheckRoomContains(ItemData item)
    {
        var unlocked = Detail.roomIDUlockedCollection;
        // Stops at the first id that decides: a locked room listed before -1 gives false without
        // reaching it. An empty list passes.
        foreach (var id in item.RoomID)
        {
            if (id == -1)
            {
                return true;
            }

            if (!unlocked.Contains(id))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Looser than CheckRoomContains, since one unlocked room is enough. For rooms 3 and 12 with
    /// only 3 unlocked this is true and the other false. Here -1 counts only as the first entry.
    /// </summary>
    private bool SomeRoomUnlocked(ItemData item)
    {
        if (item.RoomID.Count == 0 || item.RoomID[0] == -1)
        {
            return true;
        }

        foreach (var id in item.RoomID)
        {
            if (Detail.roomIDUlockedCollection.Contains(id))
            {
                return true;
            }
        }

        return false;
    }

    private UIItemElementView NewCell(ScrollView area, int position)
    {
        var content = ContentOf(area);
        var cell = Templates.Instantiate(ResourceConfig.ItemUpgradeTemplate, content).GetComponent<UIItemElementView>()!;
        // The place follows from the index alone: position 2 lies at x = 34.4.
        cell.Node.LocalPosition = new Vector2(CellSpacing * position, CellY);
        cell.Node.LocalScale = Vector2.One;
        cell.Node.SetActive(true);
        return cell;
    }

    private void GenerateItem(List<UIItemElementView> pool, List<UIItemElementView> cells, ListItemData items, BigDouble balance, ScrollView area, ref int lastId)
    {
        for (var i = 0; i < items.Count && i < MaxCells; i++)
        {
            var item = items[i];
            var cell = NewCell(area, i);
            // Set before the state calls, which read the payment type from it to choose between
            // price colour and overlay.
            cell.itemData = item;
            if (Wallet.Covers(item.paymentType, balance, new BigDouble(item.Price)))
            {
                cell.SetEnableState();
            }
            else
            {
                cell.SetDisableState();
            }

            cell.Init(item);
            cell.Node.Name = area.Node.Name + "_" + item.ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cells.Add(cell);
            // Cell and pool entry are added together, so both lists start with the same indexes.
            pool.Add(cell);
            lastId = item.ID;
        }

        SetContentLength(cells, area);
    }

    /// <summary>
    /// Refills the pooled cells from the start of the list instead of building new ones. The pool
    /// and the visible cells must be two separate lists, because the visible one is emptied first.
    /// </summary>
    private void GenerateItemBaseOnOriginal(List<UIItemElementView> pool, List<UIItemElementView> cells, List<ItemData> items, ScrollView area, ref int lastId)
    {
        cells.Clear();
        var count = Math.Min(items.Count, MaxCells);
        for (var i = 0; i < count; i++)
        {
            if (pool.Count <= i)
            {
                // New cells are built only when the list needs more than the pool has held so far.
                pool.Add(NewCell(area, i));
            }

            var cell = pool[i];
            cell.Node.LocalPosition = new Vector2(CellSpacing * i, CellY);
            cell.Node.SetActive(true);
            cell.itemData = items[i];
            cell.Init(items[i]);
            cell.Node.Name = area.Node.Name + "_" + items[i].ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cells.Add(cell);
            lastId = items[i].ID;
        }

        for (var i = count; i < pool.Count; i++)
        {
            // Surplus cells are hidden, not destroyed, so that a longer list can use them later.
            pool[i].Node.SetActive(false);
        }

        SetContentLength(cells, area);
    }

    /// <summary>The "Content" object that holds a list's cells, inside the scrolled part of its area.</summary>
    public static Node ContentOf(ScrollView area) => area.Content?.Find("Content") ?? area.Content ?? area.Node;

    private static void SetContentLength(List<UIItemElementView> cells, ScrollView area)
    {
        // An empty list leaves the content width as it was.
        if (cells.Count > 0)
        {
            area.ContentSize = new Vector2(cells.Count * CellLength + 1f, area.ViewportSize.Y);
        }
    }

    public static void ReCalculateContentLengthForScrollView(List<UIItemElementView> cells, ScrollView area)
    {
        // With MaxCells still showing, the last cell was refilled after the purchase and the width
        // has not changed.
        if (cells.Count != 0 && cells.Count != MaxCells)
        {
            area.ContentSize = new Vector2(cells.Count * CellLength + 1f, area.ViewportSize.Y);
        }
    }

    private void Mark(UIItemElementView cell, BigDouble balance, bool byBigPrice)
    {
        var item = cell.itemData;
        if (item == null)
        {
            return;
        }

        var price = byBigPrice ? item.BigPrice : new BigDouble(item.Price);
        // Both conditions must hold, the balance and at least one unlocked room, so a cheap item
        // for locked rooms stays disabled.
        if (!Wallet.Covers(item.paymentType, balance, price) || !SomeRoomUnlocked(item))
        {
            cell.SetDisableState();
        }
        else
        {
            cell.SetEnableState();
        }
    }

    public void OnUpdateGas()
    {
        foreach (var cell in gasItemViewCollection)
        {
            Mark(cell, Detail.gas, true);
        }
    }

    public void OnUpdateSurvivor()
    {
        foreach (var cell in survivorItemViewCollection)
        {
            Mark(cell, Detail.survivor, true);
        }
    }

    /// <summary>
    /// Compares Price and not BigPrice, for the diamond items and for the chests, which are paid
    /// from the same balance.
    /// </summary>
    public void OnUpdateDiamond()
    {
        var diamonds = Detail.diamond;
        foreach (var cell in diamondItemViewCollection)
        {
            var item = cell.itemData;
            if (item == null)
            {
                continue;
            }

            if (!Wallet.CoversDiamonds(diamonds, new BigDouble(item.Price)))
            {
                cell.SetDisableState();
            }
            else if (item.ItemType == ItemType.SpecialBluePrintBox && !(Detail.totalRoomUnderTenUnlocked >= 9 && IsAvaiableRoomwithMissingBluePrint()))
            {
                // Enough diamonds are not sufficient for the special box:
                // totalRoomUnderTenUnlocked must have reached 9 and some room within reach must
                // still lack blueprints.
                cell.SetDisableState();
            }
            else
            {
                cell.SetEnableState();
            }
        }

        foreach (var cell in chestItemViewcollection)
        {
            if (cell.itemData == null)
            {
                continue;
            }

            if (Wallet.CoversDiamonds(diamonds, new BigDouble(cell.itemData.Price)))
            {
                cell.SetEnableState();
            }
            else
            {
                cell.SetDisableState();
            }
        }
    }

    public bool IsAvaiableRoomwithMissingBluePrint()
    {
        // Looks one room past the unlocked count: with 11 unlocked, rooms up to Info.ID 12 are
        // considered.
        var limit = Detail.totalRoomIDUnlocked + 1;
        foreach (var pair in roomViewModel)
        {
            var room = pair.model;
            if (room.Info.ID > limit)
            {
                continue;
            }

            // Below room 10 the target is fixed at three, so two blueprints still count as
            // missing. From room 10 on it is the room's own BlueprintNumber: with 5 required, 4
            // are too few.
            if ((room.ID < 10 && room.BluePrint.TotalBluePrint <= 2) || (room.ID >= 10 && room.BluePrint.TotalBluePrint < room.UnlockCondition.BlueprintNumber))
            {
                return true;
            }
        }

        return false;
    }

    public void OnBuyAnItemSuccess(object? payload)
    {
        // Any other payload, null included, is ignored.
        if (payload is not ItemData item)
        {
            return;
        }

        switch (item.paymentType)
        {
            case PaymentType.Gas when item.ItemType == ItemType.OneBox:
                playerData.OtherInfo.NumberOfOneBoxGas += 1;
                // The toolbox can be bought repeatedly, so it stays in the list and only its price
                // rises, unlike the other gas items, which are removed.
                item.BigPrice = ZombieMath.NextOneBoxGasPrice(item.BigPrice);
                if (gasItemViewCollection.Count > 0)
                {
                    // The first cell is where RegenerateLists puts a box that the player can
                    // afford.
                    gasItemViewCollection[0].Init(item);
                }

                dispatcher.Dispatch(GameEvent.BuyOneToolBoxByGas);
                OnUpdateGas();
                SetQuickBuy();
                break;
            case PaymentType.Gas:
                ReArrangeItemWhenBuySuccess(item, Detail.gas, gasItemViewCollection, gasItemDataCollection, ref lastGasItemID);
                ReCalculateContentLengthForScrollView(gasItemViewCollection, view.gasCollection);
                SetQuickBuy();
                break;
            case PaymentType.Survivor:
                ReArrangeItemWhenBuySuccess(item, Detail.survivor, survivorItemViewCollection, survivorItemDataCollection, ref lastSurvivorItemID);
                ReCalculateContentLengthForScrollView(survivorItemViewCollection, view.survivorCollection);
                SetQuickBuy();
                break;
            case PaymentType.Diamond when item.ItemType == ItemType.TapUpgrade:
                // Gives null after the highest level, and NextLevel then removes the item from the
                // list.
                NextLevel(item, tapItemDataCollection.FirstOrDefault(i => i.ItemValue > item.ItemValue));
                break;
            case PaymentType.Diamond when item.ItemType == ItemType.CarUpgrade:
                NextLevel(item, carItemUpdateCollection.FirstOrDefault(i => i.ItemValue > item.ItemValue));
                break;
            case PaymentType.Diamond when item.ItemType == ItemType.SpecialBluePrintBox:
                item.Price = ZombieMath.NextSpecialBoxPrice(item.Price);
                // Derived from the new Price, because the cell's text is made from BigPrice while
                // affordability is checked with Price.
                item.BigPrice = new BigDouble(item.Price);
                GenerateItemBaseOnOriginal(diamondObjectOrginalCollection, diamondItemViewCollection, diamondItemDataCollection, view.diamondCollection, ref lastDiamondItemID);
                OnUpdateDiamond();
                break;
        }
    }

    /// <summary>A tap or car upgrade steps to its next level in the same place, or leaves the list after the last.</summary>
    private void NextLevel(ItemData bought, ItemData? next)
    {
        // Writing the next level at the same index keeps the list's order without another sort.
        // The removal below runs after the last level, or when the bought item is not in the list.
        var index = diamondItemDataCollection.IndexOf(bought);
        if (next != null && index >= 0)
        {
            diamondItemDataCollection[index] = next;
            GenerateItemBaseOnOriginal(diamondObjectOrginalCollection, diamondItemViewCollection, diamondItemDataCollection, view.diamondCollection, ref lastDiamondItemID);
            OnUpdateDiamond();
            return;
        }

        ReArrangeItemWhenBuySuccess(bought, Detail.diamond, diamondItemViewCollection, diamondItemDataCollection, ref lastDiamondItemID);
        ReCalculateContentLengthForScrollView(diamondItemViewCollection, view.diamondCollection);
        // Cells have taken over other items by now, so their multiplier labels, which are
        // refreshed on this event, have to be set again.
        dispatcher.Dispatch(GameEvent.PermamentProfitBonus);
    }

    public void ReArrangeItemWhenBuySuccess(ItemData bought, BigDouble balance, List<UIItemElementView> cells, ListItemData items, ref int lastId)
    {
        // During quick buy neither the list nor the cells change here.
        if (InQuickBuy)
        {
            return;
        }

        // Looked up by reference before anything moves. If no cell shows the item, it still leaves
        // the list and the cells stay as they are.
        var a = cells.FindIndex(c => ReferenceEquals(c.itemData, bought));
        items.Remove(bought);
        if (a < 0)
        {
            return;
        }

        // Each cell from the bought one on takes its right neighbour's item. With ten cells and
        // twelve items, buying the third moves items four to ten one place left.
        for (var i = a; i < cells.Count - 1; i++)
        {
            var next = cells[i + 1].itemData!;
            cells[i].itemData = next;
            cells[i].Init(next);
            MarkAfterClose(cells[i], balance);
        }

        var last = cells[^1];
        // The bought item is already out of the list, so with eleven left the last of ten cells
        // shows index 9, formerly the eleventh item. With fewer items than cells, the last cell is
        // hidden instead.
        if (items.Count >= cells.Count)
        {
            var item = items[cells.Count - 1];
            last.itemData = item;
            last.Init(item);
            MarkAfterClose(last, balance);
            lastId = item.ID;
        }
        else
        {
            last.Node.SetActive(false);
            // Leaves only the visible list; the pool keeps the cell at its index for the next
            // refill.
            cells.RemoveAt(cells.Count - 1);
            if (cells.Count > 0)
            {
                lastId = cells[^1].itemID;
            }
        }

        if (cells.Count == 0)
        {
            view.EnableBuyAllMess(view.toggleGroupButton.SelectedIndex);
        }
    }

    /// <summary>
    /// Takes Price as the amount to cover, as GenerateItem does, and adds the room check. The item
    /// must not be null, which holds for cells that were just filled.
    /// </summary>
    private void MarkAfterClose(UIItemElementView cell, BigDouble balance)
    {
        var item = cell.itemData!;
        if (!Wallet.Covers(item.paymentType, balance, new BigDouble(item.Price)) || !SomeRoomUnlocked(item))
        {
            cell.SetDisableState();
        }
        else
        {
            cell.SetEnableState();
        }
    }

    /// <summary>After moving on every gas and survivor item is for sale again.</summary>
    public void ResetData()
    {
        if (!_loaded)
        {
            return;
        }

        view.buyAll.SetActive(false);
        survivorItemDataCollection.Clear();
        // The originals are copied into the working list, so a later purchase removes the item
        // from that list and leaves the original collection whole.
        survivorItemDataCollection.AddRange(totalItemData.SurvivorOrginalItemCollection);
        gasItemDataCollection.Clear();
        gasItemDataCollection.AddRange(totalItemData.GasOrginalItemCollection);
        // The boxes return through RegenerateLists, from toolBoxDataCollection, once the ninth
        // room is unlocked again.
        diamondItemDataCollection.RemoveAll(IsBox);
        // Only the visible lists start anew; the pools are kept, so the refills below use the
        // existing cells.
        gasItemViewCollection = new List<UIItemElementView>();
        survivorItemViewCollection = new List<UIItemElementView>();
        diamondItemViewCollection = new List<UIItemElementView>();
        for (var i = diamondItemDataCollection.Count; i < diamondObjectOrginalCollection.Count; i++)
        {
            diamondObjectOrginalCollection[i].Node.SetActive(false);
        }

        // Filled in the order of the original collection; sorting by price and balance happens at
        // the next GenerateOnEnable.
        GenerateItemBaseOnOriginal(survivorObjectOrginalCollection, survivorItemViewCollection, totalItemData.SurvivorOrginalItemCollection, view.survivorCollection, ref lastSurvivorItemID);
        GenerateItemBaseOnOriginal(gasObjectOrginalCollection, gasItemViewCollection, totalItemData.GasOrginalItemCollection, view.gasCollection, ref lastGasItemID);
        GenerateItemBaseOnOriginal(diamondObjectOrginalCollection, diamondItemViewCollection, diamondItemDataCollection, view.diamondCollection, ref lastDiamondItemID);
    }
}
