/*
 * Runs the variable shop's rotation, purchases and rewards. Opening the popup sets up each slot
 * through InitSlot, which draws a new offer when the old one is due, restores the saved one or
 * keeps the one shown, and then starts a countdown that later sets the slot up again. A purchase
 * goes through Buy: diamonds lead straight to OnBuySuccess, while a store purchase gets there when
 * OnIAPService is told of the product. OnBuySuccess grants the contents, counts the purchase and
 * refreshes the views. Dates, pack kinds and purchase counts live in the player's OtherInfo, and
 * dates are fractional day numbers as given by GetCurrentDay. LoadDataSuccess has to run before
 * offers are read, so Open and CurrentRecord call it themselves if needed.
 */
using System.Collections;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.IAP;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie.Offers;

/// <summary>
/// The variable shop (popup 28): two offer slots that rotate on the shop day (slot 1 every 3 days, slot 2 daily),
/// bought with diamonds or through the store. Offers change only while the popup sets a slot up.
/// </summary>
public class SaleOffPopUpMediator : PopupMediator
{
    /// <summary>
    /// The day offset is saved under this key, so renaming it loses the offset of existing
    /// installs.
    /// </summary>
    public const string CheatValueKey = "SaleOffCheatValue";
    /// <summary>
    /// 86,400 seconds of 10,000,000 ticks each.
    /// </summary>
    public const long TicksPerDay = 864_000_000_000L;
    public const float ChestOpenDelay = 1.5f;

    // Single precision on purpose: the refresh points sit where these floats put them.
    public static readonly float PSTValue = -7 / 24f;
    /// <summary>
    /// A third of a day is 08:00 on the shifted clock. With the zone's -7 hours that is 15:00 UTC,
    /// the moment a new shop day begins.
    /// </summary>
    public static readonly float refreshValue = 1 / 3f;

    [Inject] public SaleOffPopUpView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public ChangeToolboxSignal changeToolBoxSignal { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestsSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public ChangeWeaponAndAblityCardQuantitySignal changeWeaponAndAbilityCardQuantitySignal { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IStoreService store { get; set; } = null!;
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject] public RoomViewModelCollection rooms { get; set; } = null!;

    /// <summary>
    /// Holds the record each slot offers now. OnRegister gives it the player data and the random
    /// source, which must happen before Init.
    /// </summary>
    public readonly VariableShopData variableShopOfferData = new();

    /// <summary>
    /// The next-day control works only when a developer turns it on; the cheat flag is still set while the popup
    /// registers in every start, so it cannot decide this.
    /// </summary>
    public bool nextDayAllowed;

    /// <summary>
    /// Handles of the countdowns started while the popup is open, kept so that Close can stop them.
    /// </summary>
    private readonly List<RoutineHandle> _countdowns = new();
    /// <summary>
    /// Makes the catalogue's Init run once, however often the load event or an early caller gets to
    /// LoadDataSuccess.
    /// </summary>
    private bool _loaded;
    /// <summary>
    /// True from Open to Close. InitSlot starts a countdown only while it is set.
    /// </summary>
    private bool _open;

    public override GamePopup Name => GamePopup.SaleOff;

    /// <summary>
    /// Whole days added to the shop clock. It is read from the preferences on each use, so a change
    /// counts at once and outlives a restart.
    /// </summary>
    public static int cheatValue
    {
        get => Preferences.GetInt(CheatValueKey, 0);
        set => Preferences.SetInt(CheatValueKey, value);
    }

    /// <summary>
    /// Wires the popup once. The data object gets its player data and random source before the load
    /// event is listened to, because that event leads to its Init.
    /// </summary>
    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        variableShopOfferData.playerData = playerData;
        variableShopOfferData.random = random;
        Listen(GameEvent.LoadDataSuccess, LoadDataSuccess);
        Listen(view.detailView.btnBuy, OnButtonBuyClick);
        Listen(view.detailView.btnBack, OnButtonBackClick);
        Listen(view.btnDailyReward, OnButtonDailyRewardClick);
        Listen(view.btnGoToNextDay, OnGoToNextDayClick);
        Listen(view.slot1View.btnSlot, () => OnSlotClick(view.slot1View));
        Listen(view.slot2View.btnSlot, () => OnSlotClick(view.slot2View));
        Listen(GameEvent.IAPService, OnIAPService);
        view.btnGoToNextDay.Node.SetActive(false);
        view.typeOfPlayerText.Node.SetActive(false);
        // Clears the locator only if it still points at this instance; otherwise removing an old
        // mediator would unregister the one that replaced it.
        ReleaseOnRemove(() =>
        {
            if (ServiceLocator.IsSet<SaleOffPopUpMediator>() && ReferenceEquals(ServiceLocator.Get<SaleOffPopUpMediator>(), this))
            {
                ServiceLocator.Unset<SaleOffPopUpMediator>();
            }
        });
    }

