using System.Numerics;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The taps of one card cell: the cell itself (its menu or the upgrade button), use or remove, info, upgrade, and the
/// developer long press. Every tap of a cell is handled here.
/// </summary>
public class InventoryItemMediator : EventMediator
{
    public const float MenuTopY = -19.1f;
    public const float ScrollSeconds = 0.5f;
    public const float DevPressSeconds = 1f;

    [Inject] public InventoryItemView view { get; set; } = null!;
    [Inject] public EquipWeaponAndAbilitySignal equipWeaponAndAbilitySignal { get; set; } = null!;
    [Inject] public ChangeWeaponAndAblityCardQuantitySignal changeWeaponAndAblityCardQuantitySignal { get; set; } = null!;

    static InventoryItemMediator() => GameStatics.Register(() => currentItem = null);

    /// <summary>The cell a card popup (information, equip confirmation, upgrade) was opened for.</summary>
    public static InventoryItemMediator? currentItem { get; set; }

    public override void OnRegister()
    {
        Listen(view.btnItem, OnItemClick);
        Listen(view.btnUse, OnUseClick);
        Listen(view.btnInfo, OnInfoClick);
        Listen(view.btnUpGrade, OnUpgradeClick);
        if (GlobalSettings.allowCheat)
        {
            view.btnItem.LongPressSeconds = DevPressSeconds;
            ListenLongPress(view.btnItem, OnDevLongPress);
        }
    }

    public void OnItemClick()
    {
        var chosen = InventoryItemView.choosedItem;
        if (chosen != null)
        {
            chosen.DisableOption();
            InventoryItemView.choosedItem = null;
        }

        var card = view.data;
        if (card == null)
        {
            return;
        }

        if (card.Level == 0)
        {
            dispatcher.Dispatch(GameEvent.OnClickOnLockItem, card);
            return;
        }

        if (card.isNew)
        {
            card.isNew = false;
            view.newItemNote.SetActive(false);
        }

        InventoryItemView.choosedItem = view;
        view.Raise(true);
        if (InventoryItemView.CanUpgrade(card))
        {
            view.ShowUpGradeButton(true);
        }
        else
        {
            view.ShowUseAndInfoPopup(true);
        }

        BringIntoView();
    }

    public void OnUseClick()
    {
        var card = view.data;
        var room = RoomView.currentRoomView;
        if (card == null || room == null)
        {
            Close();
            return;
        }

        var roomNumber = room.RoomID + 1;
        if (card.roomIdEquip == roomNumber)
        {
            dispatcher.Dispatch(GameEvent.RemoveWeaponOrAbility, card);
            if (card.isWeapon)
            {
                room.RemoveWeapon();
            }
            else
            {
                room.RemoveAbility();
                dispatcher.Dispatch(GameEvent.OnRemoveAbility, card);
            }

            dispatcher.Dispatch(GameEvent.OnCardQuantityChange, card.Name);
            dispatcher.Dispatch(GameEvent.UseWeaponAndAbility, null);
        }
        else if (card.roomIdEquip == 0)
        {
            UseItem();
        }
        else
        {
            currentItem = this;
            dispatcher.Dispatch(GameEvent.ShowEquipWeaponAndAbilityConfirm, card);
        }

        Close();
    }

    /// <summary>Use or remove, as the cell's menu offers it.</summary>
    public void OnButtonUseOrRemoveClick() => OnUseClick();

    /// <summary>Equips the cell's card to the room the inventory shows (moving it from another room).</summary>
    public void UseItem()
    {
        if (view.data is not { } card || RoomView.currentRoomView is not { } room)
        {
            return;
        }

        equipWeaponAndAbilitySignal.Dispatch(card.Name, room.RoomID + 1);
        dispatcher.Dispatch(card.isWeapon ? GameEvent.OnEquipWeapon : GameEvent.OnEquipAbility, card.Name);
    }

    public void OnInfoClick()
    {
        currentItem = this;
        dispatcher.Dispatch(GameEvent.ShowWeaponAndAbilityInfoPopup, view.data);
        Close();
    }

    public void OnUpgradeClick()
    {
        var card = view.data;
        if (card == null || !InventoryItemView.CanUpgrade(card))
        {
            return;
        }

        currentItem = this;
        card.Cards -= InventoryItemView.NeedOf(card);
        card.Level += 1;
        view.ShowUpGradeButton(false);
        view.Init(card);
        dispatcher.Dispatch(GameEvent.OnCardQuantityChange, card.Name);
        dispatcher.Dispatch(GameEvent.OnUpgradeItem, card);
    }

    /// <summary>Developer only: a long press gives the card its first card, or the cards of its next level.</summary>
    public void OnDevLongPress()
    {
        if (view.data is not { } card)
        {
            return;
        }

        var cards = card.Level == 0 ? 1 : InventoryItemView.NeedOf(card);
        changeWeaponAndAblityCardQuantitySignal.Dispatch(card.Name, cards);
    }

    private void Close()
    {
        view.DisableOption();
        if (ReferenceEquals(InventoryItemView.choosedItem, view))
        {
            InventoryItemView.choosedItem = null;
        }
    }

    /// <summary>A menu opened low in the grid scrolls the grid up so that the menu shows.</summary>
    private void BringIntoView()
    {
        var scroll = view.Node.GetComponentInParent<ScrollView>();
        if (scroll?.Content == null)
        {
            return;
        }

        var y = view.Node.LocalPosition.Y + scroll.Offset.Y;
        if (y < MenuTopY)
        {
            scroll.ScrollTo(scroll.Offset + new Vector2(0f, MenuTopY - y), ScrollSeconds);
        }
    }
}
