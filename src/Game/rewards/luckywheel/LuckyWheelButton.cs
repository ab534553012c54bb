/*
 * Runs the lucky-wheel button on the HUD: the view slides it in and out, and the mediator handles
 * clicks and keeps an offer loop going. After a short delay StartUp attaches the mediator's
 * handlers to its Action fields, then starts the loop at once or when the tutorial ends. The loop
 * counts down two counters in playerData.Detail and raises the Action fields. The handlers redraw
 * the panels, and the two "finished" handlers also fill the counter of the next phase, so they
 * must be attached before the loop runs.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The HUD's lucky-wheel button with its sale-man offer and next-offer panels.</summary>
public class UIButtonLuckyWheelView : HUDSlideButtonView
{
    /// <summary>
    /// Local Y of the button inside its holder. LuckyWheelLayout offsets the holder by ShownY, so
    /// this value lands on the slot's designed place and HiddenY lies 20 units below it.
    /// </summary>
    public const float ShownY = -5f;
    public const float HiddenY = -25f;
    public const float SlideSeconds = 0.45f;

    public SpriteRenderer spLuckyWheelIcon = null!;
    public SpriteRenderer spLuckyWheelBG = null!;
    public Label lbLuckyWheel = null!;
    public Button btnLucky = null!;
    public Node NextOfferObj = null!;
    public Label nextOfferCountDown = null!;
    public Node SaleManCountDown = null!;
    public Label lbsaleManOfferCountDown = null!;
    public SpriteRenderer spSaleManIcon = null!;
    public Node particle = null!;

    protected override Button EnableButton => btnLucky;

    /// <summary>
    /// A locked button goes to HiddenY even when isOn is true. Only Y changes; X is kept.
    /// </summary>
    public override void Appear(bool isOn)
    {
        var shown = isOn && IsEnable;
        SlideTo(new Vector2(Node.LocalPosition.X, shown ? ShownY : HiddenY), SlideSeconds, shown);
    }

    protected override void Start()
    {
        base.Start();
        // If the flags are not loaded yet, the button counts as unlocked here; the mediator reads
        // the flag again on LoadDataSuccess.
        RegisterAndAppear(ButtonState.LuckyTime, StoredUnlock());
    }

    /// <summary>The saved unlock flag of this button; unlocked while no flags are loaded.</summary>
    public static bool StoredUnlock() => !ServiceLocator.IsSet<ButtonEnableData>() || ServiceLocator.Get<ButtonEnableData>().luckyWheelButton;
}

/// <summary>
/// Opens the wheel's overview and runs the free-spin offer: a sale-man offer of 60 s that counts only while a
/// lucky-spin video is ready, then a countdown of an hour, for ever, in real seconds.
/// </summary>
public class UIButtonLuckyWheelMediator : EventMediator
{
    public const float StartDelaySeconds = 0.5f;
    public const float PauseSeconds = 0.4f;
    public const string SecondsSuffix = " SEC";

    // The button art is half the size of the positions these were taken from.
    public const float ArtScale = 0.5f;
    /// <summary>
    /// Scaled by ArtScale, the icon rests at (1.5, 0), the text at (0, -2.35), and the hidden icon
    /// at Y -7.2.
    /// </summary>
    public static readonly Vector2 SaleManIconShown = new Vector2(3f, 0f) * ArtScale;
    public static readonly Vector2 SaleManTextShown = new Vector2(0f, -4.7f) * ArtScale;
    public const float SaleManIconHiddenY = -14.4f * ArtScale;
    public const float SaleManIconHideSeconds = 0.4f;
    public static readonly Color SaleManTextColor = Color.FromRgba(117, 234, 205, 255);
    public static readonly Color CountDownTextColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Whether the tutorial's lucky-wheel lesson takes the very first click (it tells its story and opens the
    /// overview itself). The tutorial points this at its own step; until then the first click opens the overview.
    /// </summary>
    public static Func<bool> TutorialTakesFirstClick { get; set; } = () => false;

    /// <summary>
    /// The hook is static and outlives any one mediator, so GameStatics is given the action that
    /// puts the default back.
    /// </summary>
    static UIButtonLuckyWheelMediator() => GameStatics.Register(() => TutorialTakesFirstClick = () => false);

    [Inject] public UIButtonLuckyWheelView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState state { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>
    /// Raised by the offer loop at the start, each second and the end of its two phases.
    /// </summary>
    public Action? SaleManOfferStarted;
    public Action? SaleManUpdatePerSecond;
    public Action? SaleManOfferFinished;
    public Action? LuckyTimeCountDownStarted;
    public Action? LuckyTimeCountDownUpdatePerSecond;
    public Action? LuckyTimeCountDownFinished;

    private TimeSpan _countDownTime;
    /// <summary>
    /// Set when the loop begins, so that a second start ends at once; LoadDataSuccess clears it.
    /// </summary>
    public bool mIsLuckyTimeProcessStarted;

    /// <summary>
    /// One wait object serves every tick; RealSecond moves its end time on before each use.
    /// </summary>
    private readonly WaitForRealSeconds _second = new(1f);
    private Tween? _iconHide;
    private Vector2 _iconHideTarget;
    /// <summary>
    /// Holds the StartUp routine first and then, outside the tutorial, the offer loop that StartUp
    /// starts.
    /// </summary>
    private RoutineHandle _startUp;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        view.clickSignal = new ButtonClickSignal();
        Listen(view.btnLucky, OnLuckyWheelButtonClick);
        Listen(GameEvent.LoadDataSuccess, () =>
        {
            mIsLuckyTimeProcessStarted = false;

            // Loading brings the saved unlock flags: the button shows once it is unlocked.
            view.IsEnable = UIButtonLuckyWheelView.StoredUnlock();
            // In another state only IsEnable is updated, and the button does not move.
            if (state.currentState == GameState.Normal)
            {
                view.Appear(view.IsEnable);
            }
        });
        Listen(GameEvent.GetLuckySpinFinished, OnGetLuckySpinFinished);
        view.NextOfferObj.SetActive(false);
        view.SaleManCountDown.SetActive(false);
        _startUp = routineRunner.StartCoroutine(StartUp());
        ReleaseOnRemove(() =>
        {
            routineRunner.StopCoroutine(_startUp);
            // Another mediator may have taken the locator entry since, so it is removed only while
            // it still points to this one.
            if (ServiceLocator.IsSet<UIButtonLuckyWheelMediator>() && ReferenceEquals(ServiceLocator.Get<UIButtonLuckyWheelMediator>(), this))
            {
                ServiceLocator.Unset<UIButtonLuckyWheelMediator>();
            }
        });
    }

    private IEnumerator StartUp()
    {
        yield return new Shelter.Engine.WaitForSeconds(StartDelaySeconds);
        // Attached before the loop starts, because the loop can raise SaleManOfferStarted before
        // its first yield.
        SaleManOfferStarted += OnSaleManStarted;
        SaleManUpdatePerSecond += OnSaleManUpdatePerSecond;
        SaleManOfferFinished += OnSaleManFinished;
        LuckyTimeCountDownStarted += OnLuckyTimeCountDownStarted;
        LuckyTimeCountDownUpdatePerSecond += OnLuckyTimeCountDownUpdatePerSecond;
        LuckyTimeCountDownFinished += OnLuckyTimeCountDownFinished;
        if (!ShellGates.InTutorial())
        {
            _startUp = routineRunner.StartCoroutine(LuckyTimeRoutineProcess());
        }
        else if (ServiceLocator.IsSet<TutorialController>())
        {
            // The offer loop waits for the end of the tutorial's chain.
            var tutorial = ServiceLocator.Get<TutorialController>();
            // Declared before it is assigned so that the lambda can name itself and unsubscribe,
            // which makes it run once.
            Action? once = null;
            once = () =>
            {
                tutorial.OnTutorialFinished -= once;
                OnTutorialFinished();
            };
            tutorial.OnTutorialFinished += once;
        }
    }

    /// <summary>The tutorial calls this when its last step ends: the offer loop starts then.</summary>
    public void OnTutorialFinished() => routineRunner.StartCoroutine(LuckyTimeRoutineProcess());

    public void OnGetLuckySpinFinished(object? payload)
    {
        // Only a boxed false ends the offer; null, true or another type changes nothing. A running
        // sale-man phase then leaves its loop after the current tick.
        if (payload is false)
        {
            playerData.Detail.saleManOfferTime = 0;
        }
    }

    public void OnLuckyWheelButtonClick()
    {
        if (!view.IsEnable)
        {
            return;
        }

        // Sent before the state check, so a click on an unlocked button is signalled even when no
        // popup may open.
        view.clickSignal.Dispatch();
        if (state.currentState != GameState.Normal)
        {
            return;
        }

        var info = playerData.OtherInfo;
        // The tutorial hook is asked only on the first click. If it takes that click, the popup is
        // left to it, but the steps below still run.
        if (!info.FirstTimeClickOnLuckyWheelButton || !TutorialTakesFirstClick())
        {
            popupController.Open(GamePopup.LuckSpinOverview);
        }

        info.FirstTimeClickOnLuckyWheelButton = false;
        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
        // Set before the dispatch, so listeners that read the state see the same value as the
        // payload.
        state.currentState = GameState.LuckyWheel;
        dispatcher.Dispatch(GameEvent.ChangeGameState, state.currentState);
    }

    /// <summary>The endless offer loop: the sale-man phase, a short pause, the countdown to the next offer.</summary>
    public IEnumerator LuckyTimeRoutineProcess()
    {
        if (mIsLuckyTimeProcessStarted)
        {
            yield break;
        }

        mIsLuckyTimeProcessStarted = true;
        // The loop keeps this object while the handlers read playerData.Detail afresh; the
        // counters pass between them only if both are the same object.
        var detail = playerData.Detail;
        var pause = new Shelter.Engine.WaitForSeconds(PauseSeconds);
        while (true)
        {
            if (detail.saleManOfferTime > 0)
            {
                SaleManOfferStarted?.Invoke();
                // Counting stops at 1, and the rest is dropped. From 3 the loop waits, shows 2,
                // waits, shows 1 and ends, so n takes n - 1 counted seconds and 1 ends without a
                // wait.
                while (detail.saleManOfferTime > 1)
                {
                    yield return RealSecond();
                    // Without a ready video the second passes uncounted, though the update is
                    // still raised.
                    if (adMediation.IsVideoAdsAvaliable(Zone.LuckySpin))
                    {
                        detail.saleManOfferTime -= 1;
                    }

                    SaleManUpdatePerSecond?.Invoke();
                }

                // Also levels a counter that was zeroed from outside during the wait and then
                // decremented to -1. The finished handler below fills the countdown if it has run
                // out.
                detail.saleManOfferTime = 0;
                SaleManOfferFinished?.Invoke();
            }

            // Both counting loops are skipped when their counters are 1 or less, so this is the
            // one wait met on every pass; without it the endless loop could run on without
            // yielding.
            yield return pause;
            LuckyTimeCountDownStarted?.Invoke();
            // Stops at 1 like the sale-man loop, but counts every second. A countdown left over
            // from before resumes at its remaining value.
            while (detail.luckySpinOfferTimeRemain > 1)
            {
                yield return RealSecond();
                detail.luckySpinOfferTimeRemain -= 1;
                LuckyTimeCountDownUpdatePerSecond?.Invoke();
            }

            detail.luckySpinOfferTimeRemain = 0;
            LuckyTimeCountDownFinished?.Invoke();
        }
    }

    private WaitForRealSeconds RealSecond()
    {
        // waitTime is a point in real time, not a length: a reused wait that was not moved on
        // would already be over.
        _second.waitTime = Time.RealtimeSinceStartup + 1f;
        return _second;
    }

    public void OnSaleManStarted()
    {
        view.NextOfferObj.SetActive(false);
        view.lbLuckyWheel.Node.SetActive(false);
        view.SaleManCountDown.SetActive(true);
        view.SaleManCountDown.LocalPosition = Vector2.Zero;
        view.lbsaleManOfferCountDown.Color = SaleManTextColor;
        // A hide move still playing would drag the icon away again after it is placed below.
        Tweens.Kill(view.spSaleManIcon.Node);
        view.spSaleManIcon.Node.LocalPosition = SaleManIconShown;
        view.particle.LocalPosition = Vector2.Zero;
        view.lbsaleManOfferCountDown.Node.LocalPosition = SaleManTextShown;
        ShowSaleManCountDown();
    }

    public void OnSaleManUpdatePerSecond() => ShowSaleManCountDown();

    // The counters change every second: written into their labels' buffers, they build no strings.
    private void ShowSaleManCountDown()
    {
        // Room for the number and the four characters of the suffix; only the written part is
        // passed on.
        Span<char> text = stackalloc char[24];
        var length = ZombieMath.WriteCount(text, playerData.Detail.saleManOfferTime, SecondsSuffix);
        view.lbsaleManOfferCountDown.SetText(text[..length]);
    }

    public void OnSaleManFinished()
    {
        var icon = view.spSaleManIcon.Node;
        var hidden = new Vector2(icon.LocalPosition.X, SaleManIconHiddenY);

        // Every offer ends this way: the icon's move is kept and played again once it has ended.
        if (!(_iconHide is { IsPlaying: false } && hidden == _iconHideTarget && Tweens.Replay(_iconHide)))
        {
            // Reached on the first hide, and when the kept move is still playing, has another
            // target or cannot be replayed.
            _iconHide = icon.TweenLocalMove(hidden, SaleManIconHideSeconds).SetEase(Ease.InBack);
            _iconHideTarget = hidden;
        }

        view.SaleManCountDown.SetActive(false);
        // A countdown that still has time left keeps it; only a spent one is refilled.
        if (playerData.Detail.luckySpinOfferTimeRemain <= 0)
        {
            playerData.Detail.luckySpinOfferTimeRemain = ZombieGameConstant.LuckySpinCountDown;
        }
    }

    public void OnLuckyTimeCountDownStarted()
    {
        view.NextOfferObj.SetActive(true);
        view.lbLuckyWheel.Node.SetActive(false);
        view.SaleManCountDown.SetActive(false);
        view.lbsaleManOfferCountDown.Color = CountDownTextColor;
        soundEngine.PlaySFX(SoundFxName.SalesManArriveNotification, false, 1f);
        // Draws the starting value now, as the first update comes a second later.
        ShowCountDown();
    }

    public void OnLuckyTimeCountDownUpdatePerSecond() => ShowCountDown();

    public void OnLuckyTimeCountDownFinished()
    {
        view.NextOfferObj.SetActive(false);
        view.lbLuckyWheel.Node.SetActive(true);
        view.nextOfferCountDown.Text = string.Empty;
        playerData.Detail.luckySpinOfferTimeRemain = 0;
        // Refilling this counter is what makes the loop's next pass enter the sale-man phase.
        playerData.Detail.saleManOfferTime = ZombieGameConstant.SaleManOfferTime;
    }

    private void ShowCountDown()
    {
        // A negative remainder is shown as zero.
        _countDownTime = TimeSpan.FromSeconds(Math.Max(0, playerData.Detail.luckySpinOfferTimeRemain));
        Span<char> text = stackalloc char[ZombieMath.TimeSpanMaxLength];
        view.nextOfferCountDown.SetText(text[..ZombieMath.WriteTimeSpan(_countDownTime, text)]);
    }
}
