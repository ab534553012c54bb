/*
 * Runs the popup that leads to the lucky wheel: a held spin goes straight to it, a spin can be
 * bought with diamonds, and a video can be watched during a sale-man offer. Opening picks the use
 * or buy button from the spin count and replays any offer or countdown already running. From then
 * on the events of the HUD's wheel button drive the two offer panels and decide whether the video
 * button answers. Registration must come first, since it attaches the listeners and starts the
 * wait for that HUD button. Using and buying both leave by setting a flag that turns the closing
 * into a slide.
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

/// <summary>The wheel's overview: spins held, the offer panels, the video spin, and the spin or buy buttons.</summary>
public class LuckyWheelOverviewView : View
{
    public const string TitleKey = "TID_LUCKYWHEEL_1";
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.5f);

    public Node offerReadyObj = null!;
    public Label lbOfferReadyCountDown = null!;
    public Node offerNotReadyObj = null!;
    public Label lbOfferNotReadyCountDown = null!;
    public Label lbTitle = null!;
    public Label lbSpineRemain = null!;
    public Button btnGetOneLucky = null!;
    public Label lbWatchAd = null!;
    public Button btnUseSpin = null!;
    public Button btnBuyWithDiamonds = null!;
    public Label priceText = null!;

    [Inject] public ISaveGame saveGame { get; set; } = null!;

    /// <summary>The video button's moving icon.</summary>
    public SpriteRenderer? IconMove => btnGetOneLucky.Node.Find("IconMove")?.GetComponent<SpriteRenderer>();

    public void Init(IPlayerData playerData)
    {
        lbTitle.Text = Localization.Get(TitleKey);
        var spins = playerData.Detail.luckySpinRemain;
        // With spins held only the count is written, for example "X3", and the colours below are
        // left alone. At zero the count is emptied, the use button's sprite drops to half opacity
        // and the moving icon goes to full white.
        if (spins >= 1)
        {
            lbSpineRemain.Text = "X" + spins;
            return;
        }

        lbSpineRemain.Text = string.Empty;
        if (btnUseSpin.Node.GetComponent<SpriteRenderer>() is { } face)
        {
            face.Color = Dimmed;
        }

        if (IconMove is { } icon)
        {
            icon.Color = Color.White;
        }
    }
}

/// <summary>Leads on to the wheel, sells a spin for diamonds and offers the sale-man's video spin.</summary>
public class LuckyWheelOverviewMediator : PopupMediator
{
    public const string WatchKey = "TID_BT_LUCKYWHEEL_1";
    public const string OfferKey = "TID_LUCKYWHEEL_6";
    public const string SecondsKey = "TID_LUCKYWHEEL_18";
    public const string SecondKey = "TID_LUCKYWHEEL_19";
    public const string NextOfferKey = "TID_LUCKYWHEEL_3";
    public const float FadeSeconds = 0.2f;
    /// <summary>
    /// Size in characters of the stack buffers for the two countdown texts. A text that does not
    /// fit is built as a string instead of being cut.
    /// </summary>
    private const int CountDownTextLength = 256;
    public const float FetchedFadeSeconds = 0.3f;
    public const float DimAlpha = 0.5f;
    public const float SlideSeconds = 0.8f;
    public const float OffScreenX = -70f;
    public static readonly Color IconMoveStart = new(1f, 1f, 1f, 0.2f);

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public LuckyWheelOverviewView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public CheckAdsSignal checkAdSignal { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public ChangeLuckySpinSignal changeLuckySpinSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>
    /// Set just before the popup closes itself on the way to the wheel, by the buy button as well
    /// as the use button. Close reads it to choose the slide and then clears it.
    /// </summary>
    public bool clickedOnUseSpin;
    /// <summary>
    /// True from the moment a video is requested, to block a second request. A skipped video, the
    /// end of the offer or the end of the countdown clears it.
    /// </summary>
    public bool clickShowVideoAds;
    private TimeSpan _countDownTime;
    /// <summary>
    /// Fetching text on the video button. The handle below runs the same text in the offer panel,
    /// so each can be stopped without touching the other.
    /// </summary>
    private RoutineHandle buttonTextIE;
    private RoutineHandle popupLbCountdownTextIE;
    private bool _getOneHooked;
    private bool _fetchListening;

    public override GamePopup Name => GamePopup.LuckSpinOverview;

    /// <summary>True while the video-spin button answers clicks (during a sale-man offer).</summary>
    public bool GetOneLuckyHooked => _getOneHooked;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        Listen(view.btnBuyWithDiamonds, View_btnBuyWithDiamonds_OnClick);
        Listen(view.btnUseSpin, View_btnUseSpin_OnClick);
        // The click listener is attached once and stays. The flag decides whether a click counts,
        // so offers can come and go without listeners piling up.
        Listen(view.btnGetOneLucky, () =>
        {
            if (_getOneHooked)
            {
                View_btnGetOneLucky_OnClick();
            }
        });
        if (view.IconMove is { } icon)
        {
            icon.Color = IconMoveStart;
        }

        Listen(GameEvent.GetLuckySpinFinished, OnGetLuckySpineFinished);
        Listen(GameEvent.VideoAdsSkipped, () => clickShowVideoAds = false);
        Listen(GameEvent.OnFetchedAd, () =>
        {
            if (_fetchListening)
            {
                OnFetchedAd();
            }
        });
        // The locator is cleared only if it still holds this instance, so removing an old popup
        // cannot unregister one that has taken its place.
        ReleaseOnRemove(() =>
        {
            if (ServiceLocator.IsSet<LuckyWheelOverviewMediator>() && ReferenceEquals(ServiceLocator.Get<LuckyWheelOverviewMediator>(), this))
            {
                ServiceLocator.Unset<LuckyWheelOverviewMediator>();
            }
        });
        // The HUD button's mediator may not be registered yet, so the subscription waits in a
        // coroutine that looks again each frame.
        routineRunner.StartCoroutine(HookButtonNotifications());
    }

    /// <summary>Follows the HUD button's offer loop once the button is up.</summary>
    private IEnumerator HookButtonNotifications()
    {
        while (!ServiceLocator.IsSet<UIButtonLuckyWheelMediator>())
        {
            yield return null;
        }

        var button = ServiceLocator.Get<UIButtonLuckyWheelMediator>();
        button.SaleManOfferStarted += OnSaleManStarted;
        button.SaleManUpdatePerSecond += OnSaleManUpdatePerSecond;
        button.SaleManOfferFinished += OnSaleManFinished;
        button.LuckyTimeCountDownStarted += OnLuckyTimeCountDownStarted;
        button.LuckyTimeCountDownUpdatePerSecond += OnLuckyTimeCountDownUpdatePerSecond;
        button.LuckyTimeCountDownFinished += OnLuckyTimeCountDownFinished;
        // The handlers are taken off when this popup is removed; otherwise the HUD button would
        // keep it alive and go on calling into its view. A handler added above needs its
        // counterpart here.
        ReleaseOnRemove(() =>
        {
            button.SaleManOfferStarted -= OnSaleManStarted;
            button.SaleManUpdatePerSecond -= OnSaleManUpdatePerSecond;
            button.SaleManOfferFinished -= OnSaleManFinished;
            button.LuckyTimeCountDownStarted -= OnLuckyTimeCountDownStarted;
            button.LuckyTimeCountDownUpdatePerSecond -= OnLuckyTimeCountDownUpdatePerSecond;
            button.LuckyTimeCountDownFinished -= OnLuckyTimeCountDownFinished;
        });
    }

    private int Price => BoostPopup.DiamondPrice(c => c.LuckyWheelDiamond);

    /// <summary>
    /// Asked anew on each read, so the answer can change between two reads. A method that must act
    /// on one answer throughout keeps it in a local, as OnSaleManStarted does.
    /// </summary>
    private bool LuckyVideoReady => adMediation.IsVideoAdsAvaliable(Zone.LuckySpin);

    public override void Open()
    {
        var detail = playerData.Detail;
        if (detail.luckySpinRemain <= 0)
        {
            view.btnUseSpin.Node.SetActive(false);
            view.btnBuyWithDiamonds.Node.SetActive(true);
            view.priceText.Text = Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            view.priceText.Color = BoostPopup.CanPay(playerData, Price) ? BoostPopup.PriceOk : BoostPopup.PriceShort;
        }
        else
        {
            view.btnUseSpin.Node.SetActive(true);
            view.btnBuyWithDiamonds.Node.SetActive(false);
        }

        // An earlier close towards the wheel slides the node to x = -70, so it has to be brought
        // back to the centre before it is shown.
        Node.LocalPosition = Vector2.Zero;
        Node.SetActive(true);
        // The start events fire on the HUD button's schedule, not on opening, so a phase already
        // under way is caught up by calling its handler here. If both counters are above zero the
        // countdown runs second, and its "not ready" panel is the one left showing.
        if (detail.saleManOfferTime > 0)
        {
            OnSaleManStarted();
        }

        if (detail.luckySpinOfferTimeRemain > 0)
        {
            OnLuckyTimeCountDownStarted();
        }

        view.Init(playerData);
        view.btnUseSpin.Node.TweenFade(detail.luckySpinRemain <= 0 ? DimAlpha : 1f, FadeSeconds);
        base.Open();

        // The label asks for the zone the button plays.
        if (LuckyVideoReady)
        {
            view.lbWatchAd.Text = Localization.Get(WatchKey);
        }
        else
        {
            // Any earlier run is stopped first, so that two coroutines never write to the same
            // label. OnFetchedAd later ends this one and restores the watch text.
            StopAnimation(ref buttonTextIE);
            buttonTextIE = routineRunner.StartCoroutine(AnimateFetchingTextRoutine(view.lbWatchAd));
            view.btnGetOneLucky.Node.TweenFade(DimAlpha, FadeSeconds);
            checkAdSignal.Dispatch();
        }

        _fetchListening = true;
    }

    public override void Close()
    {
        StopAnimation(ref buttonTextIE);
        // The slide takes the place of the base close when the player goes on to the wheel. The
        // flag is cleared at once, so the next ordinary close does not slide.
        if (clickedOnUseSpin)
        {
            clickedOnUseSpin = false;
            PopupController.CloseWithAnimate(Node, new Vector2(OffScreenX, 0f), SlideSeconds);
        }
        else
        {
            base.Close();
        }

        _fetchListening = false;
    }

    /// <summary>The fetching text with 0 to 3 dots, one more each game second, until stopped.</summary>
    public static IEnumerator AnimateFetchingTextRoutine(Label label)
    {
        // This method is not an iterator itself, so the label changes as soon as it is called,
        // before the returned routine takes its first step.
        label.Text = Localization.Get(BoostPopup.FetchingKey);
        return BoostPopup.AnimateFetchingText(label);
    }

    public void View_btnUseSpin_OnClick()
    {
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            return;
        }

        // Must be set before the popup is closed, because Close reads it. The spin is not deducted
        // here; this only opens the wheel.
        clickedOnUseSpin = true;
        popupController.CloseCurrentPopup(false);
        popupController.Open(GamePopup.LuckySpinStart);
    }

    public void View_btnBuyWithDiamonds_OnClick()
    {
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            return;
        }

        soundEngine.PlaySFX(SoundFxName.SpendDiamonds, false, 1f);
        // Read once, so that the check, the charge and the reported event use the same amount.
        var price = Price;
        if (!BoostPopup.CanPay(playerData, price))
        {
            // The shop answers this event by showing its diamond tab.
            dispatcher.Dispatch(GameEvent.OnDontEnoughDiamond);
            BoostPopup.DiamondsShort(popupController, dispatcher, gameState);
            return;
        }

        playerData.ExtraInfoForAnalytic.LuckyWheelBought += 1;

        // Through the spin command, so the count's change is announced like every other.
        changeLuckySpinSignal.Dispatch(1);
        // The signal takes a change, not a new balance: a price of 50 is sent as -50.
        changeDiamondSignal.Dispatch(new Kelvane.Big.BigDouble(-price));
        clickedOnUseSpin = true;
        popupController.CloseCurrentPopup(false);
        popupController.Open(GamePopup.LuckySpinStart);
        dispatcher.Dispatch(GameEvent.LuckyWheelDiamond, price);
    }

    public void View_btnGetOneLucky_OnClick()
    {
        var detail = playerData.Detail;
        // A video needs a running offer, a next-offer countdown of at most 1 second, no request
        // pending and a loaded video. With 20 seconds of offer left, a countdown of 0 or 1 passes
        // and 2 does not.
        if (detail.saleManOfferTime > 0 && detail.luckySpinOfferTimeRemain <= 1 && !clickShowVideoAds && LuckyVideoReady)
        {
            clickShowVideoAds = true;
            adMediation.ShowVideoAds(Zone.LuckySpin);
        }
    }

    public void OnGetLuckySpineFinished()
    {
        // Once a spin has been gained the video button stops answering until the next offer start
        // sets the flag again. The popup then swaps from buying to using, without being reopened.
        _getOneHooked = false;
        view.lbSpineRemain.Text = "X" + playerData.Detail.luckySpinRemain;
        view.btnUseSpin.Node.SetActive(true);
        view.btnBuyWithDiamonds.Node.SetActive(false);
        view.btnUseSpin.Node.TweenFade(1f, FadeSeconds);
    }

    public void OnFetchedAd()
    {
        StopAnimation(ref buttonTextIE);
        view.lbWatchAd.Text = Localization.Get(WatchKey);
        var detail = playerData.Detail;
        // The text is restored in any case, but the button brightens only if a click could now
        // start the video; outside an offer it stays dim.
        if (detail.saleManOfferTime > 0 && detail.luckySpinOfferTimeRemain <= 1 && !clickShowVideoAds)
        {
            view.btnGetOneLucky.Node.TweenFade(1f, FetchedFadeSeconds);
        }
    }

    public void OnSaleManStarted()
    {
        _getOneHooked = true;
        var ready = LuckyVideoReady;
        if (ready)
        {
            FadeGetOne(ref _getOneShown, 1f);
        }

        view.offerReadyObj.SetActive(true);
        view.offerNotReadyObj.SetActive(false);
        if (!ready)
        {
            // A new offer without a video keeps the text fetching.
            StopAnimation(ref popupLbCountdownTextIE);
            popupLbCountdownTextIE = routineRunner.StartCoroutine(AnimateFetchingTextRoutine(view.lbOfferReadyCountDown));
            return;
        }

        StopAnimation(ref popupLbCountdownTextIE);
        ShowOfferText();
    }

    public void OnSaleManUpdatePerSecond()
    {
        // While no video is ready nothing is written, so the fetching text keeps the label. The
        // first tick with a video ready stops that text and shows the seconds.
        if (LuckyVideoReady)
        {
            StopAnimation(ref popupLbCountdownTextIE);
            ShowOfferText();
        }
    }

    public void OnSaleManFinished()
    {
        clickShowVideoAds = false;
        StopAnimation(ref popupLbCountdownTextIE);
        // The panels are not swapped here; that happens when the countdown to the next offer
        // starts.
        FadeGetOne(ref _getOneDimmed, DimAlpha);
        _getOneHooked = false;
    }

    public void OnLuckyTimeCountDownStarted()
    {
        view.offerNotReadyObj.SetActive(true);
        view.offerReadyObj.SetActive(false);
        FadeGetOne(ref _getOneDimmed, DimAlpha);
        ShowNextOfferText();
    }

    /// <summary>
    /// One kept tween for each target opacity. FadeGetOne uses its alpha only when it creates a
    /// tween, so a shared field could replay a fade to the wrong opacity.
    /// </summary>
    private Tween? _getOneShown;
    private Tween? _getOneDimmed;

    // The offer button's fades come round with every offer: each is kept and played again once it has ended (one
    // still under way leaves it to a new fade, as before).
    private void FadeGetOne(ref Tween? kept, float alpha)
    {
        if (kept is { IsPlaying: false } && Tweens.Replay(kept))
        {
            return;
        }

        kept = view.btnGetOneLucky.Node.TweenFade(alpha, FadeSeconds);
    }

    public void OnLuckyTimeCountDownUpdatePerSecond() => ShowNextOfferText();

    public void OnLuckyTimeCountDownFinished()
    {
        clickShowVideoAds = false;
        view.lbOfferNotReadyCountDown.Text = string.Empty;
    }

    /// <summary>"Offer ends in N seconds" (one second: the singular).</summary>
    public static string OfferText(int seconds) =>
        Localization.Format(OfferKey, seconds) + Localization.Get(seconds > 1 ? SecondsKey : SecondKey);

    // The counters change every second, shown or not: written into their labels' buffers, they build no strings.
    private void ShowOfferText()
    {
        var seconds = playerData.Detail.saleManOfferTime;
        Span<char> text = stackalloc char[CountDownTextLength];
        var length = Localization.Write(text, OfferKey, seconds);
        var unit = Localization.Get(seconds > 1 ? SecondsKey : SecondKey);
        // The unit is appended directly after the formatted part: 14 characters plus a unit of 8
        // gives a slice of 22. A negative length, or a unit too long for the space left (250 used,
        // 8 wanted, 6 free), falls back to the string version.
        if (length >= 0 && unit.TryCopyTo(text[length..]))
        {
            view.lbOfferReadyCountDown.SetText(text[..(length + unit.Length)]);
        }
        else
        {
            view.lbOfferReadyCountDown.Text = OfferText(seconds);
        }
    }

    private void ShowNextOfferText()
    {
        // A counter below zero is shown as zero, so the text never displays a negative time.
        _countDownTime = TimeSpan.FromSeconds(Math.Max(0, playerData.Detail.luckySpinOfferTimeRemain));
        Span<char> text = stackalloc char[CountDownTextLength];
        var length = Localization.Write(text, NextOfferKey, new CountdownText(_countDownTime));
        if (length >= 0)
        {
            view.lbOfferNotReadyCountDown.SetText(text[..length]);
        }
        else
        {
            view.lbOfferNotReadyCountDown.Text = Localization.Format(NextOfferKey, ZombieMath.TimeSpanToString(_countDownTime));
        }
    }

    private void StopAnimation(ref RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            routineRunner.StopCoroutine(handle);
        }

        // Resetting the caller's field makes a repeated stop harmless, and the fields start out in
        // this same state, so stopping before any animation has run is fine too.
        handle = default;
    }
}

/// <summary>An empty component the wheel's art carries.</summary>
public class NewLuckySpinView : Component
{
}
