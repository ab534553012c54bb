using System.Numerics;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Asks before a card equipped in another room moves to the room the inventory shows.</summary>
public class ConfirmationPopupView : EventView
{
    public const string ContentKey = "TID_POPUP_INVENTORY_CONFIRM_POPUP_CONTENT";

    public Label lbContent = null!;
    public Button btnYes = null!;
    public Button btnNo = null!;
    public InventoryItemView itemView = null!;

    public void DoApear(bool isOn) => CardPopupMotion.Appear(this, isOn, dispatcher);

    public void Init(IWeaponAndAbility data, string equipedRoom, string currentRoom)
    {
        itemView.Init(data);
        lbContent.Text = Localization.Format(ContentKey, data.DisplayName, equipedRoom, currentRoom);
    }
}

/// <summary>Opens on event 75 for the cell in <see cref="InventoryItemMediator.currentItem"/>; yes moves the card here.</summary>
public class ConfirmationPopupMediator : EventMediator
{
    [Inject] public ConfirmationPopupView view { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.ShowEquipWeaponAndAbilityConfirm, Apear);
        Listen(GameEvent.DisApearInventoryPopup, DisApear);
        Listen(view.btnYes, OnBtnYesClick);
        Listen(view.btnNo, OnBtnNoClick);
        view.Node.SetActive(false);
    }

    public void Apear()
    {
        if (InventoryItemMediator.currentItem?.view.data is not { } item || item.roomIdEquip < 1)
        {
            return;
        }

        view.DoApear(true);
        var index = item.roomIdEquip - 1;
        var equipedRoom = index < roomViewModelCollection.Count ? Localization.Get(roomViewModelCollection[index].model.Info.DisplayName) : "";
        var currentRoom = RoomView.currentRoomView?.roomModel is { } room ? Localization.Get(room.Info.DisplayName) : "";
        view.Init(item, equipedRoom, currentRoom);
    }

    public void OnBtnYesClick()
    {
        InventoryItemMediator.currentItem?.UseItem();
        DisApear();
    }

    public void OnBtnNoClick() => DisApear();

    public void DisApear() => view.DoApear(false);
}

/// <summary>How the small card popups over the inventory open (dim on, pop in) and close (dim off, shrink, hide).</summary>
public static class CardPopupMotion
{
    public const float Seconds = 0.24f;
    public const float ClosedScale = 0.5f;

    public static void Appear(View popup, bool isOn, IEventDispatcher dispatcher, Action? closed = null)
    {
        var node = popup.Node;
        Tweens.Kill(node);
        if (isOn)
        {
            node.SetActive(true);
            dispatcher.Dispatch(GameEvent.ShowInventoryFadeBackGround);
            node.LocalScale = new Vector2(ClosedScale);
            node.TweenScale(1f, Seconds).SetEase(Ease.OutBack);
            return;
        }

        // Closing runs on every tap of the dim background, shown or not; a hidden popup only forwards the dim's close.
        dispatcher.Dispatch(GameEvent.DisApearInventoryFadeBackGround);
        if (!node.ActiveSelf)
        {
            return;
        }

        node.TweenScale(ClosedScale, Seconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            node.SetActive(false);
            closed?.Invoke();
        });
    }
}
