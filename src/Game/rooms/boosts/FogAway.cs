using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Starts, extends, restores and ends fog away, the four-hour doubling of all production. One end timer runs at a
/// time: every path that starts one stops the one before.
/// </summary>
public class FogAwayActiveCommand : Command
{
    public const int ExtendToFull = -1;

    // The command is pooled: the running end timer's handle lives where every execution reaches it.
    private static RoutineHandle endTimer;

    static FogAwayActiveCommand() => GameStatics.Register(() => endTimer = default);

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public bool isStartCommand { get; set; }
    [Inject] public int time { get; set; }

    public int seconds;

    /// <summary>The end timer of the running boost has not fired yet.</summary>
    public static bool EndTimerRunning => endTimer.IsRunning;

    public override void Execute()
    {
        if (isStartCommand)
        {
            playerData.Bonus.FogAwayTimeRemain = time;
            seconds = time;
            RestartEndTimer();
        }
        else if (time == ExtendToFull)
        {
            seconds = ZombieGameConstant.FogAwaySecond;
            RestartEndTimer();
        }
        else if (time > ZombieGameConstant.FogAwayOneHour && time < ZombieGameConstant.FogAwaySecond)
        {
            seconds = time;
            RestartEndTimer();
        }
        else
        {
            FullStart(time);
        }
    }

    private void FullStart(int t)
    {
        var bonus = playerData.Bonus;
        playerData.Detail.lastTimeUsedFogAway = dateTime.Now.Ticks;
        bonus.FogAwayTimeRemain = t;
        seconds = t;
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.FogAwayHappyCrowd, false);
        }

        playerData.OtherInfo.TotalYoloBoostUsed += 1;
        RestartEndTimer();
        if (bonus.IsApplyFogAway)
        {
            dispatcher.Dispatch(GameEvent.ViewVideoFogAwayFinished);
            return;
        }

        bonus.IsApplyFogAway = true;
        ZombieMath.IncreaseAllProfit(ZombieGameConstant.FogAwayProfitBonus, playerData);
        var factor = (double)ZombieGameConstant.FogAwayProfitBonus;
        for (var i = 0; i < roomViewModels.Count; i++)
        {
            roomViewModels[i].model.RoomRevenue *= factor;
        }

        dispatcher.Dispatch(GameEvent.ViewVideoFogAwayFinished);
        dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
    }

    private void RestartEndTimer()
    {
        if (endTimer.IsRunning)
        {
            routineRunner.StopCoroutine(endTimer);
        }

        endTimer = routineRunner.StartCoroutine(CountDown());
    }

    /// <summary>The end timer: the length it starts with, in real seconds, then the end of the boost.</summary>
    public IEnumerator CountDown()
    {
        var wait = seconds;
        yield return new WaitForRealSeconds(wait);
        ResetFogAway();
    }

    /// <summary>Ends the boost; a timer of a boost already ended elsewhere does nothing.</summary>
    public static void ResetFogAway()
    {
        try
        {
            var signals = ServiceLocator.Get<SignalManager>();
            var player = signals.playerData;
            if (!player.Bonus.IsApplyFogAway)
            {
                return;
            }

            ZombieMath.IncreaseAllProfit(1f / ZombieGameConstant.FogAwayProfitBonus, player);
            var half = (double)(1f / ZombieGameConstant.FogAwayProfitBonus);
            var rooms = signals.roomViewModels;
            for (var i = 0; i < rooms.Count; i++)
            {
                rooms[i].model.RoomRevenue *= half;
            }

            player.Bonus.IsApplyFogAway = false;

            // Halving big numbers is not exact: every built room takes its revenue from the formula again.
            for (var i = 0; i < rooms.Count; i++)
            {
                if (rooms[i].model.IsUnlocked)
                {
                    RoomEconomy.Recompute(rooms[i].model, player, RoomFigures.Revenue);
                }
            }

            signals.dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
    }
}

/// <summary>The HUD's fog-away button on the right edge: opens the start popup and shows the time left.</summary>
public class FogAwayView : HUDSlideButtonView
{
    public const float ShownX = 21f;
    public const float HiddenX = 33f;
    public const float SlideSeconds = 0.6f;

    public Node doubleIcon = null!;
    public Button btnFogAway = null!;
    public SpriteRenderer fogAwayIcon = null!;
    public Label fogAwayCountDown = null!;

    protected override Button EnableButton => btnFogAway;

    public override void Appear(bool isOn)
    {
        var shown = isOn && IsEnable;
        SlideTo(new Vector2(shown ? ShownX : HiddenX, Node.LocalPosition.Y), SlideSeconds, shown);
    }

    protected override void Start()
    {
        base.Start();
        RegisterAndAppear(ButtonState.FogAway, StoredUnlock());
    }

