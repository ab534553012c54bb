/*
 * Puts a confirmation step between a shop cell and the purchase signal, in two dialogs. One panel
 * is handed its item on opening, shows how many survivors would be gathered and brings the shop
 * back when it closes. The other is a registered popup whose item must be set before it opens; it
 * compares the survivor profit bonus before and after paying. Both keep the pending item in a
 * field and dispatch buyItemSignal only from the confirming button.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The panel that shows how many survivors "collect survivors" would gather, before buying it.</summary>
public class SurvivorConfirmPopup : Component
{
    public ItemData? survivorData;
    public Button btnClose = null!;
    public Button btnBuy = null!;
    public Button btnCancel = null!;
    public Label totalSurvivor = null!;

    private readonly Listeners _listeners = new(nameof(SurvivorConfirmPopup));

    public void Init()
    {
        _listeners.Listen(btnCancel, Close);
        _listeners.Listen(btnClose, Close);
        _listeners.Listen(btnBuy, BtnBuy_OnClick);
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _listeners.Release();
        base.OnDestroy();
    }

    /// <summary>
    /// The plural starts above 1, so both 0 and 1 read "Survivor" and 2 reads "Survivors".
    /// </summary>
    public static string SurvivorLine(BigDouble n) => ZombieMath.ConvertToWackyString(n, 2) + " " + (n > 1 ? "Survivors" : "Survivor");

    public void Open(ItemData data)
    {
        var signals = ServiceLocator.Get<SignalManager>();
        signals.popupController.CloseCurrentPopup(true);
        survivorData = data;
        totalSurvivor.Text = SurvivorLine(ZombieMath.NumberOfSurvivorCanBeCollected(signals.playerData));
        // The panel is not one of the controller's popups: closing the shop took the backdrop away, so it is brought
        // back for the panel (the shop that follows keeps it).
        if (ServiceLocator.IsSet<UIPopupPanelMediator>())
        {
            ServiceLocator.Get<UIPopupPanelMediator>().OnPopupOpen();
        }

        PopupController.OpenWithAnimate(Node);
    }

    public void BtnBuy_OnClick()
    {
        if (survivorData != null)
        {
            ServiceLocator.Get<SignalManager>().buyItemSignal.Dispatch(survivorData);
        }

        Close();
    }

    /// <summary>
    /// Both the cancelling buttons and a confirmed purchase end here, so the shop comes back in
    /// either case.
    /// </summary>
    public void Close()
    {
        PopupController.CloseWithAnimate(Node);
        ServiceLocator.Get<SignalManager>().popupController.Open(GamePopup.Shop);
    }
}

/// <summary>Popup 27: the survivor profit bonus now and after a purchase that spends many survivors.</summary>
public class SpendSurvivorConfirmView : View
{
    public Button btnNo = null!;
    public Button btnYes = null!;
    public Label lbCurrentProfit = null!;
    public Label lbProfitAfterPurchase = null!;
}

public class SpendSurvivorConfirmMediator : PopupMediator
{
    [Inject] public SpendSurvivorConfirmView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public BuyItemSignal buyItemSignal { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public ItemData? itemdata;

    public override GamePopup Name => GamePopup.SpendSurvivorConfirm;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnNo, No);
        Listen(view.btnYes, Yes);
        ServiceLocator.Set(this);
    }

    public override void OnRemove()
    {
        // Unset only when the registered instance is this one; otherwise removing an old mediator
        // would unregister a newer one that took its place.
        if (ServiceLocator.IsSet<SpendSurvivorConfirmMediator>() && ReferenceEquals(ServiceLocator.Get<SpendSurvivorConfirmMediator>(), this))
        {
            ServiceLocator.Unset<SpendSurvivorConfirmMediator>();
        }
    }

    /// <summary>
    /// The bonus is a fraction: 0.5 is scaled to 50 before it is rounded and formatted.
    /// </summary>
    public static string Percent(BigDouble value) => ZombieMath.ConvertToWackyString((value * 100).RoundSmall(ZombieMath.RoundingExponent), 2) + "%";

    public override void Open()
    {
        Node.SetActive(true);
        view.lbCurrentProfit.Text = Percent(playerData.Bonus.TotalSurivorProfitBonus);
        // Without an item the survivors held are used unchanged. With 1000 held, a price of 400
        // and a bonus of 0.02 per survivor, 600 remain and the label is built from 12, that is
        // 1200 %.
        var after = itemdata == null ? playerData.Detail.survivor : playerData.Detail.survivor - itemdata.BigPrice;
        view.lbProfitAfterPurchase.Text = Percent(after * (double)playerData.Bonus.SurvivorProfitBonus);
        base.Open();
    }

    public void Yes()
    {
        // Closes this popup and reopens the previous one before the purchase is dispatched; the
        // item survives this because No leaves the field alone.
        No();
        if (itemdata != null)
        {
            buyItemSignal.Dispatch(itemdata);
        }
    }

    public void No()
    {
        PopupController.CloseWithAnimate(Node);
        if (popupController.previousPopup != null)
        {
            popupController.Open(popupController.previousPopup);
        }
    }
}