    private PlayerOtherInformation Info => playerData.OtherInfo;

    public bool IsOpen => _open;

    /// <summary>Days since 0001-01-01 UTC on the clock that ignores device-time changes, shifted by the offset and zone.</summary>
    public static double GetCurrentDay() => (double)KelvaneDateTime.UtcNowTicks / TicksPerDay + cheatValue + (double)PSTValue;

    /// <summary>The latest refresh point not after <paramref name="day"/>.</summary>
    public static double LatestRefreshPoint(double day) => Math.Floor(day - refreshValue) + refreshValue;

    /// <summary>
    /// Prepares the catalogue on the first call and announces due offers on each call. It does not
    /// change an offer itself; that is left to InitSlot.
    /// </summary>
    public void LoadDataSuccess()
    {
        if (!_loaded)
        {
            variableShopOfferData.Init();
            _loaded = true;
        }

        var d = GetCurrentDay();
        // If slot 1's saved date lies in the future, as after losing a saved offset, whole days
        // are added until it no longer does. With a saved date of 100.33 and a current day of
        // 98.5, two steps lead to 100.5. The day is computed anew each time because it includes
        // the offset just changed.
        while (GetCurrentDay() < Info.variableShopLastDateRefreshSlot1)
        {
            cheatValue += 1;
        }

        // A player without any offer has dates of 0, which lie far more than one period back, so
        // this also announces the first offers.
        if (d - Info.variableShopLastDateRefreshSlot1 > VariableShopData.TIME_TO_REFRESH_SLOT_1
            || d - Info.variableShopLastDateRefreshSlot2 > VariableShopData.TIME_TO_REFRESH_SLOT_2)
        {
            dispatcher.Dispatch(GameEvent.GetNewOffer);
        }
    }

    /// <summary>
    /// The order matters: the catalogue is loaded before the slots read it, and _open is set before
    /// they are set up, or InitSlot would start no countdowns.
    /// </summary>
    public override void Open()
    {
        if (!_loaded)
        {
            LoadDataSuccess();
        }

        Node.SetActive(true);
        _open = true;
        InitSlot1Data();
        InitSlot2Data();
        SetTypeOfPlayerText();
        view.DoOpenPreviewView();
        base.Open();
    }

    public override void Close()
    {
        // Without this the countdowns would go on after closing and set up slots of a closed
        // popup, and the next Open would add a second set beside them.
        StopCountdowns();
        _open = false;
        base.Close();
    }

    private void StopCountdowns()
    {
        foreach (var handle in _countdowns)
        {
            routineRunner.StopCoroutine(handle);
        }

        _countdowns.Clear();
    }

    /// <summary>
    /// The date and kind are passed by ref as local copies, so what NewOffer changes reaches the
    /// saved information only after InitSlot returns.
    /// </summary>
    public void InitSlot1Data()
    {
        var last = Info.variableShopLastDateRefreshSlot1;
        var type = Info.variableShopSlot1Type;
        InitSlot(ref last, VariableShopData.TIME_TO_REFRESH_SLOT_1, ref type, view.slot1View);
        Info.variableShopLastDateRefreshSlot1 = last;
        Info.variableShopSlot1Type = type;
    }

    public void InitSlot2Data()
    {
        var last = Info.variableShopLastDateRefreshSlot2;
        var type = Info.variableShopSlot2Type;
        InitSlot(ref last, VariableShopData.TIME_TO_REFRESH_SLOT_2, ref type, view.slot2View);
        Info.variableShopLastDateRefreshSlot2 = last;
        Info.variableShopSlot2Type = type;
    }

