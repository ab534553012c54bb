/*
 * Shows one shop cell and turns clicks on it into purchases, confirmations or chest information.
 * The view draws the item's price, icon and affordability, while its mediator decides what a click
 * does and runs the free chest's countdown. The two reach each other through view.mediator, and
 * either the item or the mediator may arrive first, so both Init and OnRegister start the free
 * chest. The countdown lives in one time field that a coroutine lowers each second and that a
 * pause recalculates from the stored time of the last free chest.
 */
using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>One shop cell: icon, caption, price with its currency, and whether the player can afford it.</summary>
public class UIItemElementView : View
{
    public const string FreeTextKey = "TID_TEXT_FREE";
    public static readonly Color AffordableDiamondPrice = Color.White;
    public static readonly Color ShortDiamondPrice = Color.FromHex("#ff3631");

    public int itemID;
    public ItemData? itemData;
    public Label lbDescription = null!;
    public Label lbPrice = null!;
    public Label? lbCurrentMultiplier;
    public Button btnBuyItem = null!;
    public Button btnInfo = null!;
    public SpriteRenderer itemIcon = null!;
    public SpriteRenderer? spBackground;
    public SpriteRenderer paymentTypeIcon = null!;
    public Node disableState = null!;
    public Label lbFreeChestCoolDown = null!;

    /// <summary>The cell's mediator, set when it registers; the free chest's rule lives there.</summary>
    public UIItemElementMediator? mediator;

    public void Init(ItemData item)
    {
        itemData = item;
        SetPrice(ZombieMath.ConvertToWackyString(item.BigPrice, 2), item.paymentType);
        // The match is case-sensitive, so "Common chest" counts as a chest and "Chest" would not.
        // Chest cells keep the icon and caption they already have, and only they show the info
        // button.
        var chest = item.Description.Contains("chest", StringComparison.Ordinal);
        if (!chest)
        {
            SetIcon(item.Icon);
            lbDescription.Text = item.Description;
        }

        if (item.Description == UIItemElementMediator.CommonChestCaption)
        {
            // Comes after SetPrice because it replaces the catalogue price with the free or the
            // cooldown price. Before the mediator registers this is skipped, and OnRegister does
            // it instead.
            mediator?.InitFreeChest();
        }

        itemID = item.ID;
        btnInfo.Node.SetActive(chest);
    }

    public void SetPrice(string price, PaymentType payment)
    {
        // The comparison is with the exact text "0", so callers have to pass a free price in that
        // form.
        lbPrice.Text = price == "0" ? Localization.Get(FreeTextKey) : price;
        switch (payment)
        {
            case PaymentType.Diamond:
                paymentTypeIcon.SpriteName = IconName.Diamond;
                SetBackground("upgradeIcon_diamond_background");
                break;
            case PaymentType.Survivor:
                paymentTypeIcon.SpriteName = IconName.Survivor;
                SetBackground("upgradeIcon_survivor_background");
                break;
            case PaymentType.Gas:
                paymentTypeIcon.SpriteName = IconName.Gas;
                SetBackground("upgradeIcon_gas_background");
                break;
        }
    }

    private void SetBackground(string sprite)
    {
        if (spBackground != null)
        {
            spBackground.SpriteName = sprite;
        }
    }

    /// <summary>
    /// Spaces around the catalogue's icon name are cut off so that they don't become part of the
    /// sprite name.
    /// </summary>
    public void SetIcon(string iconName) => itemIcon.SpriteName = iconName.Trim();

    public void SetEnableState()
    {
        // Diamond cells show affordability by the colour of the price and leave the overlay alone;
        // the other currencies switch the overlay. The choice reads itemData, so the item must be
        // set before the state.
        if (itemData?.paymentType == PaymentType.Diamond)
        {
            lbPrice.Color = AffordableDiamondPrice;
        }
        else if (disableState.ActiveSelf)
        {
            disableState.SetActive(false);
        }
    }

    public void SetDisableState()
    {
        if (itemData?.paymentType == PaymentType.Diamond)
        {
            lbPrice.Color = ShortDiamondPrice;
        }
        else if (!disableState.ActiveSelf)
        {
            disableState.SetActive(true);
        }
    }

    /// <summary>True when the not-affordable overlay is hidden.</summary>
    public bool GetState() => !disableState.ActiveSelf;

    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        // The pause flag is not looked at, so the countdown is recalculated on entering a pause as
        // well as on leaving it.
        mediator?.CatchUpCountDown();
    }
}

