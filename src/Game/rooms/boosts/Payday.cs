/*
 * Shows the time left of the friends bonus on a HUD label, three popups and the add-friend panel,
 * and asks for a video to extend it. The count-down routines only read Bonus.FacebookTimeRemain
 * about once a real second; none of them takes time off it. A tap on the HUD label dispatches
 * FacebookExtendTimeStarted, which opens the extend popup in started mode.
 * FacebookExtendTimeCommand adds the day, opens the payday finish popup and dispatches
 * FacebookExtendTimeFinished, which opens the extend popup again in finished mode. Offers to
 * extend depend on FacebookExtendTimeCommand.IsRunning.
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

/// <summary>The time left of the friends bonus as its displays write it: whole seconds, empty at 0.</summary>
public static class PaydayTime
{
    /// <summary>
    /// Real seconds between two refreshes. The routines read the stored time again after each wait,
    /// so this sets how often the text changes, not how fast the bonus runs out.
    /// </summary>
    public const float StepSeconds = 1f;

    /// <summary>
    /// Negative values are raised to 0 before formatting: -5 is written as a zero time span, 86400
    /// as one day.
    /// </summary>
    public static string Text(long seconds) => ZombieMath.TimeSpanToString(TimeSpan.FromSeconds(Math.Max(0L, seconds)));
}

/// <summary>The HUD label with the time left of the friends bonus; a tap on it asks for more time.</summary>
public class UIFacebookCountDownView : View
{
    public Label lbCountDown = null!;
    public Button btnExtendTime = null!;
}

/// <summary>
/// Shows the HUD label when the bonus is active and hides it in the normal room state. Its routine
/// starts when saved data with an active bonus loads, or on the first friend added.
/// </summary>
public class UIFacebookCountDownMediator : EventMediator
{
    [Inject] public UIFacebookCountDownView view { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.RoomUIAddFriendState, () =>
        {
            if (playerData.Bonus.IsFacebookFriendsActivated)
            {
                view.Node.SetActive(true);
            }
        });
        Listen(GameEvent.RoomUINormalState, () => view.Node.SetActive(false));
        Listen(GameEvent.FirstTimeAddFriendSuccess, () =>
        {
            view.Node.SetActive(true);
            routineRunner.StartCoroutine(CountDown());
        });
        Listen(GameEvent.LoadDataSuccess, () =>
        {
            if (playerData.Bonus.IsFacebookFriendsActivated)
            {
                view.Node.SetActive(true);
                routineRunner.StartCoroutine(CountDown());
            }
            else
            {
                view.Node.SetActive(false);
            }
        });
        Listen(view.btnExtendTime, OnClickExtendTimeButton);
    }

    /// <summary>
    /// Waits before it writes, so the label keeps its old text for the first second. With 1 second
    /// left the loop is entered once more, and if the time reaches 0 during the wait, that 0 is
    /// still written before the loop ends. Started at 0, it leaves the label alone.
    /// </summary>
    public IEnumerator CountDown()
    {
        while (playerData.Bonus.FacebookTimeRemain > 0)
        {
            yield return new WaitForRealSeconds(PaydayTime.StepSeconds);
            view.lbCountDown.Text = PaydayTime.Text(playerData.Bonus.FacebookTimeRemain);
        }
    }

    public void OnClickExtendTimeButton()
    {
        // More time is offered only while the bonus runs.
        if (FacebookExtendTimeCommand.IsRunning(playerData.Bonus))
        {
            // UIFacebookExtendTimePopupMediator listens for this event and opens itself in started
            // mode; no time is added here.
            dispatcher.Dispatch(GameEvent.FacebookExtendTimeStarted);
        }
    }
}

/// <summary>The extend-time popup: a video for one more day (started mode) or the day just added (finished mode).</summary>
public class UIFacebookExtendTimePopupView : View
{
    public Label lbHeader = null!;
    public Label lbBtnTitle = null!;
    public Label lbCountDown = null!;
    public Label lbMiddleInfo = null!;
    public Button btnAwesome = null!;

    public void SetInfo(string header, string buttonTitle, string countDown, string middleInfo)
    {
        lbHeader.Text = header;
        lbBtnTitle.Text = buttonTitle;
        lbCountDown.Text = countDown;
        lbMiddleInfo.Text = middleInfo;
    }
}

/// <summary>
/// One popup with two modes, chosen by the event that opens it: Started offers a video, Finished
/// confirms the added day.
/// </summary>
public class UIFacebookExtendTimePopupMediator : EventMediator, IPopupView
{
    [Inject] public UIFacebookExtendTimePopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    /// <summary>
    /// The mode of the popup. It must be set before the popup opens, because Open picks its texts
    /// by it and the button acts on it.
    /// </summary>
    public bool isStarted;
    private TimeSpan _countDownTime;

    public GamePopup Name => GamePopup.FacebookExtendTime;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        Listen(GameEvent.FacebookExtendTimeStarted, () =>
        {
            isStarted = true;
            popupController.Open(this);
        });
        Listen(GameEvent.FacebookExtendTimeFinished, () =>
        {
            isStarted = false;
            popupController.Open(this);
        });
        // The popup stays hidden until Open shows its node.
        view.Node.SetActive(false);
        Listen(GameEvent.LoadDataSuccess, () =>
        {
            if (playerData.Bonus.IsFacebookFriendsActivated)
            {
                routineRunner.StartCoroutine(CountDown());
            }
        });
        Listen(GameEvent.FirstTimeAddFriendSuccess, () => routineRunner.StartCoroutine(CountDown()));
        Listen(view.btnAwesome, OnAwesomeButtonClick);
    }

    /// <summary>
    /// Refreshes the label from load or from the first friend added, not from the opening of the
    /// popup. It ends at once for an inactive bonus and clears the label when the time is used up.
    /// </summary>
    public IEnumerator CountDown()
    {
        var bonus = playerData.Bonus;
        if (!bonus.IsFacebookFriendsActivated)
        {
            yield break;
        }

        while (true)
        {
            if (bonus.FacebookTimeRemain <= 0)
            {
                view.lbCountDown.Text = "";
                yield break;
            }

            yield return new WaitForRealSeconds(PaydayTime.StepSeconds);
            view.lbCountDown.Text = PaydayTime.Text(bonus.FacebookTimeRemain);
        }
    }

    /// <summary>
    /// Writes the current time itself rather than leave the label to the routine's next step, and
    /// fills in the texts before the node is shown.
    /// </summary>
    public void Open()
    {
        _countDownTime = TimeSpan.FromSeconds(Math.Max(0L, playerData.Bonus.FacebookTimeRemain));
        var time = ZombieMath.TimeSpanToString(_countDownTime);
        if (isStarted)
        {
            view.SetInfo(Localization.Get("TID_PAYDAY_1"), Localization.Get("TID_TEXT_CLICKTWADS"), time, Localization.Get("TID_PAYDAY_2"));
        }
        else
        {
            view.SetInfo(Localization.Get("TID_PAYDAY_4"), Localization.Get("TID_TEXT_AWESOME"), time, Localization.Get("TID_PAYDAY_5"));
        }

        view.Node.SetActive(true);
    }

    /// <summary>
    /// In started mode with the bonus running, it needs an available video; without one it opens
    /// the no-internet popup and returns before the close call. In finished mode, or when the bonus
    /// ran out while the popup was open, it just closes.
    /// </summary>
    public void OnAwesomeButtonClick()
    {
        if (isStarted && FacebookExtendTimeCommand.IsRunning(playerData.Bonus))
        {
            // Asking for a video that is not there would leave the player waiting for nothing.
            if (!adMediation.IsVideoAdsAvaliable(Zone.FacebookExtendTime))
            {
                popupController.Open(GamePopup.NoInternet);
                return;
            }

            adMediation.ShowVideoAds(Zone.FacebookExtendTime);
        }

        popupController.CloseCurrentPopup(true);
    }

    public void Close() => view.Node.SetActive(false);
}

/// <summary>The payday start popup: the time left and a video for one more day.</summary>
public class PaydayPopupStartView : View
{
    public Button btnActivate = null!;
    public Label timeText = null!;
}

public class PaydayPopupStartMediator : PopupMediator
{
    [Inject] public PaydayPopupStartView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IAdMediation adService { get; set; } = null!;

    private TimeSpan _countDownTime;
    /// <summary>
    /// Handle of the running time-left routine, kept so that Open can replace it and Close can stop
    /// it.
    /// </summary>
    private RoutineHandle _timeLeft;

    public override GamePopup Name => GamePopup.PaydayStart;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        // The locator entry is removed only if it still points to this instance, so a mediator
        // registered later keeps its own entry.
        ReleaseOnRemove(() =>
        {
            if (ServiceLocator.IsSet<PaydayPopupStartMediator>() && ReferenceEquals(ServiceLocator.Get<PaydayPopupStartMediator>(), this))
            {
                ServiceLocator.Unset<PaydayPopupStartMediator>();
            }
        });
        RegisterPopup(popupController);
        Listen(view.btnActivate, OnActivate);
    }

    public override void Open()
    {
        Node.SetActive(true);
        // Decided once per opening: the button does not disappear if the time runs out while the
        // popup is open, so OnActivate checks again.
        view.btnActivate.Node.SetActive(FacebookExtendTimeCommand.IsRunning(playerData.Bonus));
        base.Open();
        // Stopping the earlier routine first keeps a repeated Open from leaving two of them
        // writing to the same label.
        StopRoutine(_timeLeft);
        _timeLeft = StartRoutine(PaydayPopupTime.CountDown(playerData, view.timeText, t => _countDownTime = t));
    }

    /// <summary>
    /// Does nothing once the bonus has ended. The popup is closed only after a video was available
    /// to show; otherwise the no-internet popup is opened.
    /// </summary>
    public void OnActivate()
    {
        if (!FacebookExtendTimeCommand.IsRunning(playerData.Bonus))
        {
            return;
        }

        if (adService.IsVideoAdsAvaliable(Zone.FacebookExtendTime))
        {
            adService.ShowVideoAds(Zone.FacebookExtendTime);
            popupController.CloseCurrentPopup(true);
        }
        else
        {
            popupController.Open(GamePopup.NoInternet);
        }
    }

    public override void Close()
    {
        base.Close();
        StopRoutine(_timeLeft);
    }
}

/// <summary>The payday finish popup: the day was added.</summary>
public class PaydayPopupFinishView : View
{
    public Button btnAweSome = null!;
    public Label timeText = null!;
}

/// <summary>
/// Opened by FacebookExtendTimeCommand after it has added the seconds, so the time shown already
/// includes the new day.
/// </summary>
public class PaydayPopupFinishMediator : PopupMediator
{
    [Inject] public PaydayPopupFinishView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    private TimeSpan _countDownTime;
    private RoutineHandle _timeLeft;

    public override GamePopup Name => GamePopup.PaydayFinish;

    public override void OnRegister()
    {
        RegisterPopup(popupController);
        Listen(view.btnAweSome, () => popupController.CloseCurrentPopup(true));
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
        StopRoutine(_timeLeft);
        _timeLeft = StartRoutine(PaydayPopupTime.CountDown(playerData, view.timeText, t => _countDownTime = t));
    }

    public override void Close()
    {
        base.Close();
        StopRoutine(_timeLeft);
    }
}

/// <summary>The time-left routine of the two payday popups, run while a popup is open.</summary>
public static class PaydayPopupTime
{
    /// <summary>
    /// Writes before it waits, so the label is right as soon as the routine first runs. The end is
    /// tested after the write: with 1 second left it shows 1, waits, then shows 0 if the time has
    /// run out, and stops. Each pass also hands the clamped time to the callback.
    /// </summary>
    public static IEnumerator CountDown(IPlayerData player, Label target, Action<TimeSpan> seen)
    {
        while (true)
        {
            var left = player.Bonus.FacebookTimeRemain;
            var time = TimeSpan.FromSeconds(Math.Max(0L, left));
            seen(time);
            target.Text = ZombieMath.TimeSpanToString(time);
            if (left <= 0)
            {
                yield break;
            }

            yield return new WaitForRealSeconds(PaydayTime.StepSeconds);
        }
    }
}

/// <summary>The add-friend mode's info panel: the time left until payday, sliding in with that mode.</summary>
public class AddFriendStateInfo : Component
{
    public const string PayDayText = "Until pay day!";
    public const string DoneText = "Done";
    /// <summary>
    /// Local Y positions that Slide moves the panel between; its X is kept.
    /// </summary>
    public const float ShownY = 36f;
    public const float HiddenY = 58f;
    public const float SlideSeconds = 0.5f;
    public const float DoneSlideSeconds = 0.6f;

    public Label countDown = null!;
    public Label payDay = null!;
    public Node active = null!;
    public Node inActive = null!;
    public Button moreTimeButton = null!;
    /// <summary>
    /// True while the time-left routine is waiting with time remaining. OnNewFriends uses it to
    /// avoid a restart, OnChangeGameState to know that a routine must be stopped.
    /// </summary>
    public bool starting;

    private TimeSpan _countDownTime;
    private RoutineHandle _timeLeft;
    private IEventDispatcher? _dispatcher;
    private AddFacebookFriendFinishedSignal? _friendsSignal;

    protected override void Start()
    {
        payDay.Text = PayDayText;
        starting = false;
        if (ServiceLocator.IsSet<SignalManager>())
        {
            var signals = ServiceLocator.Get<SignalManager>();
            _dispatcher = signals.dispatcher;
            _dispatcher.AddListener((int)GameEvent.ChangeGameState, OnChangeGameState);
            _friendsSignal = signals.addFriendSignal;
            _friendsSignal.AddListener(OnNewFriends);
        }

        moreTimeButton.Clicked += OpenPaydayStart;
    }

    /// <summary>
    /// The null checks cover a Start that found no SignalManager and so added no listeners.
    /// </summary>
    protected override void OnDestroy()
    {
        _dispatcher?.RemoveListener((int)GameEvent.ChangeGameState, OnChangeGameState);
        _friendsSignal?.RemoveListener(OnNewFriends);
        moreTimeButton.Clicked -= OpenPaydayStart;
    }

    private static IPlayerData Player => ServiceLocator.Get<IPlayerData>();

    private static void OpenPaydayStart() => ServiceLocator.Get<PopupController>().Open(GamePopup.PaydayStart);

    /// <summary>
    /// Switches to the active look and starts the time; a null or empty list, or a display already
    /// running, is ignored. The panel is not moved here, only by a state change or the end of the
    /// time.
    /// </summary>
    public void OnNewFriends(List<string> friendIds)
    {
        if (friendIds == null || friendIds.Count == 0 || starting)
        {
            return;
        }

        ShowActive(true);
        StartTimeLeft();
    }

    /// <summary>
    /// Entering the add-friend state shows the panel, with the time only if the bonus is active.
    /// Any other payload, null included, stops the time and slides the panel away.
    /// </summary>
    public void OnChangeGameState(object? payload)
    {
        if (payload is GameState.AddFriend)
        {
            if (Player.Bonus.IsFacebookFriendsActivated)
            {
                ShowActive(true);
                StartTimeLeft();
            }
            else
            {
                ShowActive(false);
            }

            Slide(ShownY, SlideSeconds, Ease.OutBack);
            return;
        }

        if (starting)
        {
            StopRoutine(_timeLeft);
            // A stopped routine cannot clear the flag itself; left true, it would make
            // OnNewFriends ignore later friends.
            starting = false;
        }

        Slide(HiddenY, SlideSeconds, Ease.InBack);
    }

    /// <summary>
    /// Keeps exactly one of the two nodes switched on.
    /// </summary>
    private void ShowActive(bool on)
    {
        active.SetActive(on);
        inActive.SetActive(!on);
    }

    private void StartTimeLeft()
    {
        StopRoutine(_timeLeft);
        _timeLeft = StartRoutine(TimeLeft());
    }

    /// <summary>
    /// Each pass writes the time first, then either waits a step or finishes. At 0 the time just
    /// written is replaced by the done text and the panel slides away.
    /// </summary>
    private IEnumerator TimeLeft()
    {
        var bonus = Player.Bonus;
        while (true)
        {
            _countDownTime = TimeSpan.FromSeconds(Math.Max(0L, bonus.FacebookTimeRemain));
            countDown.Text = ZombieMath.TimeSpanToString(_countDownTime);
            if (bonus.FacebookTimeRemain > 0)
            {
                starting = true;
                yield return new WaitForRealSeconds(PaydayTime.StepSeconds);
                continue;
            }

            starting = false;
            countDown.Text = DoneText;
            Slide(HiddenY, DoneSlideSeconds, Ease.InBack);
            yield break;
        }
    }

    private void Slide(float y, float seconds, Ease ease)
    {
        // Ends the earlier move first, so a quick change of state does not leave two tweens
        // pulling the panel to different heights.
        Tweens.Kill(Node);
        Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, y), seconds).SetEase(ease);
    }
}