    /// <summary>
    /// Three cases: a due slot gets a new offer, a slot whose view is still empty gets its saved
    /// one back, and a slot already shown keeps its offer. In each case the remaining time is
    /// worked out afterwards, since a new offer changes the date it depends on.
    /// </summary>
    private void InitSlot(ref double last, double period, ref int slotType, SlotView slotView)
    {
        var d = GetCurrentDay();
        var slot = slotView.SlotNumber;
        // The comparison is strict and counts from a refresh point, not from the moment of
        // opening. With a period of 3 and a last date of 100.333, day 103.2 keeps the offer and
        // day 103.5 replaces it.
        if (d - last > period)
        {
            NewOffer(ref last, ref slotType, slotView, d);
        }
        else if (!slotView.beenInit)
        {
            var record = SavedRecord(slot, slotType);
            if (record == null)
            {
                // A saved kind or weapon the catalogue no longer has: a fresh offer rather than an empty slot.
                NewOffer(ref last, ref slotType, slotView, d);
            }
            else
            {
                variableShopOfferData.SetSlotData(record, slot);
                slotView.Init(record, this);
            }
        }

        // Slot 1 counts down to its own offer's due time, slot 2 to the next daily refresh point.
        var remain = slot == 1 ? last + period - d : 1 - ((d - refreshValue) % 1);
        // The value is in days. For slot 2 on day 100.5, the fraction past the refresh point is
        // 0.167, which leaves 0.833 days, or 20 hours.
        slotView.SetTimeRemain(remain);
        if (_open)
        {
            _countdowns.Add(routineRunner.StartCoroutine(GetNewOffer(remain, slotView)));
        }
    }

    /// <summary>
    /// When no record can be drawn it changes nothing, so the slot's saved date stays old and the
    /// next setup tries again.
    /// </summary>
    private void NewOffer(ref double last, ref int slotType, SlotView slotView, double d)
    {
        var record = variableShopOfferData.GetNewSlotData(slotView.SlotNumber);
        if (record == null)
        {
            return;
        }

        slotType = (int)record.TYPEOFPACK;
        // Snapped back to the refresh point so that offers stay on the 08:00 grid: one drawn on
        // day 103.9 is dated 103.333 and does not run later than one drawn right at the refresh.
        last = LatestRefreshPoint(d);
        slotView.Init(record, this);
        dispatcher.Dispatch(GameEvent.GetNewOffer);
    }

    /// <summary>The row of a saved kind, or null when it has none (or its card pack's weapon is gone).</summary>
    private VariableShopOfferItemRawData? SavedRecord(int slot, int slotType)
    {
        var record = variableShopOfferData.GetSlotDataByType((TypeOfPack)slotType);
        // A saved kind that the catalogue has moved to the other slot counts as missing too, so a
        // slot never restores an offer that is not its own.
        if (record == null || record.Slotnumber != slot)
        {
            return null;
        }

        // A weapon pack's saved kind does not say which weapon it holds. That is a separate name,
        // and without a matching weapon there would be nothing to show or grant.
        if (slot == 2 && record.TYPEOFPACK.IsWeaponPack() && FindWeapon(Info.slot2WeaponName) == null)
        {
            return null;
        }

        return record;
    }

    /// <summary>
    /// An empty name returns null before the weapon collection is asked for. Otherwise the first
    /// weapon with exactly this name is taken, or null if none matches.
    /// </summary>
    public static WeaponData? FindWeapon(string? name) =>
        string.IsNullOrEmpty(name) ? null : ServiceLocator.Get<WeaponAndAbilityCollection>().weaponCollection.data.Find(w => w.Name == name);

    /// <summary>Waits out the countdown a minute of game time at a time (at least once), then sets the slot up again.</summary>
    public IEnumerator GetNewOffer(double dayTime, SlotView slotView)
    {
        // Days to seconds: 0.833 days is about 72,000 seconds, or 1,200 waits. A part of a minute
        // costs a full wait, so 90 seconds end after two.
        var s = dayTime * 86400.0;
        // The wait comes before the test so that a remainder of zero or less still pauses.
        // InitSlot starts the next countdown, and without a pause the two could call each other
        // endlessly.
        do
        {
            yield return new WaitForSeconds(60f);
            s -= 60;
        }
        while (s > 0);

        dispatcher.Dispatch(GameEvent.GetNewOffer);
        // Setting the slot up checks the real clock again. If the game time waited here ran ahead
        // of it, the offer is kept and a new countdown covers the rest.
        if (slotView.SlotNumber == 1)
        {
            InitSlot1Data();
        }
        else
        {
            InitSlot2Data();
        }
    }

