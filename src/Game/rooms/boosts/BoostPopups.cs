/*
 * Runs the coffee-time and fog-away popups, one that offers and one that concludes each boost.
 * Views just hold references to the nodes; a mediator hooks up buttons and game events in
 * OnRegister, sets the popup up in Open and stops its work in Close. A tap in a start popup first
 * checks that the popup is still the open one, then closes it and dispatches the boost's signal,
 * or asks for a video. Between Open and Close the start popups also listen for a fetched video,
 * guarded by listeningForVideo. BoostPopup holds the rules both start popups share, and
 * FogTimeLeft writes the time left for both fog-away popups.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>What the two boost start popups share: the video button's fetching text, the price colour, the diamonds-short way out.</summary>
public static class BoostPopup
{
    /// <summary>
    /// True while <paramref name="popup"/> is the open popup: one already closed still shrinks away for a moment, and a
    /// late tap on its buttons must not start the boost behind the player's back.
    /// </summary>
    public static bool IsShown(IPopupController popups, IPopupView popup) => ReferenceEquals(popups.currentPopup, popup);

    public const string FetchingKey = "TID_BUTTON_FETCHING_AD";
    public const float FetchStepSeconds = 1f;
    public const float DimAlpha = 0.5f;
    public const float DimSeconds = 0.3f;
    public const float LayoutFadeSeconds = 0.1f;
    /// <summary>
    /// Used for the coffee purchase; the fog-away purchase plays the same sound at full volume.
    /// </summary>
    public const float BuyVolume = 0.45f;

    public static readonly Color PriceShort = new(1f, 0f, 0f, 1f);
    public static readonly Color PriceOk = Color.White;

    /// <summary>A balance within the wallet's tolerance below the price still pays it, by the wallet's own rule.</summary>
    public static bool CanPay(IPlayerData player, int price) => Wallet.CoversDiamonds(player, new BigDouble(price));

    /// <summary>The label cycles through the fetching text with 0 to 3 dots, one step per game second.</summary>
    public static IEnumerator AnimateFetchingText(Label label)
    {
        // The dotted texts are built once for the text they follow; a text changed meanwhile gets its dot as before.
        var wait = new Shelter.Engine.WaitForSeconds(FetchStepSeconds);
        // The text the cached strings in dotted belong to; null until the first step has read the
        // label.
        string? undotted = null;
        var dotted = new string[3];
        // Number of dots added since the last reset, 0 to 3.
        var i = 0;
        while (true)
        {
            // Waiting comes first, so the plain text stays for a full step and the label is not
            // read until then. A caller may therefore set the text just before or just after
            // starting the routine. The loop has no end of its own and must be stopped by the
            // caller.
            yield return wait;
            // After three dots the plain text returns, so the cycle is four steps long: "Wait",
            // "Wait.", "Wait..", "Wait...", then "Wait" again.
            if (i == 3)
            {
                label.Text = Localization.Get(FetchingKey);
                i = 0;
                continue;
            }

            var current = label.Text;
            // Rebuilds the cache only at the start of a cycle and only for a new text; later
            // cycles reuse the three strings instead of allocating one per step.
            if (i == 0 && current != undotted)
            {
                undotted = current;
                for (var d = 0; d < dotted.Length; d++)
                {
                    dotted[d] = current + new string('.', d + 1);
                }
            }

            // If the label still holds what the previous step left, the next cached string is
            // used: at i = 1 that is "Wait." and gives "Wait..". If other code has written "Load"
            // meanwhile, the comparison fails and "Load." is made from the current text.
            label.Text = undotted != null && current == (i == 0 ? undotted : dotted[i - 1]) ? dotted[i] : current + ".";
            i += 1;
        }
    }

    /// <summary>Fades a button and its children, leaving it clickable or not.</summary>
    public static void Fade(Button button, float alpha, float seconds) => button.Node.TweenFade(alpha, seconds);

    /// <summary>
    /// Looks the config up at each call and falls back to a new QXDiamondConfig with its default
    /// prices when none is registered, so a price can be read before the config is set.
    /// </summary>
    public static int DiamondPrice(Func<QXDiamondConfig, int> price) =>
        price(ServiceLocator.IsSet<QXDiamondConfig>() ? ServiceLocator.Get<QXDiamondConfig>() : new QXDiamondConfig());

    /// <summary>
    /// Too few diamonds: the shop replaces the popup on its diamond tab. While the game has no shop, the popup
    /// closes and the main screen goes back to normal, so the player is never left without buttons.
    /// </summary>
    public static void DiamondsShort(IPopupController popups, IEventDispatcher dispatcher, IGlobalGameState gameState)
    {
        if (popups.PopupDict.ContainsKey(GamePopup.Shop))
        {
            // The shop path needs a registered ButtonController, while the toggle group below is
            // optional: without it the shop opens on whatever tab it has.
            ServiceLocator.Get<ButtonController>().OpenAllButton(false);
            if (ServiceLocator.IsSet<ShopViewToggleGroup>())
            {
                // The diamond tab is chosen before the shop opens, so the player does not land on
                // another tab first.
                ServiceLocator.Get<ShopViewToggleGroup>().ActiveDiamondShopView();
            }

            popups.Open(GamePopup.Shop);
            return;
        }

        popups.CloseCurrentPopup(true);
        ReturnToNormal.Run(dispatcher, gameState);
    }

    /// <summary>
    /// Does nothing when no sound engine is registered, so callers need no check of their own.
    /// </summary>
    public static void PlaySound(SoundFxName sound, float volume)
    {
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(sound, false, volume);
        }
    }
}

public class CoffeeTimeStartPopupView : View
{
    public Button btnActivate = null!;
    public Button btnRefillWithDiamond = null!;
    public Label priceText = null!;
    public Button btnFreeCoffeeTime = null!;
    public Label coffeeCoutnDown = null!;
    public Node coffeeTimeUnavailable = null!;
    public Node coffeeTimeReady = null!;
    public Label lbHeader = null!;
    public Label lbWatchAd = null!;

    /// <summary>
    /// Keeps the two lines exclusive; they occupy the same place in the popup, so showing both
    /// would overlap them.
    /// </summary>
    public void ShowCoffeeTimeReady(bool isReady)
    {
        coffeeTimeReady.SetActive(isReady);
        coffeeTimeUnavailable.SetActive(!isReady);
    }

    /// <summary>
    /// In the free layout the free button stands in for the diamond button and the video button is
    /// dimmed to half. Otherwise the diamond button shows and the video button is at full alpha.
    /// </summary>
    public void ShowFreeCoffeeTime(bool isFree)
    {
        btnFreeCoffeeTime.Node.SetActive(isFree);
        btnRefillWithDiamond.Node.SetActive(!isFree);
        BoostPopup.Fade(btnActivate, isFree ? BoostPopup.DimAlpha : 1f, BoostPopup.LayoutFadeSeconds);
        // Set separately because Fade changes alpha and nothing else; a dimmed button would still
        // take taps.
        btnActivate.Interactable = !isFree;
    }
}

/// <summary>Offers coffee time: free the first time, then for a video or for diamonds.</summary>
public class CoffeeTimeStartPopupMediator : PopupMediator
{
    public const string WatchKey = "TID_BT_COFFETIME_1";

    [Inject] public CoffeeTimeStartPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IAdMediation adService { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public CheckAdsSignal checkAdsSignal { get; set; } = null!;
    [Inject] public CoffeeTimeActiveSignal coffeeTimeActiveSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    /// <summary>
    /// One wait object reused for all ticks; its waitTime has to be moved forward before each
    /// yield.
    /// </summary>
    private readonly WaitForRealSeconds second = new(1f);
    private RoutineHandle fetching;
    /// <summary>
    /// True from the end of Open until Close; OnFetchedAd ignores events outside that span, as the
    /// listener itself stays registered while the popup is closed.
    /// </summary>
    private bool listeningForVideo;
    private TimeSpan _countDownTime;

    public override GamePopup Name => GamePopup.CoffeeTimeStart;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        Listen(view.btnActivate, OnVideo);
        Listen(view.btnRefillWithDiamond, OnDiamond);
        Listen(view.btnFreeCoffeeTime, OnFree);
        Listen(GameEvent.CoffeTimeReady, () => view.ShowCoffeeTimeReady(true));
        // Loaded data can change the remaining brewing time, so the ready state is worked out
        // again with the same limit as in Open.
        Listen(GameEvent.LoadDataSuccess, () => view.ShowCoffeeTimeReady(playerData.Detail.makingCoffeeTimeCountDown < 2));
        Listen(GameEvent.OnFetchedAd, OnFetchedAd);
    }

    public override void OnRemove()
    {
        // Removes the registration only if it is still this instance, so that a later mediator
        // which has taken the slot is not unregistered by the old one.
        if (ServiceLocator.IsSet<CoffeeTimeStartPopupMediator>() && ReferenceEquals(ServiceLocator.Get<CoffeeTimeStartPopupMediator>(), this))
        {
            ServiceLocator.Unset<CoffeeTimeStartPopupMediator>();
        }
    }

    /// <summary>
    /// Static so that the layout can write the price on the button before a mediator exists.
    /// </summary>
    public static int Price => BoostPopup.DiamondPrice(c => c.WorkFasterDiamond);

    public override void Open()
    {
        // The offer is free as long as no coffee time has been used. The layout and the price
        // colour are set before base.Open, so the popup appears already in its right state.
        view.ShowFreeCoffeeTime(playerData.OtherInfo.TotalCoffeTimeUsed == 0);
        view.priceText.Color = BoostPopup.CanPay(playerData, Price) ? BoostPopup.PriceOk : BoostPopup.PriceShort;
        base.Open();
        // A remaining time of 1 second or less counts as ready: 1 shows the ready line, 2 shows
        // the brewing line and starts the countdown.
        if (playerData.Detail.makingCoffeeTimeCountDown < 2)
        {
            view.ShowCoffeeTimeReady(true);
        }
        else
        {
            view.ShowCoffeeTimeReady(false);
            StartRoutine(CoffeeTimeCountDown());
        }

        if (adMediation.IsVideoAdsAvaliable(Zone.CoffeeTime))
        {
            view.lbWatchAd.Text = Localization.Get(WatchKey);
        }
        else
        {
            view.lbWatchAd.Text = Localization.Get(BoostPopup.FetchingKey);
            fetching = StartRoutine(BoostPopup.AnimateFetchingText(view.lbWatchAd));
            // Dims the button but leaves it able to take taps; OnVideo asks again whether a video
            // is there, so a tap while fetching has no effect.
            BoostPopup.Fade(view.btnActivate, BoostPopup.DimAlpha, BoostPopup.DimSeconds);
            checkAdsSignal.Dispatch();
        }

        listeningForVideo = true;
    }

    public override void Close()
    {
        base.Close();
        // Called even if a video was ready and no animation was started in this opening.
        StopRoutine(fetching);
        listeningForVideo = false;
    }

    /// <summary>
    /// Shows the time at once, then rereads the player's data once per real second rather than
    /// counting down itself, so the label cannot drift from the real value. It ends when the time
    /// reaches zero.
    /// </summary>
    private IEnumerator CoffeeTimeCountDown()
    {
        var detail = playerData.Detail;
        Show(detail.makingCoffeeTimeCountDown);
        while (detail.makingCoffeeTimeCountDown > 0)
        {
            // waitTime is a point on the real-time clock, not a duration, hence the addition.
            second.waitTime = Time.RealtimeSinceStartup + 1f;
            yield return second;
            Show(detail.makingCoffeeTimeCountDown);
        }

        view.coffeeCoutnDown.Text = " ";
    }

    private void Show(int left)
    {
        // A negative rest is treated as zero: -3 gives an empty span and a blank label, and 75
        // gives a span of 1 minute 15 seconds.
        _countDownTime = TimeSpan.FromSeconds(Math.Max(0, left));
        view.coffeeCoutnDown.Text = left <= 0 ? " " : ZombieMath.TimeSpanToString(_countDownTime);
    }

    /// <summary>
    /// Ends the fetching state: the dots must be stopped before the caption is set, or the next
    /// step would add a dot to it.
    /// </summary>
    private void OnFetchedAd()
    {
        if (!listeningForVideo)
        {
            return;
        }

        StopRoutine(fetching);
        view.lbWatchAd.Text = Localization.Get(WatchKey);
        BoostPopup.Fade(view.btnActivate, 1f, BoostPopup.DimSeconds);
    }

    private void OnFree()
    {
        if (!BoostPopup.IsShown(popupController, this))
        {
            return;
        }

        // Closed before the signal goes out, while IsShown has just proved this popup to be the
        // current one; a handler of the signal might open another, and that one would be closed
        // instead.
        popupController.CloseCurrentPopup(true);
        coffeeTimeActiveSignal.Dispatch();
    }

    private void OnDiamond()
    {
        if (!BoostPopup.IsShown(popupController, this))
        {
            return;
        }

        // Read once, so the check, the deduction and the event below work with the same number.
        var price = Price;
        if (!BoostPopup.CanPay(playerData, price))
        {
            BoostPopup.DiamondsShort(popupController, dispatcher, gameState);
            return;
        }

        // Counted after the payment check, so a tap with too few diamonds does not count as a
        // purchase.
        playerData.ExtraInfoForAnalytic.CoffeeBought += 1;
        popupController.CloseCurrentPopup(true);
        // The signal takes a change, not a new balance: a price of 20 is sent as -20, while the
        // event below carries the positive 20.
        changeDiamondSignal.Dispatch(-price);
        coffeeTimeActiveSignal.Dispatch();
        BoostPopup.PlaySound(SoundFxName.SpendDiamonds, BoostPopup.BuyVolume);
        dispatcher.Dispatch(GameEvent.CoffeeTimeActivatedByDiamond, price);
    }

    /// <summary>
    /// Does not start the coffee time itself: no activation signal is sent here, just the request
    /// for the video. If no video is available the popup stays open.
    /// </summary>
    private void OnVideo()
    {
        if (!BoostPopup.IsShown(popupController, this))
        {
            return;
        }

        if (!adMediation.IsVideoAdsAvaliable(Zone.CoffeeTime))
        {
            return;
        }

        popupController.CloseCurrentPopup(true);
        adMediation.ShowVideoAds(Zone.CoffeeTime);
        // Counterpart of the EnableUnlockRoom event that the coffee finish popup sends when it
        // closes.
        dispatcher.Dispatch(GameEvent.DisableUnlockRoom);
    }
}

public class CoffeeTimeFinishPopupView : View
{
    public Label lbGasProduced = null!;
    public Button btnAwesome = null!;
}

/// <summary>Shows the gas that the coffee time just ended earned.</summary>
public class CoffeeTimeFinishPopupMediator : PopupMediator
{
    [Inject] public CoffeeTimeFinishPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override GamePopup Name => GamePopup.CoffeeTimeFinish;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnAwesome, OnAwesome);
        // The popup opens itself when the coffee time ends; no other class here opens it.
        Listen(GameEvent.CoffeeTimeFinished, () => popupController.Open(this));
    }

    public override void Open()
    {
        // Written before base.Open, so the amount of the previous coffee time is not seen.
        view.lbGasProduced.Text = ZombieMath.ConvertToWackyString(playerData.Bonus.CoffeeTimeGasProduced, 2);
        base.Open();
        dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
    }

    /// <summary>
    /// EnableUnlockRoom is sent here as well as in OnAwesome, so room unlocking returns even if the
    /// popup is closed without its button. Listeners must accept the event more than once.
    /// </summary>
    public override void Close()
    {
        base.Close();
        dispatcher.Dispatch(GameEvent.EnableUnlockRoom);
    }

    private void OnAwesome()
    {
        BoostPopup.PlaySound(SoundFxName.ShowRewardOfWheelVeryhigh, 1f);
        popupController.CloseCurrentPopup(true);
        dispatcher.Dispatch(GameEvent.EnableUnlockRoom);
    }
}

public class FogAwayStartPopupView : View
{
    public Button btnViewAds = null!;
    public Button btnBuyWithDiamonds = null!;
    public Label priceText = null!;
    public Button btnFreeYoloBoost = null!;
    public Button btnClose = null!;
    public Label lbTimeLeft = null!;
    public Label lbWatchAd = null!;
}

/// <summary>Offers fog away: free the first time, then for a video or for diamonds; shows the time left of a running boost.</summary>
public class FogAwayStartPopupMediator : PopupMediator
{
    public const string WatchKey = "TID_BT_RADIOACTIVE_1";
    public const string TimeLeftKey = "TID_RADIOACTIVE_5";

    [Inject] public FogAwayStartPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public CheckAdsSignal checkAdsSignal { get; set; } = null!;
    [Inject] public FogAwayActiveSignal fogAwayActiveSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    private readonly FogTimeLeft timeLeft = new();
    private RoutineHandle fetching;
    /// <summary>
    /// Started on routineRunner, unlike fetching, so Close has to stop it through the same runner.
    /// </summary>
    private RoutineHandle countDown;
    private bool listeningForVideo;

    /// <summary>
    /// Set when a video is started from this popup and cleared at the next Open; Close leaves it as
    /// it is, so it can still be read after the popup has gone.
    /// </summary>
    public bool isActivating;

    public override GamePopup Name => GamePopup.FogAwayStart;

    public static int Price => BoostPopup.DiamondPrice(c => c.RadioActiveYoloBoostDiamond);

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        Listen(view.btnViewAds, OnVideo);
        Listen(view.btnBuyWithDiamonds, OnDiamond);
        Listen(view.btnFreeYoloBoost, OnFree);
        Listen(GameEvent.OnFetchedAd, OnFetchedAd);
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<FogAwayStartPopupMediator>() && ReferenceEquals(ServiceLocator.Get<FogAwayStartPopupMediator>(), this))
        {
            ServiceLocator.Unset<FogAwayStartPopupMediator>();
        }
    }

    public override void Open()
    {
        isActivating = false;
        Node.SetActive(true);
        var free = playerData.OtherInfo.TotalYoloBoostUsed == 0;
        // For the free first boost the close and diamond buttons are hidden and the video button
        // takes no taps, which leaves the free button as the one usable choice.
        view.btnClose.Node.SetActive(!free);
        view.btnFreeYoloBoost.Node.SetActive(free);
        view.btnBuyWithDiamonds.Node.SetActive(!free);
        BoostPopup.Fade(view.btnViewAds, free ? BoostPopup.DimAlpha : 1f, BoostPopup.LayoutFadeSeconds);
        view.btnViewAds.Interactable = !free;
        view.priceText.Color = BoostPopup.CanPay(playerData, Price) ? BoostPopup.PriceOk : BoostPopup.PriceShort;
        base.Open();

        // Any loaded video serves every zone, so the popups probe with the coffee zone.
        if (adMediation.IsVideoAdsAvaliable(Zone.CoffeeTime))
        {
            view.lbWatchAd.Text = Localization.Get(WatchKey);
        }
        else
        {
            // Started before the fetching text is set, which works because the routine reads the
            // label after its first one-second wait.
            fetching = StartRoutine(BoostPopup.AnimateFetchingText(view.lbWatchAd));
            view.lbWatchAd.Text = Localization.Get(BoostPopup.FetchingKey);
            BoostPopup.Fade(view.btnViewAds, BoostPopup.DimAlpha, BoostPopup.DimSeconds);
            checkAdsSignal.Dispatch();
        }

        listeningForVideo = true;
        // Runs in every opening, also with no boost active; in that case FogTimeLeft clears the
        // label and ends straight away.
        countDown = routineRunner.StartCoroutine(timeLeft.Run(view.lbTimeLeft, playerData.Bonus));
    }

    public override void Close()
    {
        StopRoutine(fetching);
        base.Close();
        routineRunner.StopCoroutine(countDown);
        listeningForVideo = false;
    }

    private void OnFetchedAd()
    {
        if (!listeningForVideo)
        {
            return;
        }

        // Stops the dots before writing the caption, as in the coffee popup.
        StopRoutine(fetching);
        view.lbWatchAd.Text = Localization.Get(WatchKey);
        BoostPopup.Fade(view.btnViewAds, 1f, BoostPopup.DimSeconds);
    }

    private void OnFree()
    {
        if (!BoostPopup.IsShown(popupController, this))
        {
            return;
        }

        popupController.CloseCurrentPopup(true);
        // Same arguments as after a diamond purchase, so the free boost and the bought one are
        // started alike.
        fogAwayActiveSignal.Dispatch(false, ZombieGameConstant.FogAwaySecond);
    }

    private void OnDiamond()
    {
        if (!BoostPopup.IsShown(popupController, this))
        {
            return;
        }

        var price = Price;
        // With too few diamonds the tap leads to the shop or back to the main screen; nothing is
        // deducted and no boost starts.
        if (!BoostPopup.CanPay(playerData, price))
        {
            BoostPopup.DiamondsShort(popupController, dispatcher, gameState);
            return;
        }

        playerData.ExtraInfoForAnalytic.YoloBought += 1;
        popupController.CloseCurrentPopup(true);
        changeDiamondSignal.Dispatch(-price);
        fogAwayActiveSignal.Dispatch(false, ZombieGameConstant.FogAwaySecond);
        BoostPopup.PlaySound(SoundFxName.SpendDiamonds, 1f);
        dispatcher.Dispatch(GameEvent.YoloBoostByDiamond, price);
    }

    private void OnVideo()
    {
        if (!BoostPopup.IsShown(popupController, this))
        {
            return;
        }

        // Asked again at the tap, since the answer Open got may be out of date by now.
        var available = adMediation.IsVideoAdsAvaliable(Zone.RadioActivate);
        EngineLog.Info("==========OnClickViewAds=====================IsVideoAdsAvaliable=" + available);
        if (!available)
        {
            return;
        }

        // Set before the video call and the closing, so code run by either already sees that a
        // video was chosen.
        isActivating = true;
        adMediation.ShowVideoAds(Zone.RadioActivate);
        popupController.CloseCurrentPopup(true);
    }
}

/// <summary>The fog-away time left in a popup's label, once a real second, emptied when no boost runs.</summary>
public sealed class FogTimeLeft
{
    /// <summary>
    /// Wait object and time span belong to the instance, so one instance can serve one running
    /// routine; each fog-away mediator has its own.
    /// </summary>
    private readonly WaitForRealSeconds second = new(1f);
    private TimeSpan _countDownTime;

    /// <summary>
    /// Takes the rest from the bonus at each tick instead of counting itself. With 90 seconds left
    /// it shows 1 minute 30, waits one real second and reads the value again, so a boost that is
    /// extended while the popup is open shows its new time.
    /// </summary>
    public IEnumerator Run(Label label, GlobalBonus bonus)
    {
        _countDownTime = TimeSpan.FromSeconds(bonus.FogAwayTimeRemain);
        while (true)
        {
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Localization.Get(FogAwayStartPopupMediator.TimeLeftKey), ZombieMath.TimeSpanToString(_countDownTime));
            // Checked after the text is written but before any wait, so at zero the label is
            // emptied within the same step and a time of zero is not displayed.
            if (bonus.FogAwayTimeRemain <= 0)
            {
                label.Text = string.Empty;
                yield break;
            }

            second.waitTime = Time.RealtimeSinceStartup + 1f;
            yield return second;
            _countDownTime = TimeSpan.FromSeconds(bonus.FogAwayTimeRemain);
        }
    }
}

public class FogAwayFinishPopupView : View
{
    public Label lbCountDown = null!;
    public Button btnAwesome = null!;
}

/// <summary>Confirms a started fog away; closing it sends the charge up the tower and brings the HUD back.</summary>
public class FogAwayFinishPopupMediator : PopupMediator
{
    /// <summary>
    /// Handed to the animation signal in Close as the speed of the charge.
    /// </summary>
    public const float ChargeSpeed = 40f;
    public const string AwesomeSound = "Room_3";

    [Inject] public FogAwayFinishPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public YoloBoostAnimationSignal yoloBoostAnimationSignal { get; set; } = null!;

    private readonly FogTimeLeft timeLeft = new();
    private RoutineHandle countDown;

    public override GamePopup Name => GamePopup.FogAwayFinish;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnAwesome, OnAwesome);
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
        // The handle is kept so that Close can stop the routine, which otherwise goes on until the
        // boost runs out.
        countDown = StartRoutine(timeLeft.Run(view.lbCountDown, playerData.Bonus));
    }

    /// <summary>
    /// Does the follow-up work here rather than in OnAwesome, so the charge starts and the buttons
    /// return however the popup is closed. A ButtonController must be registered by then.
    /// </summary>
    public override void Close()
    {
        yoloBoostAnimationSignal.Dispatch(ChargeSpeed);
        StopRoutine(countDown);
        ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        base.Close();
    }

    private void OnAwesome()
    {
        // BoostPopup.PlaySound takes a SoundFxName and a volume; this sound is given by its string
        // name, so the engine is called directly with the same check for a missing one.
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(AwesomeSound, false);
        }

        popupController.CloseCurrentPopup(true);
    }
}
