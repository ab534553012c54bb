/*
 * Runs steps 0 to 4 of the tutorial: building two rooms, collecting gas after each, and levelling
 * rooms up. A step's Start puts up its story or blinking effects and listens to signals; when its
 * goal is met, Finished creates the next step and calls its Start, so the order of the chain lies
 * in the Finished methods. BuildRoomStep holds the waiting shared by the two building steps. A
 * step has to drop its listeners and effects before the next one starts, because later steps
 * listen to the same events. The level-up step hands over to UpgradeRoomStep.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Tutorial;

/// <summary>A step whose floor blinks until its own room is built, also when another room is built first.</summary>
public abstract class BuildRoomStep : TutorialStep
{
    /// <summary>
    /// Null when the floor has no view, and again once the room is built.
    /// </summary>
    public Node? buildRoomBlinkFX;

    /// <summary>
    /// Compared with the room's Info.ID, which is not the floor index: room 1 stands at index 0.
    /// </summary>
    protected abstract int BuiltRoomId { get; }

    /// <summary>
    /// The floor is a zero-based index. Without a view there is nothing to blink, but the listener
    /// is still added, so the step can end.
    /// </summary>
    protected void BlinkUntilBuilt(int floor)
    {
        if (RoomViewAt(floor) is { } view)
        {
            buildRoomBlinkFX = Spawn(TutorialResourceConfig.FXBuildRoomBlink, view.Node, reset: false);
        }

        Signals.roomUnlockSuccessSignal.AddListener(OnRoomBuilt);
    }

    private void OnRoomBuilt(RoomMediator mediator, IRoomData room)
    {
        // Another room built first leaves both the listener and the blink in place.
        if (room.Info.ID != BuiltRoomId)
        {
            return;
        }

        // The listener and the blink go before Finished, which starts the next step, so neither
        // outlives this one.
        Signals.roomUnlockSuccessSignal.RemoveListener(OnRoomBuilt);
        Recycle(buildRoomBlinkFX);
        buildRoomBlinkFX = null;
        Finished();
    }
}

/// <summary>Step 0: the introduction story, then the first room blinks until it is built.</summary>
public class BuildBedRoomStep : BuildRoomStep
{
    public const int RoomId = 1;

    protected override int BuiltRoomId => RoomId;

    public override TutorialStepName StepName => TutorialStepName.BuildBedroom;

    public override void Start()
    {
        SaveOwnName();
        ShowStory(StoryName.GameIntroduction, OnEndMission);
    }

    private void OnEndMission(int story)
    {
        // The handler takes itself off first, so the end of a later story does not lead back here.
        RemoveEndHandler(OnEndMission);
        // A room that is already unlocked would send no further build signal to wait for, so the
        // step passes straight on. The count test protects the index on an empty list.
        if (Rooms.Count > 0 && Rooms[0].model.IsUnlocked)
        {
            Finished();
            return;
        }

        BlinkUntilBuilt(0);
    }

    public override void Finished() => new Collect15GasStep().Start();
}

/// <summary>Step 1: every room whose cycle ended blinks until it is collected; done at 15 gas.</summary>
public class Collect15GasStep : TutorialStep
{
    public static readonly BigDouble Goal = new(15);

    public Node? blinkRoomFX;

    public override TutorialStepName StepName => TutorialStepName.Collect15Gas;

    public override void Start()
    {
        SaveOwnName();
        // The goal is tested only when UpdateGas arrives, so a player who already holds 15 moves
        // on at the next update and not here.
        Dispatcher.AddListener(GameEvent.UpdateGas, OnUpdateGas);
        Signals.roomRevenueCountdownFinishedSignal.AddListener(OnCycleEnded);
    }

    private void OnCycleEnded(RoomMediator mediator, IRoomData room)
    {
        blinkRoomFX = Spawn(TutorialResourceConfig.FXRoomRevenueBlink, mediator.Node, reset: false);
        // The signal carries an amount and no room, so the next gas change removes the blink
        // wherever the gas came from.
        Signals.changeGasSignal.AddOnce(OnCollected);
    }

    private void OnCollected(BigDouble delta, bool raise)
    {
        Recycle(blinkRoomFX);
        blinkRoomFX = null;
    }

    private void OnUpdateGas()
    {
        // Reaching the goal exactly is enough: 14 returns, 15 goes on.
        if (Player.Detail.gas < Goal)
        {
            return;
        }

        // Both listeners go before Finished; with UpdateGas still attached, the next update would
        // start the garden step a second time.
        Signals.roomRevenueCountdownFinishedSignal.RemoveListener(OnCycleEnded);
        Dispatcher.RemoveListener(GameEvent.UpdateGas, OnUpdateGas);
        Finished();
    }

    public override void Finished() => new BuildGardenFloorStep().Start();
}

/// <summary>Step 2: the second room blinks until it is built (skipped when it already is).</summary>
public class BuildGardenFloorStep : BuildRoomStep
{
    public const int RoomId = 2;

    protected override int BuiltRoomId => RoomId;

    public override TutorialStepName StepName => TutorialStepName.BuildGardenFloor;

    public override void Start()
    {
        // Tested before SaveOwnName, so a step that is skipped does not record its name. As in
        // step 0, an unlocked room would give no signal to wait for.
        if (Rooms.Count > 1 && Rooms[1].model.IsUnlocked)
        {
            Finished();
            return;
        }

        SaveOwnName();
        BlinkUntilBuilt(1);
    }

    public override void Finished() => new Collect70GasStep().Start();
}

/// <summary>Step 3: rooms 1 and 2 blink while they hold gas; done at 70 gas.</summary>
public class Collect70GasStep : TutorialStep
{
    public static readonly BigDouble Goal = new(70);

    /// <summary>
    /// The two blinks are spawned once and then switched on and off. Each is null when its room has
    /// no view.
    /// </summary>
    public Node? blinkRoomFX1;
    public Node? blinkRoomFX2;

    public override TutorialStepName StepName => TutorialStepName.Collect70Gas;

    public override void Start()
    {
        SaveOwnName();
        // Spawned before the listeners are added, so the handlers find the effects in place.
        blinkRoomFX1 = SpawnInactive(0);
        blinkRoomFX2 = SpawnInactive(1);
        // Room 1 may hold gas from a cycle that ended before this step, and no countdown signal
        // would come for that.
        if (Rooms.Count > 0 && Rooms[0].model.CurrentRoomRevenue > BigDouble.ZERO)
        {
            blinkRoomFX1?.SetActive(true);
        }

        Dispatcher.AddListener(GameEvent.UpdateGas, OnUpdateGas);
        Signals.roomRevenueCountdownFinishedSignal.AddListener(OnCycleEnded);
        Signals.collectGasSignal.AddListener(OnCollected);
    }

    /// <summary>
    /// Null stands for a room without a view; the handlers reach the effects through ?. for that
    /// reason.
    /// </summary>
    private static Node? SpawnInactive(int index)
    {
        if (RoomViewAt(index) is not { } view)
        {
            return null;
        }

        var fx = Spawn(TutorialResourceConfig.FXRoomRevenueBlink, view.Node, reset: false);
        fx.SetActive(false);
        return fx;
    }

    private void OnCycleEnded(RoomMediator mediator, IRoomData room) => (room.Info.ID == 1 ? blinkRoomFX1 : blinkRoomFX2)?.SetActive(true);

    /// <summary>
    /// The gas of the room is gone, so its blink is hidden but kept for the next cycle. Collecting
    /// from a room other than 1 and 2 changes neither blink.
    /// </summary>
    private void OnCollected(RoomMediator mediator, IRoomData room)
    {
        if (room.Info.ID == 1)
        {
            blinkRoomFX1?.SetActive(false);
        }
        else if (room.Info.ID == 2)
        {
            blinkRoomFX2?.SetActive(false);
        }
    }

    private void OnUpdateGas()
    {
        if (Player.Detail.gas >= Goal)
        {
            Finished();
        }
    }

    /// <summary>
    /// Undoes what Start set up before the next step begins. With UpdateGas still attached, each
    /// later update at 70 or more would start the level-up lesson again.
    /// </summary>
    public override void Finished()
    {
        Dispatcher.RemoveListener(GameEvent.UpdateGas, OnUpdateGas);
        Signals.roomRevenueCountdownFinishedSignal.RemoveListener(OnCycleEnded);
        Signals.collectGasSignal.RemoveListener(OnCollected);
        DestroyNow(blinkRoomFX1);
        DestroyNow(blinkRoomFX2);
        blinkRoomFX1 = blinkRoomFX2 = null;
        new LevelUpRoomStep().Start();
    }
}

/// <summary>Step 4: the level-up story; the level-up button, then both rooms' level-up buttons, then the way back out.</summary>
public class LevelUpRoomStep : TutorialStep
{
    /// <summary>
    /// The least gas a player should have when the level-up mode opens, checked at the click in
    /// OnLevelUpClick.
    /// </summary>
    public static readonly BigDouble GasFloor = new(70);
    public const float BarX = 7.5f;
    public const float BarSeconds = 0.6f;
    public static readonly Vector2 BlinkOffset = new(0.1f, -0.1f);
    public const string HoldHintKey = "TID_TUTORIAL_LEVELUP_HOLD";

    public IButton? levelUpButton;
    /// <summary>
    /// Marks the HUD button until it is clicked. The close blink below later marks the same button
    /// as the way out, and being non-null it also tells that the way out is open.
    /// </summary>
    public Node? blinkButton;
    public Node? blinkButtonClose;
    public Node? levelUpBlinkRoomOne;
    public Node? levelUpBlinkRoomTwo;
    /// <summary>
    /// The models are taken once in Start and give the prices for OnUpdateGas. A null model leaves
    /// that room's blink untouched there.
    /// </summary>
    public IRoomData? mRoomOneData;
    public IRoomData? mRoomTwoData;
    /// <summary>
    /// Whether the refusal handlers are attached now; it keeps Hold from adding or removing them
    /// twice.
    /// </summary>
    private bool holding;

    public override TutorialStepName StepName => TutorialStepName.LevelUp;

    public override void Start()
    {
        if (ServiceLocator.IsSet<UI.UIHUDBottomButtonMediator>())
        {
            ServiceLocator.Get<UI.UIHUDBottomButtonMediator>().view.ShowOverlayImage(true);
        }

        SaveOwnName();
        mRoomOneData = Rooms.Count > 0 ? Rooms[0].model : null;
        mRoomTwoData = Rooms.Count > 1 ? Rooms[1].model : null;
        ShowStory(StoryName.LevelUp, OnEndMission);
    }

    private void OnEndMission(int story)
    {
        RemoveEndHandler(OnEndMission);
        levelUpButton = HudButton(ButtonState.LevelUp);
        if (levelUpButton == null)
        {
            return;
        }

        levelUpButton.IsEnable = true;
        // Heard once only, so the later click on the same button, which leaves the mode, does not
        // set the blinks up again.
        levelUpButton.clickSignal.AddOnce(OnLevelUpClick);
        blinkButton = Spawn(TutorialResourceConfig.FXCircleButtonBlink, levelUpButton.buttonObj, BlinkOffset, reset: false);
        var buttons = Buttons;
        if (buttons.GetButtonByStateName(ButtonState.LevelUp) is { } again)
        {
            again.IsEnable = true;
        }

        buttons.OpenButton(true, ButtonState.LevelUp);
        TutorialController.MoveBottomBar(BarX, BarSeconds);
    }

    private void OnLevelUpClick()
    {
        // The signal carries the whole 70 and not the difference: with 40 gas it is sent 70, not
        // 30. It goes out before OnUpdateGas is attached, so this step does not react to its own
        // gift.
        if (Player.Detail.gas < GasFloor)
        {
            Signals.changeGasSignal.Dispatch(GasFloor, true);
        }

        // The button is also the way back, so it stays disabled until OnUpdateGas finds no room
        // left blinking.
        levelUpButton!.IsEnable = false;
        levelUpBlinkRoomOne = SpawnOnRoomButton(0);
        levelUpBlinkRoomTwo = SpawnOnRoomButton(1);
        Recycle(blinkButton);
        blinkButton = null;
        // Attached only after the room blinks exist: OnUpdateGas takes missing blinks as a
        // finished lesson and would open the way out at once.
        Dispatcher.AddListener(GameEvent.ChangeGameState, OnChangeGameState);
        Dispatcher.AddListener(GameEvent.UpdateGas, OnUpdateGas);
        Hold(true);
    }

    /// <summary>
    /// While the rooms blink, the dimmed "Back" and the back key keep the player in the mode: each try says why
    /// instead of doing nothing.
    /// </summary>
    private void Hold(bool on)
    {
        // Null when the button or its LevelUpView is missing; then only the back key is answered.
        var back = levelUpButton?.buttonObj.GetComponent<LevelUpView>()?.btnLevelUp;
        // Acts only on a change of state, so Hold(false) may be called from both OnUpdateGas and
        // OnChangeGameState.
        if (on && !holding)
        {
            Signals.BackButtonSignal.AddListener(TellWhyHeld);
            if (back != null)
            {
                back.RefusedClick += TellWhyHeld;
            }
        }
        else if (!on && holding)
        {
            Signals.BackButtonSignal.RemoveListener(TellWhyHeld);
            if (back != null)
            {
                back.RefusedClick -= TellWhyHeld;
            }
        }

        holding = on;
    }

    private static void TellWhyHeld() => Dispatcher.Dispatch(GameEvent.ShowIngameNotification, Localization.Get(HoldHintKey));

    private static Node? SpawnOnRoomButton(int index) =>
        RoomViewAt(index) is { } view ? Spawn(TutorialResourceConfig.FXRoomLevelUpButtonBlink, view.levelUpUI.btnLevelUp.Node, reset: false) : null;

    /// <summary>
    /// Hides a room's blink once the gas no longer covers its next upgrade, and opens the way out
    /// when neither blinks. With 50 gas a price of 60 hides the blink and a price of 50 keeps it. A
    /// hidden blink is not shown again if the gas grows back.
    /// </summary>
    private void OnUpdateGas()
    {
        var gas = Player.Detail.gas;
        if (levelUpBlinkRoomOne is { ActiveSelf: true } && mRoomOneData != null && gas < mRoomOneData.NextUpgradePrice)
        {
            levelUpBlinkRoomOne.SetActive(false);
        }

        if (levelUpBlinkRoomTwo is { ActiveSelf: true } && mRoomTwoData != null && gas < mRoomTwoData.NextUpgradePrice)
        {
            levelUpBlinkRoomTwo.SetActive(false);
        }

        // The pattern also holds for null, so a room without a view does not block the exit. The
        // test on blinkButtonClose lets this run only once.
        if (levelUpBlinkRoomOne is not { ActiveSelf: true } && levelUpBlinkRoomTwo is not { ActiveSelf: true } && blinkButtonClose == null && levelUpButton != null)
        {
            Hold(false);
            levelUpButton.IsEnable = true;
            blinkButtonClose = Spawn(TutorialResourceConfig.FXCircleButtonCloseBlink, levelUpButton.buttonObj, reset: false);
        }
    }

    private void OnChangeGameState(object? payload)
    {
        // Only the change back to Normal ends the lesson; a null or other payload is ignored.
        if (payload is not GameState.Normal)
        {
            return;
        }

        // Leaving the mode while rooms still blink also ends here, so the refusal handlers are
        // taken off again whether or not OnUpdateGas did it.
        Dispatcher.RemoveListener(GameEvent.ChangeGameState, OnChangeGameState);
        Dispatcher.RemoveListener(GameEvent.UpdateGas, OnUpdateGas);
        Hold(false);
        DestroyNow(levelUpBlinkRoomOne);
        DestroyNow(levelUpBlinkRoomTwo);
        Recycle(blinkButtonClose);
        levelUpBlinkRoomOne = levelUpBlinkRoomTwo = blinkButtonClose = null;
        Finished();
    }

    public override void Finished()
    {
        var flags = ServiceLocator.Get<ButtonEnableData>();
        // Stored before the next step starts, so the unlock is on record once this lesson is over.
        flags.levelUpButton = true;
        SaveFlags(flags);
        new UpgradeRoomStep().Start();
    }

    /// <summary>Stores the HUD unlock flags; a failing disk is told and the game goes on.</summary>
    public static void SaveFlags(ButtonEnableData flags)
    {
        // UnauthorizedAccessException does not derive from IOException, so both are named. Other
        // exceptions pass through to the caller.
        try
        {
            flags.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogWarning("The HUD button record could not be saved: " + e.Message);
        }
    }
}