    /// <summary>
    /// Only the button is held back by nextDayAllowed; the developer step calls GoToNextDay
    /// directly.
    /// </summary>
    public void OnGoToNextDayClick()
    {
        if (nextDayAllowed)
        {
            GoToNextDay();
        }
    }

    /// <summary>Moves the shop day one day on for good (developer control).</summary>
    public void GoToNextDay()
    {
        cheatValue += 1;
        InitSlot1Data();
        InitSlot2Data();
    }

    /// <summary>Uses up a slot's purchases without granting anything (developer pictures).</summary>
    public void SellOut(int slot)
    {
        // Raises the count to the record's limit, the same comparison Buy uses to refuse. A slot
        // without an offer is left alone.
        if (CurrentRecord(slot) is not { } record)
        {
            return;
        }

        if (slot == 1)
        {
            Info.slot1BoughtTime = record.Avaiablebuytime;
        }
        else
        {
            Info.slot2BoughtTime = record.Avaiablebuytime;
        }

        SlotView slotView = slot == 1 ? view.slot1View : view.slot2View;
        slotView.SetStatus(this);
    }

    public void SetTypeOfPlayerText()
    {
        var used = Info.totalMoneyUsed;
        // The steps are exactly 0, above 0 but below 10, and from 10 up: 4.99 gives "medium
        // player" and 10 gives "big player".
        view.typeOfPlayerText.Text = used == 0f ? "small player" : used < 10f ? "medium player" : "big player";
    }

    /// <summary>
    /// A slot without a record has no detail page to show. The selection is remembered because the
    /// Buy button and OnBuySuccess use it to find the slot.
    /// </summary>
    private void OnSlotClick(SlotView slotView)
    {
        if (slotView.data == null)
        {
            return;
        }

        view.selectedSlot = slotView;
        view.detailView.Init(slotView, this);
        view.DoOpenDetailView();
    }

    public void OnButtonBackClick() => view.DoOpenPreviewView();

    public void OnButtonDailyRewardClick()
    {
        if (ServiceLocator.IsSet<DailyRewardPopupMediator>())
        {
            ServiceLocator.Get<DailyRewardPopupMediator>().OpenByHand();
        }
    }

    public int BoughtTime(int slot) => slot == 1 ? Info.slot1BoughtTime : Info.slot2BoughtTime;

    /// <summary>The record a slot offers now: the one shown, else the one its saved kind names.</summary>
    public VariableShopOfferItemRawData? CurrentRecord(int slot)
    {
        // The record in memory wins. Without one, as when a store purchase is credited before the
        // popup was ever opened, the saved kind is looked up, loading the catalogue first if
        // needed.
        var shown = slot == 1 ? variableShopOfferData.GetSlot1Data() : variableShopOfferData.GetSlot2Data();
        if (shown != null)
        {
            return shown;
        }

        if (!_loaded)
        {
            LoadDataSuccess();
        }

        var last = slot == 1 ? Info.variableShopLastDateRefreshSlot1 : Info.variableShopLastDateRefreshSlot2;
        // A date of 0 means the slot never had an offer. Its saved kind is then only a default
        // number and must not be taken for a real pack.
        return last == 0 ? null : SavedRecord(slot, slot == 1 ? Info.variableShopSlot1Type : Info.variableShopSlot2Type);
    }

    public void OnButtonBuyClick()
    {
        if (view.selectedSlot is { } slotView)
        {
            Buy(slotView.SlotNumber);
        }
    }

    /// <summary>Buys the slot's offer: with diamonds at once, or through the store (granted when the crediting arrives).</summary>
    public void Buy(int slot)
    {
        var record = CurrentRecord(slot);
        // The limit is checked here, before anything is paid, for diamond and store offers alike.
        if (record == null || BoughtTime(slot) >= record.Avaiablebuytime)
        {
            return;
        }

        // Any price that is not in diamonds goes to the store. Nothing is granted or counted here;
        // that waits for OnIAPService, so an abandoned purchase leaves the offer untouched.
        if (record.PRICETYPE != PriceType.Diamond)
        {
            store.BuyProductID(record.Storepackid);
            return;
        }

        // An exact balance is enough: 100 diamonds buy an offer that costs 100. The cost is sent
        // as a negative change before the contents are granted.
        if (playerData.Detail.diamond >= new BigDouble(record.Pricecost))
        {
            changeDiamondSignal.Dispatch(new BigDouble(-record.Pricecost));
            OnBuySuccess(slot, record);
            return;
        }

        popupController.Open(GamePopup.Shop);
        dispatcher.Dispatch(GameEvent.OnDontEnoughDiamond);
    }