/// <summary>Buys the cell's item (asking first where survivors are at stake) and runs the free chest's countdown.</summary>
public class UIItemElementMediator : EventMediator
{
    public const int COMMON_CHEST_PRICE = 50;
    public const int COMMON_CHEST_FREE_PRICE = 0;
    public const string CommonChestCaption = "Common chest";
    public const string PermanentProfitCaption = "Permanent profit x3";
    public const string MultiplierKey = "TID_UPGRADEITEM_MULTIPLIE";

    /// <summary>The share of the survivors held from which a survivor price asks first (single precision).</summary>
    public const float SpendConfirmShare = 0.3f;

    /// <summary>
    /// Shared by the running coroutine, which subtracts from it, and CatchUpCountDown, which
    /// overwrites it.
    /// </summary>
    private TimeSpan _countDownTime;
    private RoutineHandle _countDown;

    [Inject] public UIItemElementView view { get; set; } = null!;
    [Inject] public BuyItemSignal buyItemSignal { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public TimeSpan CountDownTime => _countDownTime;

    public override void OnRegister()
    {
        view.mediator = this;
        Listen(view.btnBuyItem, OnClick);
        Listen(view.btnInfo, OnBtnInfoClick);
        // If the item is not there yet, the later Init reaches this mediator through
        // view.mediator.
        if (view.itemData != null)
        {
            CurrentMultiplier();
            if (view.itemData.Description == CommonChestCaption)
            {
                InitFreeChest();
            }
        }

        Listen(GameEvent.PermamentProfitBonus, CurrentMultiplier);
        Listen(GameEvent.OnGetFreeChest, InitFreeChest);
        // The handle is read when the cell is removed, not now, so the countdown stopped is the
        // latest one started.
        ReleaseOnRemove(() => routineRunner.StopCoroutine(_countDown));
    }

    public void OnClick()
    {
        var item = view.itemData;
        if (item == null)
        {
            return;
        }

        // Tested before the spending share, so this item type gets the survivor panel whatever it
        // costs.
        if (item.ItemType == ItemType.CollectSurvivorWithoutRestart)
        {
            ServiceLocator.Get<UIShopMediator>().view.survivorConfirm.Open(item);
            return;
        }

        // With 1000 survivors held, a price of 299 is bought at once and 301 asks first. With none
        // held, every survivor price of zero or more asks.
        if (NeedsSpendConfirm(item, playerModel.Detail.survivor))
        {
            // Set before the popup opens, because its Open reads the item to work out the profit
            // after the purchase.
            ServiceLocator.Get<SpendSurvivorConfirmMediator>().itemdata = item;
            popupController.Open(GamePopup.SpendSurvivorConfirm);
            return;
        }

        buyItemSignal.Dispatch(item);
    }

    /// <summary>A survivor price of 30 % or more of the survivors held asks first.</summary>
    public static bool NeedsSpendConfirm(ItemData item, BigDouble survivors) =>
        item.paymentType == PaymentType.Survivor && item.BigPrice >= survivors * (double)SpendConfirmShare;

    /// <summary>
    /// Matching is case-sensitive, and a caption with neither word counts as Legendary.
    /// </summary>
    public static ChestType ChestTypeOf(string caption) =>
        caption.Contains("Common", StringComparison.Ordinal) ? ChestType.Common
        : caption.Contains("Rare", StringComparison.Ordinal) ? ChestType.Rare
        : ChestType.Legendary;

    public void OnBtnInfoClick()
    {
        if (view.itemData == null)
        {
            return;
        }

        if (ServiceLocator.IsSet<ChestInfoView>())
        {
            ServiceLocator.Get<ChestInfoView>().OnInfoButton(ChestTypeOf(view.itemData.Description), view.btnInfo);
        }
    }

    public void CurrentMultiplier()
    {
        var label = view.lbCurrentMultiplier;
        if (label == null || view.itemData == null)
        {
            return;
        }

        // Cells can be refilled with another item, so the label is hidden again whenever the
        // caption is not this one.
        if (view.itemData.Description == PermanentProfitCaption)
        {
            label.Node.SetActive(true);
            label.Text = string.Format(CultureInfo.InvariantCulture, Localization.Get(MultiplierKey), playerModel.Bonus.PermamentProfitBonus);
        }
        else
        {
            label.Node.SetActive(false);
        }
    }

    public void InitFreeChest()
    {
        var item = view.itemData;
        if (item == null || item.Description != CommonChestCaption)
        {
            return;
        }

        // A countdown still running must end first; two of them would both subtract from
        // _countDownTime and the clock would run at double speed.
        routineRunner.StopCoroutine(_countDown);
        var elapsed = KelvaneDateTime.GetLastSeconds(playerModel.Detail.lastTimeGetFreeChest);
        // When no shop mediator is registered the shop is null, and only this cell is updated.
        var shop = ServiceLocator.IsSet<UIShopMediator>() ? ServiceLocator.Get<UIShopMediator>().view : null;
        if (elapsed >= ZombieGameConstant.FreeNormalChest)
        {
            MakeFree(item, shop);
            return;
        }

        view.lbFreeChestCoolDown.Node.Parent!.SetActive(true);
        shop?.OnFreeChest(false);
        // Both price fields are kept equal because readers differ: Init takes BigPrice, while the
        // shop's diamond check takes Price.
        item.BigPrice = new BigDouble(COMMON_CHEST_PRICE);
        item.Price = COMMON_CHEST_PRICE;
        view.SetPrice(COMMON_CHEST_PRICE.ToString(CultureInfo.InvariantCulture), PaymentType.Diamond);
        if (!Wallet.CoversDiamonds(playerModel, new BigDouble(COMMON_CHEST_PRICE)))
        {
            view.SetDisableState();
        }

        // Rounded up so that the clock doesn't run out early: 90.2 seconds left start it at 91.
        _countDownTime = TimeSpan.FromSeconds(Math.Ceiling(ZombieGameConstant.FreeNormalChest - elapsed));
        _countDown = routineRunner.StartCoroutine(FreeChestCoolDown());
    }

    /// <summary>
    /// Reached both when the waiting time has already passed and when the countdown runs out. The
    /// "0" makes SetPrice show the free text.
    /// </summary>
    private void MakeFree(ItemData item, UIShopView? shop)
    {
        item.BigPrice = new BigDouble(COMMON_CHEST_FREE_PRICE);
        item.Price = COMMON_CHEST_FREE_PRICE;
        view.SetPrice("0", PaymentType.Diamond);
        view.lbFreeChestCoolDown.Node.Parent!.SetActive(false);
        shop?.OnFreeChest(true);
    }

    /// <summary>
    /// Hours come from the whole span, so 26 hours, 5 minutes and 9 seconds give "26:05:09" and no
    /// day is lost.
    /// </summary>
    public static string CountDownText(TimeSpan t) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", ((int)t.TotalHours).ToString("D2", CultureInfo.InvariantCulture),
            t.Minutes.ToString("D2", CultureInfo.InvariantCulture), t.Seconds.ToString("D2", CultureInfo.InvariantCulture));

