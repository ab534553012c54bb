/*
 * Slides the coffee button in and out of the HUD, turns a click into a start of coffee time, and
 * keeps two once-a-second counts on the button. A click changes the game state, then either
 * signals the start at once or opens the start popup; the running display begins only when the
 * CoffeeTimeActivated event arrives. The count of the running seconds does not end coffee time,
 * which the command's own wait does. The cool-down is kept in the player's data, so a load can
 * carry on from the seconds that were left.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The HUD's coffee button: the running coffee time's seconds, or the refill cool-down, or the ready text.</summary>
public class CoffeeTimeView : HUDSlideButtonView
{
    public const float ShownY = -5f;
    public const float HiddenY = -20f;
    public const float SlideSeconds = 0.5f;
    public const string ReadyText = "TID_COFFETIME_7";

    public static readonly Color Amber = new(1f, 0.72156864f, 0.13333334f, 1f);
    public static readonly Color Red = new(0.8980392f, 0f, 0f, 1f);

    public Node coffeeReady = null!;
    public Node coffeeUnavailable = null!;
    public Label workFasterText = null!;
    public Label lbCountDown = null!;
    public Button btnViewAd = null!;
    public Node GlowFX = null!;

    protected override Button EnableButton => btnViewAd;

    public override void Appear(bool isOn)
    {
        // The unlock outranks the caller: Appear(true) on a button whose IsEnable is false still
        // slides to -20, and only both together bring it to -5.
        var shown = isOn && IsEnable;
        SlideTo(new Vector2(Node.LocalPosition.X, shown ? ShownY : HiddenY), SlideSeconds, shown);
    }

    public void SetCoffeeTimeAvailable(bool isAvailable)
    {
        // While unavailable the label starts empty; the refill routine writes the remaining time
        // into it after its first second, in the red set here.
        workFasterText.Text = isAvailable ? Localization.Get(ReadyText) : string.Empty;
        workFasterText.Color = isAvailable ? Amber : Red;
        coffeeReady.SetActive(isAvailable);
        coffeeUnavailable.SetActive(!isAvailable);
    }

    protected override void Start()
    {
        base.Start();
        // With no flags loaded yet StoredUnlock answers true, so the mediator reads the flag again
        // on LoadDataSuccess.
        RegisterAndAppear(ButtonState.WorkFaster, StoredUnlock());
    }

    /// <summary>The saved unlock flag of this button; unlocked while no flags are loaded.</summary>
    public static bool StoredUnlock() => !ServiceLocator.IsSet<ButtonEnableData>() || ServiceLocator.Get<ButtonEnableData>().coffeeTimeButton;
}

/// <summary>Starts coffee time from the HUD and counts its seconds and the refill cool-down on the button.</summary>
public class CoffeeTimeMediator : EventMediator
{
    [Inject] public CoffeeTimeView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IGlobalGameState globalState { get; set; } = null!;
    [Inject] public CoffeeTimeActiveSignal coffeeTimeActiveSignal { get; set; } = null!;

    /// <summary>
    /// Both counts run at the same time and each rewrites the deadline of its wait object, so they
    /// need one each; a shared one would let one count move the other's deadline.
    /// </summary>
    private readonly WaitForRealSeconds countSecond = new(1f);
    private readonly WaitForRealSeconds refillSecond = new(1f);
    /// <summary>
    /// Kept so that a restart can stop the old routine; two at once would take two seconds off the
    /// cool-down per second.
    /// </summary>
    private RoutineHandle refill;
    private TimeSpan _countDownTime;

    public bool isCoffeeTimeActivated;

    public override void OnRegister()
    {
        view.clickSignal = new ButtonClickSignal();
        Listen(GameEvent.CoffeeTimeActivated, OnCoffeeTimeActivated);
        Listen(GameEvent.CoffeeTimeFinished, OnCoffeeTimeFinished);
        Listen(view.btnViewAd, OnClick);
        view.lbCountDown.Node.SetActive(false);
        view.workFasterText.Color = CoffeeTimeView.Amber;
        Listen(GameEvent.LoadDataSuccess, () =>
        {
            // Loading brings the saved unlock flags: the button shows once it is unlocked.
            view.IsEnable = CoffeeTimeView.StoredUnlock();
            if (globalState.currentState == GameState.Normal)
            {
                view.Appear(view.IsEnable);
            }

            if (playerData.Detail.makingCoffeeTimeCountDown <= 0)
            {
                view.SetCoffeeTimeAvailable(true);
            }
            else
            {
                // A saved cool-down above zero carries on from its stored value, because the
                // routine fills in the full time only at zero or below.
                WorkFasterMakingCoffeeCountDown();
            }

            view.GlowFX.SetActive(playerData.Bonus.IsSuperCoffeeTimeAvailable);
        });
        Listen(GameEvent.GetSuperCoffeeTime, OnGetSuperCoffeeTime);
        ServiceLocator.Set(this);
    }

    public override void OnRemove()
    {
        // Only its own registration is removed, so a mediator that has since taken the slot stays
        // registered.
        if (ServiceLocator.IsSet<CoffeeTimeMediator>() && ReferenceEquals(ServiceLocator.Get<CoffeeTimeMediator>(), this))
        {
            ServiceLocator.Unset<CoffeeTimeMediator>();
        }
    }

    public void OnClick()
    {
        // Besides the unlock, a click needs the Normal state. The code below leaves that state, so
        // a second click is refused even before coffee time has started.
        if (!view.IsEnable || isCoffeeTimeActivated || CoffeeTimeActiveCommand.IsRunning || globalState.currentState != GameState.Normal)
        {
            return;
        }

        view.clickSignal.Dispatch();
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.OpenAllButton(false);
        globalState.currentState = GameState.CoffeTime;
        dispatcher.Dispatch(GameEvent.ChangeGameState, globalState.currentState);
        // A super coffee time starts straight from the click; without one this method only opens
        // the start popup and starts nothing itself.
        if (playerData.Bonus.IsSuperCoffeeTimeAvailable)
        {
            view.GlowFX.SetActive(false);
            coffeeTimeActiveSignal.Dispatch();
        }
        else
        {
            popupController.Open(GamePopup.CoffeeTimeStart);
        }
    }

    public void OnGetSuperCoffeeTime() => view.GlowFX.SetActive(true);

    private void OnCoffeeTimeActivated()
    {
        view.GlowFX.SetActive(false);
        // The cool-down begins with coffee time, not after it, so the 20 running seconds already
        // count towards it.
        WorkFasterMakingCoffeeCountDown();
        // Hidden so that only the running seconds show; the refill routine goes on writing to this
        // label, which returns when coffee time finishes.
        view.workFasterText.Node.SetActive(false);
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.CloseAllButtonExcept(view, false);
        view.lbCountDown.Node.SetActive(true);
        isCoffeeTimeActivated = true;
        routineRunner.StartCoroutine(CountDown());
        buttons.OpenButton(true, ButtonState.WorkFaster);
    }

    private void OnCoffeeTimeFinished()
    {
        view.workFasterText.Node.SetActive(true);
        // Set before ChangeGameState goes out, because the event carries the new state to its
        // listeners.
        globalState.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.RoomUINormalState);
        dispatcher.Dispatch(GameEvent.ChangeGameState, globalState.currentState);
        ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        // Cleared last: the command has already dropped IsRunning and the state is Normal again,
        // so during the dispatches above this flag alone still makes OnClick refuse.
        isCoffeeTimeActivated = false;
    }

    /// <summary>Starts the refill count-down, unless it already runs.</summary>
    public void WorkFasterMakingCoffeeCountDown()
    {
        // A running count is stopped and replaced. No time is lost beyond the second under way, as
        // the new routine goes on from the stored seconds.
        if (refill.IsRunning)
        {
            routineRunner.StopCoroutine(refill);
        }

        refill = routineRunner.StartCoroutine(WorkFasterMakingCoffeeCountDownRoutine());
    }

    /// <summary>The seconds of the running coffee time, 20 to 1, once a real second.</summary>
    public IEnumerator CountDown()
    {
        var bonus = playerData.Bonus;
        bonus.CoffeeTimeCountDownRemain = ZombieGameConstant.CoffeeTimeSecond;
        view.lbCountDown.Text = Seconds(bonus.CoffeeTimeCountDownRemain);
        while (bonus.CoffeeTimeCountDownRemain > 0)
        {
            // The deadline is a point in real time, so it must be set anew before each wait; the
            // object is reused instead of allocating one per second.
            countSecond.waitTime = Time.RealtimeSinceStartup + 1f;
            yield return countSecond;
            bonus.CoffeeTimeCountDownRemain -= 1;
            // Zero is never shown: after "1" the label is blanked and hidden, and the loop ends.
            if (bonus.CoffeeTimeCountDownRemain <= 0)
            {
                view.lbCountDown.Text = " ";
                view.lbCountDown.Node.SetActive(false);
            }
            else
            {
                view.lbCountDown.Text = Seconds(bonus.CoffeeTimeCountDownRemain);
            }
        }
    }

    private IEnumerator WorkFasterMakingCoffeeCountDownRoutine()
    {
        var detail = playerData.Detail;
        // Only a spent or never started cool-down gets the full time; a value such as 40 left by a
        // load or a restart is kept.
        if (detail.makingCoffeeTimeCountDown <= 0)
        {
            detail.makingCoffeeTimeCountDown = ZombieGameConstant.CoffeeTimeCountDown;
        }

        view.SetCoffeeTimeAvailable(false);
        while (detail.makingCoffeeTimeCountDown > 0)
        {
            refillSecond.waitTime = Time.RealtimeSinceStartup + 1f;
            yield return refillSecond;
            // Written to the player's data at each step, so the stored value stays current for a
            // restart of the routine.
            detail.makingCoffeeTimeCountDown -= 1;
            _countDownTime = TimeSpan.FromSeconds(detail.makingCoffeeTimeCountDown);
            if (detail.makingCoffeeTimeCountDown <= 0)
            {
                view.workFasterText.Text = " ";
                view.SetCoffeeTimeAvailable(true);
            }
            else
            {
                view.workFasterText.Text = ZombieMath.TimeSpanToString(_countDownTime);
            }
        }

        view.workFasterText.Color = CoffeeTimeView.Amber;
        dispatcher.Dispatch(GameEvent.CoffeTimeReady);
        view.SetCoffeeTimeAvailable(true);
    }

    private static readonly string[] SecondTexts = BuildSecondTexts();

    private static string[] BuildSecondTexts()
    {
        // One more than the seconds, as the count shows its starting value too: 20 seconds need
        // the indexes 0 to 20, which is 21 texts.
        var texts = new string[ZombieGameConstant.CoffeeTimeSecond + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    /// <summary>
    /// Values outside the prepared texts, such as -1 or 21, are formatted on the spot instead of
    /// overrunning the array.
    /// </summary>
    private static string Seconds(int value) =>
        value >= 0 && value < SecondTexts.Length ? SecondTexts[value] : value.ToString(CultureInfo.InvariantCulture);
}