    /// <summary>
    /// A credited store purchase: the slot whose offer has that product gets the pack's contents, whether or not the
    /// popup is open or showing it. The ledger credits each transaction once, so this runs once per purchase.
    /// </summary>
    public void OnIAPService(object? payload)
    {
        // Runs before the payload is checked, because the money spent may have changed whatever
        // was bought.
        SetTypeOfPlayerText();
        if (payload is not IAPProduct product || string.IsNullOrEmpty(product.productID))
        {
            return;
        }

        // Slot 1 is tried first and the search ends at the first match, so one credited product
        // grants one pack even if both slots offer it. Offers priced in diamonds are passed over.
        for (var slot = 1; slot <= 2; slot++)
        {
            if (CurrentRecord(slot) is { PRICETYPE: PriceType.IAP } record && record.Storepackid == product.productID)
            {
                OnBuySuccess(slot, record);
                return;
            }
        }
    }

    /// <summary>
    /// The purchase is counted before the views are refreshed, so they can read the new count
    /// through BoughtTime.
    /// </summary>
    public void OnBuySuccess(int slot, VariableShopOfferItemRawData record)
    {
        Grant(record);
        if (slot == 1)
        {
            Info.slot1BoughtTime += 1;
        }
        else
        {
            Info.slot2BoughtTime += 1;
        }

        SlotView slotView = slot == 1 ? view.slot1View : view.slot2View;
        // The view is redrawn only if it shows this very record. A purchase credited while the
        // popup was never opened has a view without data, and is still granted and counted.
        if (ReferenceEquals(slotView.data, record))
        {
            slotView.SetStatus(this);
        }

        if (ReferenceEquals(view.selectedSlot, slotView))
        {
            view.detailView.Init(slotView, this);
        }

        if (record.PRICETYPE == PriceType.Diamond)
        {
            dispatcher.Dispatch(GameEvent.OnBuyVariableShopDiamondItemsSuccess, record);
        }
    }

    /// <summary>
    /// The pack kind picks one branch. Chest packs only raise the counts of unopened chests, and
    /// the signal then has them opened after the delay.
    /// </summary>
    private void Grant(VariableShopOfferItemRawData record)
    {
        var type = record.TYPEOFPACK;
        if (type.IsChestPack())
        {
            Info.totalNormalChestNotOpened += record.Commondchest;
            Info.totalRareChestNotOpened += record.Rarechest;
            Info.totalLegendaryChestNotOpened += record.Legendarychest;
            if (type.IsStartedPack())
            {
                Info.boughtStarterPack = true;
            }

            openMultiChestsSignal.Dispatch(ChestOpenDelay);
        }
        else if (type.IsFullBluePrintPack())
        {
            // Saved room ids start at 1 and the lookup at 0, hence the subtraction. If no room is
            // found the branch grants nothing.
            if (BluePrintBoxDraw.RoomAt(rooms, Info.slot1RoomId - 1) is { } room)
            {
                var n = room.model.UnlockCondition.BlueprintNumber;
                // Replaces the room's blueprints with the full set: a room that needs 4 gets 1, 2,
                // 3, 4, whichever it had before.
                room.model.BluePrint.Data = Enumerable.Range(1, n).ToList();
                room.model.IsAbleToBuildWithBluePrint = true;
                dispatcher.Dispatch(GameEvent.OpenBluePrintBox);
            }
        }
        else if (type.IsWeaponPack())
        {
            // The weapon comes from the name saved with the slot, not from the record, which gives
            // only the number of cards.
            changeWeaponAndAbilityCardQuantitySignal.Dispatch(Info.slot2WeaponName, CardQuantity(record));
        }
        else if (type.IsBluePrintPack())
        {
            changeToolBoxSignal.Dispatch(record.Blueprints);
        }
    }

    /// <summary>
    /// Takes the largest of the three rarity counts, so a row that fills just one of them yields
    /// that one: 0, 20 and 0 give 20.
    /// </summary>
    public static int CardQuantity(VariableShopOfferItemRawData record) =>
        Math.Max(record.Commoncards, Math.Max(record.Rarecards, record.Legendarycards));
}