    private IEnumerator FreeChestCoolDown()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            view.lbFreeChestCoolDown.Text = CountDownText(_countDownTime);
            // The text is written before this test, so a start at 3 seconds shows 3, 2, 1 and 0
            // with three waits, and the chest becomes free as zero appears.
            if (_countDownTime.TotalSeconds < 1)
            {
                break;
            }

            yield return wait;
            // Subtracts from the shared field instead of a local copy, so a value set by
            // CatchUpCountDown is picked up at the next tick.
            _countDownTime -= TimeSpan.FromSeconds(1);
        }

        if (view.itemData is { } item)
        {
            MakeFree(item, ServiceLocator.IsSet<UIShopMediator>() ? ServiceLocator.Get<UIShopMediator>().view : null);
        }
    }

    /// <summary>After a pause the countdown takes the time spent away from the stored time of the last free chest.</summary>
    public void CatchUpCountDown()
    {
        if (view.itemData?.Description != CommonChestCaption)
        {
            return;
        }

        var left = ZombieGameConstant.FreeNormalChest - KelvaneDateTime.GetLastSeconds(playerModel.Detail.lastTimeGetFreeChest);
        // Time away beyond the waiting period is held at zero. Only the field changes here; the
        // running coroutine notices it at its next tick and makes the chest free.
        _countDownTime = TimeSpan.FromSeconds(Math.Max(0, Math.Ceiling(left)));
    }
}
