/*
 * Connects one floor's view to its room model and carries it through building, production and
 * moving on. OnRegister adds the listeners once through ListenOnce, then Registration finds the
 * room, prepares the survivor and chooses the first state. The flags wired, builtFloorWired and
 * autoCollectOncePending decide which gated listeners act, so they can stay subscribed throughout.
 * ReleaseAllEvent clears the first two flags and stops production before moving on, and
 * ReCallRegister binds the floor again. A floor built while registered goes through
 * InitEventWhenUnlockRoomSuccess instead.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Mediates one floor: binds it to its room, attaches its touch handlers and listeners, puts it into its first state,
/// runs its production and takes its taps and build requests.
/// </summary>
public partial class RoomMediator : EventMediator
{
    public const float ReCallUpdateGasDelay = 0.1f;
    public const float GlowFadeSeconds = 0.2f;
    public const string SurvivorSpriteSuffix = "_Frame1";

    private static readonly Vector2 SpSurvivorStart = new(-0.5f, -4.05f);

    /// <summary>
    /// Indexed by room ID minus 1, so the order matters: ID 1 takes the first entry and ID 15 the
    /// last. Offset shifts the level-up portrait in world units, and AddY becomes the Y of
    /// view.survivorAddPos.
    /// </summary>
    private static readonly (string Sprite, Vector2 Offset, float AddY)[] SurvivorArt =
    {
        ("Beroom_frame1", Vector2.Zero, -0.8f), ("Garden_Frame1", new(0.5f, 0f), -0.5f), ("Electric_Frame1", new(-0.5f, 0f), 0f),
        ("Pantry_Frame1", Vector2.Zero, 0f), ("Kitchen_Frame1", Vector2.Zero, 0f), ("Clinic_Frame1", new(-3.5f, 0f), 0f),
        ("Workshop_Frame1", Vector2.Zero, -0.3f), ("Water_Frame1", new(1f, 0f), -0.2f), ("Communication_Frame1", Vector2.Zero, -0.3f),
        ("Carpenter_Frame1", new(-1f, -1f), -1.1f), ("Fitness_Frame1", Vector2.Zero, -0.2f), ("Bar_Frame1", new(-1f, -0.51f), -0.5f),
        ("Armory_Frame1", new(-0.5f, -1f), -1.6f), ("Lab_Frame1", Vector2.Zero, 0f), ("Sniper_Frame1", Vector2.Zero, 0f),
    };

    /// <summary>
    /// Shared by the floors, which works because its length stays fixed, unlike that of burstWait.
    /// </summary>
    private static readonly WaitForSeconds ReCallWait = new(ReCallUpdateGasDelay);

    /// <summary>
    /// Both callbacks are built once in the constructor and reused by each fade. They read view
    /// only when they run, since injection has not happened yet at construction.
    /// </summary>
    private readonly Action onGlowHidden;
    private readonly Action onAutoFullGlow;

    public RoomMediator()
    {
        onGlowHidden = () => showFullProductionEffect = false;
        // Runs when the glow of an auto-collecting room has faded in: clearing the flag lets the
        // next full cycle switch the glow on again.
        onAutoFullGlow = () =>
        {
            showFullProductionEffect = false;
            isFullRoom = true;
            view.normalUI.particle.SetActive(true);
        };
    }

    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public RoomView view { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public CollectGasSignal collecSignal { get; set; } = null!;
    [Inject] public RoomLevelUpSignal roomLeveUpSignal { get; set; } = null!;
    [Inject] public RoomUnlockSignal roomUnlockSignal { get; set; } = null!;
    [Inject] public IGlobalGameState globalState { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public TapSignal tapSignal { get; set; } = null!;
    [Inject] public RoomRevenueCountdownFinishedSignal roomRevenueCountdownFinishedSignal { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public PendingGasChangedSignal pendingGasChangedSignal { get; set; } = null!;
    [Inject] public RoomLevelUpShownSignal levelUpShownSignal { get; set; } = null!;

    /// <summary>
    /// Null until the first Registration. It may be kept across moving on, so handlers that can run
    /// earlier must allow for null.
    /// </summary>
    public IRoomData roomModel { get; set; } = null!;

    public RoutineHandle revenueCountdown;
    public RoutineHandle releaseAnimation;
    public RoutineHandle countinousLevelUp;
    public Sequence? sequence;
    /// <summary>
    /// Holds until Registration replaces it with a time taken from the room's own release clip.
    /// </summary>
    public float releaseAnimationTime = 0.6f;
    public bool isFullRoom = true;
    /// <summary>
    /// True from the moment a cycle fills until a glow fade completes, so AfterStepWait switches
    /// the glow node on once per effect.
    /// </summary>
    public bool showFullProductionEffect;
    /// <summary>
    /// The pending amount at the last label refresh by ChangeRoomRevenue, which compares against it
    /// to skip growth too small to show in an auto-collecting room.
    /// </summary>
    public BigDouble revenueBefore = BigDouble.ZERO;

    /// <summary>Set while the floor is wired: released before moving on, set again by the next registration.</summary>
    private bool wired;

    /// <summary>Set while the touch, level-up and equipment handlers of a built floor are attached.</summary>
    private bool builtFloorWired;

    /// <summary>The one-time auto-collect listener waits for its first call.</summary>
    private bool autoCollectOncePending;

    public override void OnRegister()
    {
        // The listeners come first; the gated ones stay idle until Registration sets their flags.
        ListenOnce();
        Registration();
    }

    // Every listener is added once, here, and released with the mediator; the wiring flags decide which of them
    // act, so a release before moving on and the registration after it never add or lose one.
    private void ListenOnce()
    {
        Listen(GameEvent.AutoCollectProduction, WhenWired(OnAutoCollectProduction));
        // Handlers that take a payload test the flag inline, because WhenWired wraps only actions
        // without parameters.
        Listen(GameEvent.YoloBoost, p =>
        {
            if (wired)
            {
                YoloBoostAnimation(p);
            }
        });
        Listen(GameEvent.CloseButtonClick, WhenWired(OnCloseButtonClick));
        Listen(GameEvent.ShowRevenueRate, p =>
        {
            if (wired)
            {
                ShowRevenueRate(p);
            }
        });
        // Not gated by a flag: the handler compares the card name with the view's equipment and
        // does not use roomModel.
        Listen(GameEvent.OnCardQuantityChange, OnCardQuantityChange);
        Listen(GameEvent.ChangeGameState, p =>
        {
            if (wired)
            {
                OnChangeGameState(p);
            }
        });
        Listen(view.autoCollectProductionSignal, () =>
        {
            if (autoCollectOncePending)
            {
                // Cleared before the call, so a repeated signal does nothing until a built floor
                // registers again or a floor is built.
                autoCollectOncePending = false;
                OnAutoCollectProduction();
            }
        });
        Listen(view.getOneBluePrintSignal, part =>
        {
            if (wired)
            {
                GetOneBluePrint(part);
            }
        });
        Listen(view.btnBuildFloor, WhenWired(OnBuildFloorClick));
        Listen(view.buildFloorWithBluePrintUI.btnBluePrint, () =>
        {
            // The room ID is tested at click time because roomModel is not bound yet when this
            // listener is added.
            if (wired && roomModel.Info.ID > 9)
            {
                OnBluePrintButtonClick();
            }
        });
        // These two signals carry a room, and their handlers compare it with roomModel; before
        // binding, no room matches and they do nothing.
        Listen(pendingGasChangedSignal, OnPendingGasChanged);
        Listen(levelUpShownSignal, OnLevelUpShown);

        Listen(view.levelUpUI.btnWeapon, WhenBuilt(OnWeaponButtonClick));
        Listen(view.levelUpUI.btnAbility, WhenBuilt(OnAbilityButtonClick));
        Listen(view.levelUpUI.btnInfo, WhenBuilt(OnClickInfoButton));
        ListenTouch(view.roomUI, OnRoomClick, OnRoomDown, OnRoomRelease);
        // No click handler here: levelling up depends on how long the button is held, so only
        // press and release count.
        ListenTouch(view.levelUpUI.btnLevelUp, null, OnLevelUpButtonDown, OnLevelUpButtonRelease);
    }

    /// <summary>
    /// The flag is read on each call, not when the wrapper is made, so one subscription follows
    /// later changes of wired.
    /// </summary>
    private Action WhenWired(Action action) => () =>
    {
        if (wired)
        {
            action();
        }
    };

    /// <summary>
    /// Stricter than WhenWired in practice: the flag is set only for an unlocked or just built
    /// room.
    /// </summary>
    private Action WhenBuilt(Action action) => () =>
    {
        if (builtFloorWired)
        {
            action();
        }
    };

    private void ListenTouch(TouchArea area, Action? click, Action down, Action release)
    {
        // The wrappers are kept in locals because WhenBuilt returns a new delegate each time.
        // Removing a freshly made one would match nothing and leave the handler attached to the
        // area.
        var onClick = click == null ? null : WhenBuilt(click);
        var onDown = WhenBuilt(down);
        var onRelease = WhenBuilt(release);
        if (onClick != null)
        {
            area.Click += onClick;
        }

        area.Down += onDown;
        area.Release += onRelease;
        ReleaseOnRemove(() =>
        {
            if (onClick != null)
            {
                area.Click -= onClick;
            }

            area.Down -= onDown;
            area.Release -= onRelease;
        });
    }

    /// <summary>Binds the floor to its room and puts it into its first state.</summary>
    public void Registration()
    {
        var levelUp = view.levelUpUI;
        // Back to the fixed start first: the room's offset is added to the position below, and a
        // second registration would otherwise shift the portrait twice.
        levelUp.spSurvivor.Node.LocalPosition = SpSurvivorStart;

        // After a moving on in this session the bound room is kept. In other cases, including the
        // first registration with its null roomModel, the room is looked up by its view.
        if (!(ServiceLocator.IsSet<SignalManager>() && ServiceLocator.Get<SignalManager>().IsUsedMovingOnInThisSession && roomModel != null))
        {
            roomModel = FindOwnModel();
        }

        var room = roomModel;
        var art = ArtFor(room.Info.ID);
        levelUp.spSurvivor.SpriteName = art.Sprite;
        levelUp.spSurvivor.Node.WorldPosition += art.Offset;

        var animator = view.normalUI.survivorAnimation;
        animator.Library = SurvivorLibrary.Load(SurvivorLibrary.ResourcePrefix + room.Info.ID + SurvivorLibrary.ResourceSuffix);
        var (frames, fps) = animator.ClipInfo(SurvivorAnimator.ReleaseClip);
        // The clip's duration, frames divided by frames per second, plus a margin of 0.1 s.
        releaseAnimationTime = frames / fps + 0.1f;
        // Playing the tap clip and stopping it at once leaves the figure resting on that clip's
        // first frame.
        animator.Play(SurvivorAnimator.TapClip);
        animator.StopAtFirstFrame();

        // Set before view.Init, so gated handlers already respond to events raised by the steps
        // below.
        wired = true;
        view.Init(room);
        view.SetGasProduction(" ");
        var other = playerModel.OtherInfo;
        // From 9 unlocked rooms on, the count alone is enough. With fewer, the small blueprint
        // parts appear only after a completed moving on and while FirstTimeUnlocked9thRoom is
        // still false.
        if ((other.LifeTimeMovingOnFinished > 0 && !other.FirstTimeUnlocked9thRoom) || playerModel.Detail.totalRoomIDUnlocked > 8)
        {
            view.GenerateSmallBluePrintPart(room);
            SetupSmallBluePrintClickEvent();
        }

        view.survivorAddPos = new Vector2(0f, art.AddY);
        // Position and parent are recorded while the figure stands in its room, because
        // GatherSurvivorState later moves it under the car.
        view.survivorOriginalPosition = view.Survivor.LocalPosition;
        view.survivorOriginalParent = view.Survivor.Parent;

        if (room.IsUnlocked)
        {
            // Arms the one-time auto-collect listener for this registration.
            autoCollectOncePending = true;
            AttachBuiltFloorHandlers();
            view.SetState(RoomState.NormalState);
            ShowPendingAtRegistration(room);
            view.UpdatePosgressBar(room.CurrentLoadingTime / room.TotalLoadingTime);
            // An auto-collecting room produces without pause. A manual one starts only when it
            // holds less than one unit: with 0.4 pending it fills, with 5 it waits for the player
            // to collect.
            if (room.AutoCollectProduction || room.CurrentRoomRevenue < 1)
            {
                StartProduction();
            }

            NormalAnimation();
        }
        else
        {
            // A room that needs blueprints shows their parts; otherwise gas pays for it, and the
            // build button reflects whether the gas covers the price right now.
            if (room.UnlockCondition.BlueprintNumber != 0)
            {
                view.SetState(RoomState.BluePrintState);
                view.GenerateBluePrintPart(room);
            }
            else
            {
                view.SetState(RoomState.BuildFloorState);
                view.buildFloorState.SetActive(true);
                view.SetBuildFloorActiveState(playerModel.Detail.gas >= room.UnlockCondition.BigPrice);
            }

            view.ShowCharacter(false);
        }

        showFullProductionEffect = false;
        view.ShowCharacter(room.AutoCollectProduction);
        view.normalUI.lbGPS.Node.SetActive(false);
        view.roomMediator = this;
        view.SetRevenueRate(room.RoomRevenuePerSecond);
        // Read at the end because ShowPendingAtRegistration may have reset the amount to zero.
        // Growth is then measured from what the floor starts with.
        revenueBefore = room.CurrentRoomRevenue;
    }

    /// <summary>Undoes the wiring before moving on; production stops until the floor registers again.</summary>
    public void ReleaseAllEvent()
    {
        // The resting breath would fight any tween that takes the figure elsewhere (into the moving-on car).
        sequence?.Kill();
        sequence = null;
        // The routine runs on routineRunner and would go on adding revenue to the room while the
        // floor is released.
        StopProduction();
        DetachBuiltFloorHandlers();
        // The subscriptions remain; clearing the flags is enough to silence the gated handlers
        // until the next Registration.
        wired = false;
    }

    public void ReCallRegister()
    {
        Registration();
        // The gas display is refreshed 0.1 s after the registration rather than within it.
        routineRunner.StartCoroutine(UpdateGasLater());
    }

    /// <summary>Turns a registered floor that has just been built into a producing one.</summary>
    public void InitEventWhenUnlockRoomSuccess()
    {
        autoCollectOncePending = true;
        routineRunner.StopCoroutine(countinousLevelUp);
        // The HUD mediator may not be registered, and building the floor must work without it.
        if (ServiceLocator.IsSet<RoomHUDMediator>())
        {
            ServiceLocator.Get<RoomHUDMediator>().AddUnlockedRoom(roomModel);
        }

        // Taps, level-up and equipment buttons start to act here; until now the floor had
        // builtFloorWired off.
        AttachBuiltFloorHandlers();
        view.SetState(RoomState.NormalState);
        view.SetGasProduction("");
        view.UpdatePosgressBar(0);
        view.UnlockRoom();
        NormalAnimation();
        StartProduction();
        view.ShowCharacter(false);
        view.SetRevenueRate(roomModel.RoomRevenuePerSecond);
    }

    public void OnChangeGameState(object? payload)
    {
        // An event without a GameState payload falls back to the current global state.
        var state = payload is GameState s ? s : globalState.currentState;
        if (state == GameState.Normal)
        {
            view.SetRevenueRate(roomModel.RoomRevenuePerSecond);
        }

        // With 4 rooms unlocked, view.RoomID 3 passes and 4 does not. The effect node is optional
        // and shows only in the Normal state.
        if (view.RoomID < playerModel.Detail.totalRoomIDUnlocked)
        {
            view.roomFx?.SetActive(state == GameState.Normal);
        }
    }

    public void OnCloseButtonClick()
    {
        // Lets GatherSurvivorState act again, since it skips a room already marked as gathered.
        roomModel.IsGathered = false;
        // The blueprint effect is switched on for rooms up to ID 9, in the Normal state, when the
        // total is exactly 3. Once on, later closes leave it alone.
        if (!roomModel.ActiveBluePrintEffect && roomModel.Info.ID <= 9 && globalState.currentState == GameState.Normal
            && roomModel.BluePrint.TotalBluePrint == 3)
        {
            roomModel.ActiveBluePrintEffect = true;
        }
    }

    /// <summary>The yolo-boost wave lights the built floors one after another from the bottom.</summary>
    public void YoloBoostAnimation(object? payload)
    {
        // The payload must be a boxed float; an int or a double does not match the pattern and the
        // wave is skipped.
        if (view.RoomID >= playerModel.Detail.totalRoomIDUnlocked || !Node.ActiveInHierarchy || payload is not float speed)
        {
            return;
        }

        StartRoutine(YoloBoostWave(speed));
    }

    /// <summary>The gather step of moving on: the survivor heads for the car.</summary>
    public void GatherSurvivorState()
    {
        if (!roomModel.IsUnlocked || roomModel.IsGathered)
        {
            return;
        }

        // Marked before the tweens start, so a repeated call does not send the figure off again
        // until OnCloseButtonClick clears the mark.
        roomModel.IsGathered = true;
        var survivor = view.Survivor;
        var car = GameWorld.Current.FindWithTag(MovingOnCarTag);
        if (car != null)
        {
            // Keeping the world position avoids a visible jump when the parent changes. With no
            // tagged car the figure stays under its parent and the target below is local to that.
            survivor.SetParent(car, keepWorld: true);
        }

        survivor.TweenScale(new Vector2(0.5f, 0.5f), 0.6f).SetEase(Ease.InBack);
        // A random spot with X from 3.5 to 8 and Y from -2 to 0.8, so survivors from several
        // floors spread out instead of piling up.
        var target = new Vector2(3.5f + (float)Random.Shared.NextDouble() * 4.5f, -2f + (float)Random.Shared.NextDouble() * 2.8f);
        survivor.TweenLocalMove(target, 0.4f);
    }

    public const string MovingOnCarTag = "MovingOnCar";

    private IRoomData FindOwnModel()
    {
        foreach (var pair in roomViewModels)
        {
            // Matched by reference. The view must be in the collection before the floor registers,
            // or the search ends in the exception below.
            if (ReferenceEquals(pair.view, view))
            {
                return pair.model;
            }
        }

        throw new InvalidOperationException($"Room view '{Node.Name}' is attached to no room.");
    }

    private static (string Sprite, Vector2 Offset, float AddY) ArtFor(int roomId) =>
        roomId >= 1 && roomId <= SurvivorArt.Length ? SurvivorArt[roomId - 1] : ("", Vector2.Zero, 0f);

    private void ShowPendingAtRegistration(IRoomData room)
    {
        try
        {
            // One unit is the least that can be collected, so smaller amounts take the fade-out at
            // the end.
            if (room.CurrentRoomRevenue >= 1)
            {
                view.SetGasProduction(AmountTexts.Of(room.CurrentRoomRevenue));
                view.normalUI.fullGlow.AlphaTo(1f, GlowFadeSeconds, onGlowHidden);
                return;
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or InvalidOperationException)
        {
            Debugger.LogError($"Room {room.Info.ID}: the pending gas could not be shown ({e.Message}); it is reset.");
            // After a failed display the amount becomes zero and the glow fades out. Registration
            // then sees less than one unit and starts production, so the room recovers by itself.
            room.CurrentRoomRevenue = new BigDouble(0);
        }

        view.normalUI.fullGlow.AlphaTo(0f, GlowFadeSeconds, onGlowHidden);
    }

    private void AttachBuiltFloorHandlers() => builtFloorWired = true;

    private void DetachBuiltFloorHandlers() => builtFloorWired = false;

    /// <summary>The pending gas of a room changed outside the floor (a collection, a tutorial cycle): show it.</summary>
    private void OnPendingGasChanged(IRoomData room)
    {
        // The signal is shared by the floors; only this floor's own room is shown.
        if (!ReferenceEquals(room, roomModel))
        {
            return;
        }

        var pending = room.CurrentRoomRevenue;
        if (pending > 0)
        {
            // Written directly, without the small-growth check of ChangeRoomRevenue, so a change
            // from outside shows at once.
            ShowPending(pending);
        }
        else
        {
            // With nothing pending the label is cleared rather than showing a zero.
            view.SetGasProduction("");
        }
    }

    private IEnumerator UpdateGasLater()
    {
        yield return ReCallWait;
        OnUpdateGas();
    }

    private IEnumerator YoloBoostWave(float speed)
    {
        // Each floor waits 13.5 / speed longer than the one below. At speed 27, RoomID 0 lights
        // after 1 s and RoomID 1 after 1.5 s, each for one second.
        yield return new WaitForSeconds((view.RoomID + 2) * 13.5f / speed);
        view.yoloBoostAnim.SetActive(true);
        yield return new WaitForSeconds(1f);
        view.yoloBoostAnim.SetActive(false);
    }
}