    /// <summary>The saved unlock flag of this button; unlocked while no flags are loaded.</summary>
    public static bool StoredUnlock() => !ServiceLocator.IsSet<ButtonEnableData>() || ServiceLocator.Get<ButtonEnableData>().fogAwayButton;
}

/// <summary>Counts the fog-away time down on the HUD button and opens the popups of the boost.</summary>
public class FogAwayMediator : EventMediator
{
    public const string BlinkTemplate = "FX_Tutorial_YoloBoost_Button_Blink";
    public const string BlinkFolder = "Prefabs/Tutorial/";
    public const float HideAfterMovingOnSeconds = 0.4f;

    [Inject] public FogAwayView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    private readonly WaitForRealSeconds second = new(1f);
    private TimeSpan _countDownTime;
    private int shownSeconds = -1;

    public bool countDownStarted;
    public Node? yoloBoostBlinkButtonFX;

    public override void OnRegister()
    {
        view.doubleIcon.SetActive(false);
        if (Templates.Has(BlinkTemplate))
        {
            var blink = NodePool.Shared.Spawn(BlinkTemplate, view.Node);
            blink.LocalPosition = Vector2.Zero;
            yoloBoostBlinkButtonFX = blink;
        }

        ServiceLocator.Set(this);
        view.clickSignal = new ButtonClickSignal();
        Listen(view.btnFogAway, OnClick);
        Listen(GameEvent.LoadDataSuccess, () =>
        {
            view.IsEnable = FogAwayView.StoredUnlock();
            if (gameState.currentState == GameState.Normal)
            {
                view.Appear(view.IsEnable);
            }

            if (playerData.Bonus.FogAwayTimeRemain >= 1 && !countDownStarted)
            {
                routineRunner.StartCoroutine(CountDown());
            }
        });
        Listen(GameEvent.MovingOnStart, () => routineRunner.StartCoroutine(HideAfterMovingOn()));
        Listen(GameEvent.MovingOnFinished, () => view.Appear(true));
        Listen(GameEvent.ViewVideoFogAwayFinished, () =>
        {
            if (!countDownStarted)
            {
                routineRunner.StartCoroutine(CountDown());
            }

            popupController.Open(GamePopup.FogAwayFinish);
        });
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<FogAwayMediator>() && ReferenceEquals(ServiceLocator.Get<FogAwayMediator>(), this))
        {
            ServiceLocator.Unset<FogAwayMediator>();
        }
    }

    public void OnClick()
    {
        if (!view.IsEnable || gameState.currentState != GameState.Normal)
        {
            return;
        }

        ServiceLocator.Get<ButtonController>().CloseAllButtonExcept(view, false);
        view.clickSignal.Dispatch();
        popupController.Open(GamePopup.FogAwayStart);
    }

    private IEnumerator HideAfterMovingOn()
    {
        yield return new Shelter.Engine.WaitForSeconds(HideAfterMovingOnSeconds);
        view.Appear(false);
    }

    /// <summary>The HUD count-down: shows the time left and takes one second off it every real second.</summary>
    public IEnumerator CountDown()
    {
        view.doubleIcon.SetActive(true);
        yoloBoostBlinkButtonFX?.SetActive(false);
        view.fogAwayIcon.SpriteName = IconName.RadioActive;
        countDownStarted = true;
        var bonus = playerData.Bonus;
        while (true)
        {
            _countDownTime = TimeSpan.FromSeconds(bonus.FogAwayTimeRemain);
            ShowTime(bonus.FogAwayTimeRemain);
            if (bonus.FogAwayTimeRemain <= 0)
            {
                break;
            }

            second.waitTime = Time.RealtimeSinceStartup + 1f;
            yield return second;
            bonus.FogAwayTimeRemain -= 1;
        }

        countDownStarted = false;
        view.doubleIcon.SetActive(false);
        if (yoloBoostBlinkButtonFX != null)
        {
            yoloBoostBlinkButtonFX.SetActive(true);
            yoloBoostBlinkButtonFX.LocalPosition = Vector2.Zero;
            yoloBoostBlinkButtonFX.LocalScale = Vector2.One;
        }

        view.fogAwayIcon.SpriteName = IconName.RadioInActive;
        view.fogAwayCountDown.Text = string.Empty;
        shownSeconds = -1;
    }

    // The short form changes at most once a minute, or once a second under a minute: build it only then.
    private void ShowTime(int left)
    {
        var key = left >= 3600 ? left / 3600 * 3600 : left >= 60 ? left / 60 * 60 : left;
        if (key == shownSeconds)
        {
            return;
        }

        shownSeconds = key;
        view.fogAwayCountDown.Text = ZombieMath.ShortTime(_countDownTime);
    }
}

/// <summary>A marker of the HUD's fog-away count-down; the count-down itself is the button's.</summary>
public class FogAwayCountDownView : Component
{
}

