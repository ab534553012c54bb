/*
 * Execute runs one purchase in a fixed order: pick the balance of the paying currency, check it,
 * charge it, record the item as bought, apply its effect and announce it. Nothing is charged or
 * applied when the check fails. CalculateBonus chooses the effect by item type; the effects change
 * player or room state directly or dispatch a signal, and those that alter a room figure then have
 * RoomEconomy recompute just that figure. UIShopMediator.InQuickBuy changes both what is charged
 * and what is announced.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The one place a shop item is paid for and applied. Pooled: every field is set again on each run.
/// </summary>
public class BuyItemCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public ItemData itemData { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public ChangeSurvivorSignal changeSurvivorSignal { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;
    [Inject] public OpenChestSignal openChestSignal { get; set; } = null!;
    [Inject] public PassingTimeSignal passingTimeSignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>The balance of the paying currency before the payment.</summary>
    public BigDouble currentMoney;

    public override void Execute()
    {
        // Reset because the instance is reused: a payment type outside the switch would otherwise
        // keep the balance of the previous run.
        currentMoney = BigDouble.ZERO;
        var detail = playerData.Detail;
        var item = itemData;
        // Payment and application test the same price, so an item is never applied unpaid or paid unapplied.
        var charge = item.paymentType == PaymentType.Gas ? item.BigPrice : new BigDouble(item.Price);
        switch (item.paymentType)
        {
            case PaymentType.Gas:
                currentMoney = detail.gas;
                break;
            case PaymentType.Survivor:
                currentMoney = detail.survivor;
                break;
            case PaymentType.Diamond:
                currentMoney = detail.diamond;
                break;
        }

        // Both the item's BigPrice and the amount to be charged must be covered, so the higher of
        // the two decides. A payment type other than these three is turned down whatever its
        // price.
        var affordable = item.paymentType is PaymentType.Gas or PaymentType.Survivor or PaymentType.Diamond
            && Wallet.Covers(item.paymentType, currentMoney, item.BigPrice) && Wallet.Covers(item.paymentType, currentMoney, charge);
        // The same event reports a shortfall in gas, survivors or diamonds, so listeners must not
        // take it as diamonds only.
        if (!affordable)
        {
            dispatcher.Dispatch(GameEvent.OnDontEnoughDiamond);
            return;
        }

        Pay(item, charge);
        // OneBox and Chest purchases leave no ID behind. Other types are recorded before
        // CalculateBonus, so code reached from the effect already finds the ID in the collection.
        if (item.ItemType is not (ItemType.OneBox or ItemType.Chest))
        {
            detail.boughtItemIDCollection.Add(item.ID);
        }

        CalculateBonus(item);
        // In quick buy the event is withheld, so its listeners, the spending log among them, are
        // not called for that item.
        if (!UIShopMediator.InQuickBuy)
        {
            dispatcher.Dispatch(GameEvent.BuyAnItemSuccess, item);
        }
    }

    /// <summary>
    /// Takes a positive charge and dispatches it negated: 30 goes out as -30. In quick buy the
    /// guards let gas and survivor payments pass with no sound and no signal, while diamonds are
    /// still taken.
    /// </summary>
    private void Pay(ItemData item, BigDouble charge)
    {
        // A free item (the free chest, the tutorial's tap upgrade) takes nothing from the wallet.
        if (charge <= BigDouble.ZERO)
        {
            return;
        }

        switch (item.paymentType)
        {
            case PaymentType.Gas when !UIShopMediator.InQuickBuy:
                soundEngine.PlaySFX(SoundFxName.SpendGas);
                changeGasSignal.Dispatch(-charge, true);
                break;
            case PaymentType.Survivor when !UIShopMediator.InQuickBuy:
                soundEngine.PlaySFX(SoundFxName.SpendSurvivors);
                changeSurvivorSignal.Dispatch(-charge);
                break;
            case PaymentType.Diamond:
                soundEngine.PlaySFX(SoundFxName.SpendDiamonds);
                changeDiamondSignal.Dispatch(-charge);
                break;
        }
    }

    /// <summary>
    /// Applies the effect without checking or taking payment, so a caller other than Execute must
    /// settle that itself. An item type not listed changes nothing.
    /// </summary>
    public void CalculateBonus(ItemData data)
    {
        switch (data.ItemType)
        {
            case ItemType.AutoCollectProduction: ApplyForAutoCollectProduction(data); break;
            case ItemType.CollectSurvivorWithoutRestart: ApplyForCollectSurvivorWithoutRestart(); break;
            case ItemType.ProfitBonus: ApplyForProfitBonus(data); break;
            case ItemType.LoadingTimeBonus: ApplyForLoadingTimeBonus(data); break;
            case ItemType.SurvivorProductiveBonus: ApplySurvivorProductiveBonus(data); break;
            case ItemType.RoomLeveUpBonus: ApplyRoomLeveUpBonus(data); break;
            case ItemType.MoveClock: ApplyMoveClock(data); break;
            case ItemType.CarUpgrade: ApplyCarUpgrade(data); break;
            case ItemType.TapUpgrade: ApplyTapUpgrade(data); break;
            case ItemType.ThreeBoxes: ApplyThreeBoxes(); break;
            case ItemType.SpecialBluePrintBox: ApplySpecialBluePrintBox(); break;
            case ItemType.OneBox: ApplyOneBoxByGas(); break;
            case ItemType.RateDisplay: ApplyRateDisplay(data); break;
            case ItemType.Chest: ApplyChest(data); break;
        }

        // The special box is left out here because its own effect raises BuySpecialBox.
        if (data.paymentType == PaymentType.Diamond && data.ItemType != ItemType.SpecialBluePrintBox)
        {
            dispatcher.Dispatch(GameEvent.RewardItem, data);
        }
    }

    /// <summary>
    /// Scans for the first room with this ID. An unknown ID is logged and gives null, which callers
    /// treat as "skip this room", so the other IDs of the item still apply.
    /// </summary>
    private IRoomData? Room(int id)
    {
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.model.Info.ID == id)
            {
                return pair.model;
            }
        }

        Debugger.LogError($"Shop item names room {id}, which no room has.");
        return null;
    }

    /// <summary>
    /// Only the first entry is tested: -1 there means every room. An empty list is not "all rooms"
    /// and leaves the per-room loops with nothing to do.
    /// </summary>
    private static bool AllRooms(ItemData data) => data.RoomID.Count > 0 && data.RoomID[0] == -1;

    /// <summary>
    /// Only the first ID in RoomID is used; further ones are ignored.
    /// </summary>
    public void ApplyForAutoCollectProduction(ItemData data)
    {
        if (data.RoomID.Count == 0 || Room(data.RoomID[0]) is not { } room)
        {
            return;
        }

        room.AutoCollectProduction = true;
        // Room returns the model alone, so a second pass finds the view paired with it. The flag
        // stays set even when the pair has no RoomView to update.
        foreach (var pair in roomViewModelCollection)
        {
            if (ReferenceEquals(pair.model, room) && pair.view is RoomView view)
            {
                view.ShowCharacter(true);
                view.FirstEnableSurvivorAnimation();
                view.autoCollectProductionSignal.Dispatch();
            }
        }
    }

    public void ApplyForCollectSurvivorWithoutRestart() =>
        changeSurvivorSignal.Dispatch(ZombieMath.NumberOfSurvivorCanBeCollected(playerData));

    public void ApplyForProfitBonus(ItemData data)
    {
        var bonus = playerData.Bonus;
        // A diamond purchase raises the permanent bonus for the whole shelter and returns, so
        // RoomID plays no part in it.
        if (data.paymentType == PaymentType.Diamond)
        {
            // The permanent bonus grows additively from 1: x3 takes it to 3, a second x3 to 6.
            bonus.PermamentProfitBonus += bonus.PermamentProfitBonus == 1f ? data.ItemValue - 1f : data.ItemValue;
            RoomEconomy.RecomputeAll(roomViewModelCollection, playerData, RoomFigures.Revenue);
            dispatcher.Dispatch(GameEvent.PermamentProfitBonus);
            return;
        }

        // Unlike the permanent bonus, this one compounds: from 1, a x2 item and then a x3 item
        // give 6.
        if (AllRooms(data))
        {
            bonus.ProfitBonus *= data.ItemValue;
            RoomEconomy.RecomputeAll(roomViewModelCollection, playerData, RoomFigures.Revenue);
            return;
        }

        foreach (var id in data.RoomID)
        {
            if (Room(id) is { } room)
            {
                room.ProfitBonus *= data.ItemValue;
                RoomEconomy.Recompute(room, playerData, RoomFigures.Revenue);
            }
        }
    }

    public void ApplyForLoadingTimeBonus(ItemData data)
    {
        if (AllRooms(data))
        {
            playerData.Bonus.LoadingTimeBonus *= data.ItemValue;
            RoomEconomy.RecomputeAll(roomViewModelCollection, playerData, RoomFigures.LoadingTime);
            return;
        }

        foreach (var id in data.RoomID)
        {
            if (Room(id) is { } room)
            {
                // The value divides the room's factor: from 1, an item of value 2 leaves 0.5.
                room.LoadingTimeBonus /= data.ItemValue;
                RoomEconomy.Recompute(room, playerData, RoomFigures.LoadingTime);
            }
        }
    }

    public void ApplySurvivorProductiveBonus(ItemData data)
    {
        var bonus = playerData.Bonus;
        bonus.SurvivorProfitBonus += data.ItemValue;
        // The total is derived from playerData, so it must follow the raised SurvivorProfitBonus
        // and precede the revenue recompute.
        bonus.TotalSurivorProfitBonus = ZombieMath.TotalSurvivorProfitBonus(playerData);
        RoomEconomy.RecomputeAll(roomViewModelCollection, playerData, RoomFigures.Revenue);
    }

    /// <summary>
    /// Adds to each listed room's bonus and refreshes its price only. There is no all-rooms case
    /// here: -1 would be looked up as an ordinary room ID.
    /// </summary>
    public void ApplyRoomLeveUpBonus(ItemData data)
    {
        foreach (var id in data.RoomID)
        {
            if (Room(id) is { } room)
            {
                room.LevelUpPriceUpgradeBonus += data.ItemValue;
                RoomEconomy.Recompute(room, playerData, RoomFigures.Price);
            }
        }
    }

    /// <summary>
    /// The cast drops the fraction, so 1.9 is dispatched as 1.
    /// </summary>
    public void ApplyMoveClock(ItemData data) => passingTimeSignal.Dispatch((int)data.ItemValue);

    /// <summary>
    /// The level rises by one per purchase while the distance bonus compounds: two x2 items take it
    /// from 1 to 4.
    /// </summary>
    public void ApplyCarUpgrade(ItemData data)
    {
        var car = playerData.Car;
        car.Level += 1;
        car.DistanceBonus *= data.ItemValue;
    }

    /// <summary>
    /// The bonus is replaced, not compounded: after an item of value 3 it is 3, or 6 with
    /// IsApplyFogAway set, whatever it was before. The flag is read at the moment of purchase.
    /// </summary>
    public void ApplyTapUpgrade(ItemData data)
    {
        var tap = playerData.Tap;
        tap.Level += 1;
        tap.ProfitBonus = playerData.Bonus.IsApplyFogAway ? data.ItemValue * 2f : data.ItemValue;
    }

    public void ApplyThreeBoxes() => ServiceLocator.Get<SignalManager>().changeToolboxSignal.Dispatch(3);

    /// <summary>
    /// The counter goes up before the event, so a listener reads a total that includes this box.
    /// </summary>
    public void ApplySpecialBluePrintBox()
    {
        playerData.OtherInfo.TotalSpecialBoxOpened += 1;
        dispatcher.Dispatch(GameEvent.BuySpecialBox);
    }

    public void ApplyOneBoxByGas()
    {
        ServiceLocator.Get<SignalManager>().changeToolboxSignal.Dispatch(1);
        playerData.OtherInfo.TotalOneBoxGasOpened += 1;
    }

    /// <summary>
    /// Shares ProfitBonus with the per-room profit items, so the two kinds multiply together. The
    /// event follows the loop, when the revenue of the rooms is already recomputed.
    /// </summary>
    public void ApplyRateDisplay(ItemData data)
    {
        foreach (var id in data.RoomID)
        {
            if (Room(id) is { } room)
            {
                room.ProfitBonus *= data.ItemValue;
                RoomEconomy.Recompute(room, playerData, RoomFigures.Revenue);
            }
        }

        dispatcher.Dispatch(GameEvent.ShowRevenueRate, data);
    }

    public void ApplyChest(ItemData data)
    {
        var other = playerData.OtherInfo;
        // Halves round to the even neighbour: 1.5 and 2.5 both select case 2. A result outside 1
        // to 3 counts and opens nothing.
        switch ((int)Math.Round(data.ItemValue, MidpointRounding.ToEven))
        {
            case 1:
                other.NumberOfCommonChestBought += 1;
                // Caption and zero price must both match for the chest to count as the free one.
                // The time is stored before the event, so listeners read the new value.
                if (data.Description == UIItemElementMediator.CommonChestCaption && data.Price == 0)
                {
                    playerData.Detail.lastTimeGetFreeChest = KelvaneDateTime.NowTicks;
                    dispatcher.Dispatch(GameEvent.OnGetFreeChest);
                }

                openChestSignal.Dispatch(ChestType.Common, false);
                break;
            case 2:
                other.NumberOfRareChestBought += 1;
                openChestSignal.Dispatch(ChestType.Rare, false);
                break;
            case 3:
                other.NumberOfLegendaryChestBought += 1;
                openChestSignal.Dispatch(ChestType.Legendary, false);
                break;
        }
    }
}
