/*
 * Keeps the HUD upgrade button in step with the wallet and the shop. Wallet events reach
 * UIUpgradeMediator, which only notes the currency asked about; its one watcher coroutine looks at
 * the shop's cells a frame later and stores the result in a flag per currency. A check that finds
 * something to buy starts the pulse through UIUpgradeView, which enables UpgradePulse; a check
 * that finds nothing stops it only when all three flags are clear. A click also stops the pulse,
 * then leads to the shop's gas tab and moves the game state from Normal to Upgrade.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The attention pulse of the HUD upgrade button: its icon breathes while the component is enabled.</summary>
public class UpgradePulse : Component
{
    /// <summary>
    /// Seconds for one full scale cycle; the tilt in Update takes twice as long, 1.8 s.
    /// </summary>
    public const float Period = 0.9f;
    public const float Amplitude = 0.12f;

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // The scale swings between 0.88 and 1.12. At _t = 0.225, a quarter of Period, the sine is
        // 1 and s is 1.12, while the tilt, at half the speed, is only at 6 × sin 45°, about 4.24.
        var s = 1f + (Amplitude * MathF.Sin(_t * MathF.Tau / Period));
        Node.LocalScale = new Vector2(s, s);
        Node.LocalRotation = 6f * MathF.Sin(_t * MathF.Tau / (Period * 2f));
    }
}

/// <summary>The bottom bar's upgrade button: opens the shop on the gas tab and pulses while an item is affordable.</summary>
public class UIUpgradeView : HUDSlideButtonView
{
    public const float ShownY = -5f;
    public const float HiddenY = -20f;
    public const float SlideSeconds = 0.456f;
    public static readonly Vector2 RestPosition = new(10.83f, -47.6f);

    public Button upgradeItem = null!;
    public UpgradePulse buttonAnim = null!;
    public Node starFX = null!;

    protected override Button EnableButton => upgradeItem;

    /// <summary>Where the animated part rests when the pulse stops, in its parent's space.</summary>
    public Vector2 animRest = Vector2.Zero;

    public void ShowAnimation(bool show)
    {
        buttonAnim.Enabled = show;
        if (!show)
        {
            // The pulse stops at whatever size and tilt its last Update gave, so the rest pose has
            // to be put back by hand.
            buttonAnim.Node.LocalPosition = animRest;
            buttonAnim.Node.LocalRotation = 0f;
            buttonAnim.Node.LocalScale = Vector2.One;
            starFX.SetActive(false);
        }
        else
        {
            starFX.SetActive(true);
        }
    }

    public bool IsPulsing => buttonAnim.Enabled;

    public override void Appear(bool isOn)
    {
        // Being asked to appear is not enough: while IsEnable is false the button goes to HiddenY
        // even with isOn true.
        var show = isOn && IsEnable;
        // A slide still running is killed first, or a quick show and hide would leave two moves
        // pulling at the same Y.
        Tweens.Kill(Node);
        Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, show ? ShownY : HiddenY), SlideSeconds).SetEase(show ? Ease.OutBack : Ease.InBack);
    }

    protected override void Start()
    {
        base.Start();
        clickSignal = new ButtonClickSignal();
        RegisterAndAppear(ButtonState.Upgrade, StoredUnlock());
    }

    /// <summary>
    /// With no ButtonEnableData registered the button counts as unlocked; otherwise its
    /// upgradeButton value decides.
    /// </summary>
    public static bool StoredUnlock() => !ServiceLocator.IsSet<ButtonEnableData>() || ServiceLocator.Get<ButtonEnableData>().upgradeButton;
}

public class UIUpgradeMediator : EventMediator
{
    [Inject] public UIUpgradeView view { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState state { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    /// <summary>
    /// Result of the last gas check. Like the two flags below, it keeps its value until its own
    /// currency is checked again.
    /// </summary>
    public bool gasShop;
    public bool survivorShop;
    public bool diamondShop;

    public override void OnRegister()
    {
        Listen(view.upgradeItem, OnClick);
        Listen(GameEvent.UpdateGas, OnUpdateGas);
        Listen(GameEvent.UpdateSurvivor, OnUpdateSurvivor);
        Listen(GameEvent.UpdateDiamond, OnUpdateDiamond);
        Listen(GameEvent.UnlockRoomSuccess, () =>
        {
            OnUpdateGas();
            OnUpdateSurvivor();
            OnUpdateDiamond();
        });
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        ServiceLocator.Set(this);
        view.ShowAnimation(false);
    }

    public override void OnRemove()
    {
        // Removes the registration only if it is still this instance's own; a newer mediator that
        // has called Set in the meantime stays reachable.
        if (ServiceLocator.IsSet<UIUpgradeMediator>() && ReferenceEquals(ServiceLocator.Get<UIUpgradeMediator>(), this))
        {
            ServiceLocator.Unset<UIUpgradeMediator>();
        }
    }

    private void OnLoadDataSuccess()
    {
        // Must come before Appear, which combines its argument with IsEnable and would otherwise
        // use the value from before the load.
        view.IsEnable = UIUpgradeView.StoredUnlock();
        if (state.currentState == GameState.Normal)
        {
            view.Appear(view.IsEnable);
        }

        OnUpdateGas();
        OnUpdateSurvivor();
        OnUpdateDiamond();
    }

    public void ShowAnim() => view.ShowAnimation(true);

    public void DisableAnimation()
    {
        // One currency running out must not stop a pulse that another still justifies: with
        // gasShop false but diamondShop true, nothing changes here.
        if (!gasShop && !survivorShop && !diamondShop)
        {
            view.ShowAnimation(false);
        }
    }

    // Wallet events come many times a second; one watcher looks at the cells at the next frame for every currency
    // asked since, so a gas change allocates nothing (a routine per event would).
    private bool _gasAsked;
    private bool _survivorAsked;
    private bool _diamondAsked;
    /// <summary>
    /// Turns true with the first request and stays so, which keeps it to one Watch coroutine; later
    /// requests only set their flag.
    /// </summary>
    private bool _watching;

    public void OnUpdateGas() => Ask(ref _gasAsked);

    public void OnUpdateSurvivor()
    {
        // Survivor requests are dropped while no shop is registered or it has no survivor cells,
        // so survivorShop then keeps its last value.
        if (ServiceLocator.IsSet<UIShopMediator>() && ServiceLocator.Get<UIShopMediator>().survivorItemViewCollection.Count > 0)
        {
            Ask(ref _survivorAsked);
        }
    }

    public void OnUpdateDiamond() => Ask(ref _diamondAsked);

    private void Ask(ref bool asked)
    {
        asked = true;
        if (!_watching)
        {
            StartWatching();
        }
    }

    // Kept apart from Ask: the closure it makes must not be allocated on every request.
    private void StartWatching()
    {
        _watching = true;
        var handle = routineRunner.StartCoroutine(Watch());
        // Watch loops without end, so its stop is tied to the mediator's removal.
        ReleaseOnRemove(() => routineRunner.StopCoroutine(handle));
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            // The shop's cells take their new marks in the same dispatch; look once they have.
            yield return null;
            if (_gasAsked)
            {
                // Cleared before the check, so a request raised while Check runs is kept for a
                // later pass. Ten gas events within one frame still lead to a single Check.
                _gasAsked = false;
                Check(PaymentType.Gas);
            }

            if (_survivorAsked)
            {
                _survivorAsked = false;
                Check(PaymentType.Survivor);
            }

            if (_diamondAsked)
            {
                _diamondAsked = false;
                Check(PaymentType.Diamond);
            }
        }
    }

    /// <summary>One currency's check at the end of the frame, as a routine of its own.</summary>
    public IEnumerator CheckAvaiableItemToBuy(PaymentType paymentType)
    {
        // Waits a frame as Watch does, but neither reads nor clears the asked flags.
        yield return null;
        Check(paymentType);
    }

    /// <summary>Sets that currency's flag from the shop's cells and switches the pulse.</summary>
    public void Check(PaymentType paymentType)
    {
        // With no shop there are no cells to judge, so both the flag and the pulse stay as they
        // are.
        if (!ServiceLocator.IsSet<UIShopMediator>())
        {
            return;
        }

        var shop = ServiceLocator.Get<UIShopMediator>();
        var cells = paymentType switch
        {
            PaymentType.Gas => shop.gasItemViewCollection,
            PaymentType.Survivor => shop.survivorItemViewCollection,
            _ => shop.diamondItemViewCollection,
        };
        // One matching cell is enough, hence the early break. For diamonds the value found here is
        // replaced in the switch below.
        var any = false;
        foreach (var cell in cells)
        {
            if (cell.Node.ActiveSelf && cell.GetState() && cell.itemData != null)
            {
                any = true;
                break;
            }
        }

        switch (paymentType)
        {
            case PaymentType.Gas:
                gasShop = any;
                break;
            case PaymentType.Survivor:
                survivorShop = any;
                break;
            default:
                // Diamond cells show no overlay, so their price colour does not tell; affordability is tested here,
                // and only once the tutorial is over.
                any = ShellGates.TutorialIsDone() && AnyDiamondAffordable(shop);
                diamondShop = any;
                break;
        }

        if (any)
        {
            view.ShowAnimation(true);
        }
        else
        {
            DisableAnimation();
        }
    }

    private bool AnyDiamondAffordable(UIShopMediator shop)
    {
        var diamonds = playerModel.Detail.diamond;
        foreach (var cell in shop.diamondItemViewCollection)
        {
            // A cell counts only if all four hold: it is active, has item data, the balance covers
            // its price, and its price label has the AffordableDiamondPrice colour. The colour is
            // read from the label, so the answer also depends on the cell having been painted.
            if (cell.Node.ActiveSelf && cell.itemData is { } item && Wallet.CoversDiamonds(diamonds, new Kelvane.Big.BigDouble(item.Price))
                && cell.lbPrice.Color == UIItemElementView.AffordableDiamondPrice)
            {
                return true;
            }
        }

        return false;
    }

    public void OnClick()
    {
        if (!view.IsEnable)
        {
            return;
        }

        if (state.currentState == GameState.Normal)
        {
            // The currency flags are left alone, so the next Check that finds something affordable
            // starts the pulse again.
            view.ShowAnimation(false);
            if (ServiceLocator.IsSet<ShopViewToggleGroup>())
            {
                ServiceLocator.Get<ShopViewToggleGroup>().ActiveGasView();
            }

            if (popupController.PopupDict.ContainsKey(GamePopup.Shop))
            {
                popupController.Open(GamePopup.Shop);
            }

            ServiceLocator.Get<ButtonController>().OpenAllButton(false);
            // Set before the dispatch, so listeners that read state.currentState already see
            // Upgrade, the same value the event carries.
            state.currentState = GameState.Upgrade;
            dispatcher.Dispatch(GameEvent.ChangeGameState, state.currentState);
        }

        // Sent for each click on an enabled button, also in states other than Normal, where the
        // shop is not opened.
        view.clickSignal?.Dispatch();
    }
}