/// <summary>
/// The banner under the top bar with the fog-away time left, shown while the main screen is in its normal state. It
/// shares its place with the in-game notification banner and steps aside while that one shows.
/// </summary>
public class FogAwayNotification : Component
{
    public const float ShownY = 37f;
    public const float HiddenY = 52f;
    public const float FirstShowSeconds = 1f;
    public const float SlideSeconds = 0.6f;
    public const float StartDelay = 0.6f;
    public const string DoneText = "Done";

    public Label countDown = null!;
    public string preFix = "<color=#FECD12FF>2x Profits.</color> ";
    public string postFix = " <color=#FECD12FF>Left</color>";

    private readonly WaitForRealSeconds second = new(1f);
    private TimeSpan _countDownTime;
    private IEventDispatcher? events;
    private FogAwayActiveSignal? signal;
    private IPlayerData? playerModel;
    private bool starting;
    private string? time;
    private string plainPreFix = string.Empty;
    private string plainPostFix = string.Empty;

    /// <summary>The banner's text with its colour marks ("Done" once the boost is over).</summary>
    public string Text => time == null ? countDown.Text : preFix + time + postFix;

    public bool Starting => starting;

    /// <summary>Whether the banner is wanted on screen (it may still be stepping aside for a notification).</summary>
    public bool Wanted { get; private set; }

    private bool _yielding;

    private static bool NotificationShowing =>
        ServiceLocator.IsSet<UI.UIIngameNotificationView>() && ServiceLocator.Get<UI.UIIngameNotificationView>().IsShowing;

    protected override void Start()
    {
        starting = false;
        plainPreFix = RichText.Plain(preFix);
        plainPostFix = RichText.Plain(postFix);
        if (!ServiceLocator.IsSet<SignalManager>())
        {
            return;
        }

        ServiceLocator.Set(this);
        var signals = ServiceLocator.Get<SignalManager>();
        playerModel = signals.playerData;
        events = signals.dispatcher;
        signal = signals.fogAwayActiveSignal;
        if (playerModel.Bonus.IsApplyFogAway)
        {
            Slide(ShownY, FirstShowSeconds);
            StartRoutine(DisplayCountDown());
        }

        signal.AddListener(OnFogAwayActive);
        events.AddListener(GameEvent.ChangeGameState, OnChangeGameState);
    }

    protected override void OnDestroy()
    {
        signal?.RemoveListener(OnFogAwayActive);
        events?.RemoveListener(GameEvent.ChangeGameState, OnChangeGameState);
    }

    private void OnFogAwayActive(bool isStartCommand, int time)
    {
        if (!starting && Node.ActiveInHierarchy)
        {
            StartRoutine(DisplayCountDown());
        }
    }

    private void OnChangeGameState(object? state)
    {
        if (state is GameState s && s != GameState.Normal)
        {
            Slide(HiddenY, SlideSeconds);
        }
        else if (starting)
        {
            Slide(ShownY, SlideSeconds);
        }
    }

    protected override void Update()
    {
        var yielding = NotificationShowing;
        if (yielding != _yielding)
        {
            _yielding = yielding;
            if (Wanted)
            {
                Move(yielding ? HiddenY : ShownY, SlideSeconds);
            }
        }
    }

    private void Slide(float y, float seconds)
    {
        Wanted = y == ShownY;
        Move(Wanted && _yielding ? HiddenY : y, seconds);
    }

    private void Move(float y, float seconds)
    {
        Tweens.Kill(Node);
        Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, y), seconds).SetEase(Ease.OutBack);
    }

    private IEnumerator DisplayCountDown()
    {
        // Marked at once, so a second dispatch in the same moment starts no second display.
        starting = true;
        yield return new Shelter.Engine.WaitForSeconds(StartDelay);
        Slide(ShownY, SlideSeconds);
        var bonus = playerModel!.Bonus;
        while (true)
        {
            _countDownTime = TimeSpan.FromSeconds(bonus.FogAwayTimeRemain);
            if (bonus.FogAwayTimeRemain <= 0)
            {
                starting = false;
                time = null;
                countDown.Text = DoneText;
                Slide(HiddenY, FirstShowSeconds);
                yield break;
            }

            // The label draws the text without its colour marks.
            time = ZombieMath.TimeSpanToString(_countDownTime);
            countDown.Text = plainPreFix + time + plainPostFix;
            second.waitTime = Time.RealtimeSinceStartup + 1f;
            yield return second;
        }
    }
}

/// <summary>Colour marks of rich text; the banner's label draws the text without them.</summary>
public static class RichText
{
    public static string Plain(string text)
    {
        if (text.IndexOf('<') < 0)
        {
            return text;
        }

        var plain = new System.Text.StringBuilder(text.Length);
        var inTag = false;
        foreach (var c in text)
        {
            if (c == '<')
            {
                inTag = true;
            }
            else if (c == '>')
            {
                inTag = false;
            }
            else if (!inTag)
            {
                plain.Append(c);
            }
        }

        return plain.ToString();
    }
}
