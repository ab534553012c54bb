/*
 * Applies game events to the whole tower by walking roomViewModelCollection and changing each
 * floor's RoomView, passing over pairs that have none. OnRegister must run first: it subscribes
 * the handlers, finds the floor pool and starts the room sounds. OnLoadDataSuccess then fills
 * unlockedRooms, from which the sound routine draws. After a build, OnUnlockedRoom lengthens the
 * scroll area, takes the next floor from the pool and slides it into place. ScrollConstraintPoint
 * is shared with the moving on, which scrolls to it and resets it at the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Everything that concerns all floors at once: modes, the next floor after a build, popups over the tower, gas and rate updates.</summary>
public partial class RoomHUDMediator : EventMediator
{
    public const float StartScrollConstraintPoint = 104.4f;
    public const float RoomSoundSeconds = 10f;
    public const string RoomSoundPrefix = "Room_";
    public const int HiddenDepth = 9;
    public const float SlideSeconds = 0.6f;
    public const float AllBuiltTopY = 207f;
    public const int RoofTopRooms = 8;

    private static readonly WaitForSeconds RoomSoundWait = new(RoomSoundSeconds);

    /// <summary>
    /// Set directly, without the property's setter, since the view is not injected yet; OnRegister
    /// hands the value to the scroll view.
    /// </summary>
    private float scrollConstraintPoint = StartScrollConstraintPoint;

    [Inject] public RoomHUDView view { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState globalState { get; set; } = null!;
    [Inject] public FirstUnlocked9thRoomSignal firstUnlocked9thRoomSignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>
    /// Rooms whose sounds RandomRoomSound may play. Filled on load and by AddUnlockedRoom, emptied
    /// when a moving on starts.
    /// </summary>
    public List<IRoomData> unlockedRooms = new();
    public RoomPoolManager roomPool = null!;
    /// <summary>
    /// Set when a popup has hidden the room effects; InGamePopupClose reads it to decide whether to
    /// show them.
    /// </summary>
    public bool isHidingFX;
    /// <summary>
    /// True from the first load on, so that a later load does not subscribe the same handlers
    /// twice.
    /// </summary>
    private bool setUp;
    public Node tower = null!;

    /// <summary>The scroll position that shows the top of the tower; also the scroll area's limit.</summary>
    public float ScrollConstraintPoint
    {
        get => scrollConstraintPoint;
        // Writes the field and the scroll view's limit together; changing the field alone would
        // let the player scroll to an outdated top.
        set
        {
            scrollConstraintPoint = value;
            view.scrollView.Limit = value;
        }
    }

    public override void OnRegister()
    {
        tower = view.tower;
        Listen(GameEvent.InGamePopupOpen, InGamePopupOpen);
        Listen(GameEvent.InGamePopupClose, InGamePopupClose);
        Listen(GameEvent.GatherSurvivor, OnGatherSurvivor);
        Listen(GameEvent.RoomUILevelUpState, OnLevelUpState);
        Listen(GameEvent.RoomUINormalState, OnNormalState);
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.RoomUIAddFriendState, OnAddFriendState);
        Listen(GameEvent.UpdateGas, OnUpdateGas);
        Listen(GameEvent.ChangeGameState, OnChangeGameState);
        Listen(GameEvent.UnlockRoomSuccess, OnUnlockedRoom);
        Listen(GameEvent.DisableUnlockRoom, onDisableUnlockRoom);
        Listen(GameEvent.EnableUnlockRoom, onEnableUnlockRoom);
        Listen(GameEvent.OnChangeRevenuerate, OnChangeRevenueRate);
        Listen(GameEvent.MovingOnStart, OnMovingOnStart);
        Listen(GameEvent.MovingOnFinished, OnMovingOnFinished);
        Listen(GameEvent.MovingOnDiscard, OnMovingOnDiscard);
        ServiceLocator.Set(this);
        // The delegate holds on to this mediator's view, and each registration replaces the one
        // before.
        ShellGates.EnableRoomScroll = () => view.RoomScrollView.Enabled = true;
        view.scrollView.Limit = scrollConstraintPoint;
        StartRoutine(RandomRoomSound());
        roomPool = FindPool();
    }

    public void AddUnlockedRoom(IRoomData room) => unlockedRooms.Add(room);

    public void OnLoadDataSuccess()
    {
        if (!setUp)
        {
            // The roof-top button and the first build of room 9 are heard from the first load on.
            setUp = true;
            Listen(view.btnRoofTop, OnBtnRoofTopClick);
            Listen(firstUnlocked9thRoomSignal, OnFirstUnlocked9thRoom);
        }

        // The list is rebuilt from scratch, so loading again does not enter a room twice.
        unlockedRooms = new List<IRoomData>();
        // Only the first locked blueprint floor from index 9 up gets the blueprint state; the
        // break leaves those above it untouched.
        for (var i = 9; i < roomViewModelCollection.Count; i++)
        {
            var pair = roomViewModelCollection[i];
            if (pair.view is RoomView v && !pair.model.IsUnlocked && pair.model.UnlockCondition.BlueprintNumber != 0)
            {
                v.SetState(RoomState.BluePrintState);
                break;
            }
        }

        for (var i = 9; i < roomViewModelCollection.Count; i++)
        {
            var pair = roomViewModelCollection[i];
            if (pair.view != null && pair.model.IsUnlocked)
            {
                unlockedRooms.Add(pair.model);
            }
        }

        // Jumps to the top of the tower without a tween, keeping the content's x.
        if (playerData.OtherInfo.IsUnlocked9thRoom)
        {
            var content = view.scrollContent;
            content.LocalPosition = new Vector2(content.LocalPosition.X, ScrollConstraintPoint);
        }

        OnChangeRevenueRate();
    }

    public void OnNormalState()
    {
        // A normal-state event during the drive would bring the build panels back over the moving
        // tower, so it is dropped.
        if (globalState.currentState == GameState.MovingOnStart)
        {
            return;
        }

        SetModes(RoomState.NormalState, showBuildPanel: true);
    }

    public void onEnableUnlockRoom() => SetModes(RoomState.NormalState, showBuildPanel: true);

    public void onDisableUnlockRoom() => SetModes(RoomState.NormalState, showBuildPanel: false);

    public void OnLevelUpState() => SetModes(RoomState.LevelUpState, showBuildPanel: false);

    public void OnAddFriendState() => SetModes(RoomState.FacebookState, showBuildPanel: false);

    /// <summary>
    /// Hides the state panels on built and unbuilt floors alike, unlike SetModes, which treats the
    /// two differently.
    /// </summary>
    public void OnGatherSurvivor()
    {
        foreach (var pair in roomViewModelCollection)
        {
            (pair.view as RoomView)?.HideAllState();
        }
    }

    public void OnChangeGameState(object? payload)
    {
        // The state sent with the event wins; the global one is used when the payload is null or
        // of another type.
        var state = payload is GameState s ? s : globalState.currentState;
        view.friendList.SetActive(state == GameState.LevelUp);
        if (state == GameState.Normal)
        {
            view.btnBluePrintInfo.SetActive(true);
            OnChangeRevenueRate();
            OnNormalState();
            return;
        }

        // Outside the normal state no floor can be offered for building, so each floor's build or
        // blueprint panel is switched off.
        view.btnBluePrintInfo.SetActive(false);
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is RoomView v)
            {
                BuildPanelOf(v, pair.model).SetActive(false);
            }
        }
    }

    /// <summary>Adds the next floor after a build: it slides up from behind the floor just built.</summary>
    public void OnUnlockedRoom()
    {
        // The number of built rooms doubles as the zero-based index of the next floor: with 3
        // built, indexes 0 to 2 are taken and index 3 comes next. At FloorCount there is no next
        // floor, and only the roof still moves.
        var n = playerData.Detail.totalRoomIDUnlocked;
        var last = RoomTemplates.FloorCount - 1;
        if (n <= last)
        {
            // These four change by the same step and belong together: length and limit make room
            // for the floor, while the content goes up as the main object goes down.
            view.scrollView.ContentLength += FloorLayout.ScrollStep;
            ScrollConstraintPoint += FloorLayout.ScrollStep;
            view.scrollContent.LocalPosition += new Vector2(0f, FloorLayout.ScrollStep);
            view.MainObject.LocalPosition -= new Vector2(0f, FloorLayout.ScrollStep);
        }

        // After a moving on, once room 9 has ever been built, the first rebuilt room carries its blueprint again.
        var other = playerData.OtherInfo;
        if (other.LifeTimeMovingOnFinished > 0 && !other.FirstTimeUnlocked9thRoom && n == 1)
        {
            GiveSmallBluePrint(1);
        }

        RoomView? added = null;
        Renderable[] hidden = [];
        if (n <= last)
        {
            added = roomPool.GetRoomByID(n);
            if (added != null && n < roomViewModelCollection.Count)
            {
                added.Node.SetActive(true);
                added.Enabled = true;
                // Once a moving on was used in this session, the floor's mediator is registered
                // again before the floor is put back into use.
                if (ServiceLocator.IsSet<SignalManager>() && ServiceLocator.Get<SignalManager>().IsUsedMovingOnInThisSession && added.roomMediator != null)
                {
                    added.roomMediator.ReCallRegister();
                }

                added.RoomID = n;
                added.Node.SetParent(tower);
                // Starts at the place of the floor just built, one pitch below its own. With n = 3
                // it slides from 2 to 3 pitches while the roof goes to 4.
                added.Node.LocalPosition = new Vector2(0f, FloorLayout.Pitch * (n - 1));
                added.Node.Name = CreateRoomCommand.FloorNamePrefix + n.ToString(CultureInfo.InvariantCulture);
                // From here on the handlers that walk the collection reach this floor too.
                roomViewModelCollection[n].view = added;
                added.roomSprite.SpriteName = RoomView.FLOOR_NOT_READY_SPRITE;
                // Only what is drawn now is shifted behind and back: a build during the slide adds the furnished
                // room at its own depths, and shifting that too would draw the floor's walls over its name and bar.
                hidden = added.Node.GetComponentsInChildren<Renderable>(includeInactive: true);
                GameUtils.AdjustDepth(hidden, -HiddenDepth);
            }
            else
            {
                // Clearing it skips the slide below, as a floor without an entry in the collection
                // cannot be shown.
                added = null;
            }
        }

        // An exact match, so the instruction fades on that one build and not again on the later
        // ones.
        if (n == CreateRoomCommand.InstructionUntilRooms + 1)
        {
            TweenShortcuts.DoFadeIncludeChildren(view.instruction, 0f, CreateRoomCommand.InstructionFadeSeconds, 0f);
        }

        var topY = n >= RoomTemplates.FloorCount ? AllBuiltTopY : FloorLayout.Pitch * (n + 1);
        // A second build within the 0.6 seconds would otherwise leave two tweens pulling the roof
        // to different heights.
        Tweens.Kill(view.Top);
        view.Top.TweenLocalMove(new Vector2(view.Top.LocalPosition.X, topY), SlideSeconds).SetEase(Ease.OutBack, 0.1f, 0.2f);

        if (added != null)
        {
            var floor = added;
            floor.Node.TweenLocalMove(new Vector2(0f, FloorLayout.Pitch * n), SlideSeconds)
                .SetEase(Ease.OutBack, 0.1f, 0.1f)
                .OnComplete(() =>
                {
                    // Gives back exactly what was taken from the same renderables: -9 before the
                    // slide, +9 after it. The effects are then lowered by 9 on their own, so they
                    // draw behind the room.
                    GameUtils.AdjustDepth(hidden, HiddenDepth);
                    if (floor.roomFx != null)
                    {
                        GameUtils.AdjustDepth(floor.roomFx, -HiddenDepth);
                    }
                });
        }
    }

    /// <summary>Room 9 built for the first time: rooms 1 to 9 get their small blueprints.</summary>
    public void OnFirstUnlocked9thRoom()
    {
        for (var id = 1; id <= 9; id++)
        {
            GiveSmallBluePrint(id);
        }
    }

    /// <summary>
    /// Takes a room number counted from 1 and looks it up at roomId - 1, so room 9 is index 8. Does
    /// nothing if there is no such pair or it has no RoomView. The click event is set up last, once
    /// the blueprint part has been generated.
    /// </summary>
    private void GiveSmallBluePrint(int roomId)
    {
        var pair = BluePrintBoxDraw.RoomAt(roomViewModelCollection, roomId - 1);
        if (pair?.view is RoomView v)
        {
            v.GenerateSmallBluePrintPart(pair.model);
            v.ResetSmallBluePrint();
            v.roomMediator?.SetupSmallBluePrintClickEvent();
        }
    }

    public void InGamePopupOpen()
    {
        view.scrollView.Enabled = false;
        // With no current popup the name is null and matches neither, so the effects stay on. For
        // other popups only scrolling stops.
        if (popupController.currentPopup?.Name is GamePopup.Shop or GamePopup.BluePrintSystem)
        {
            isHidingFX = true;
            SetRoomEffects(false);
        }
    }

    public void InGamePopupClose()
    {
        view.scrollView.Enabled = true;
        // Effects return only in the normal state; closing a popup in another mode, such as
        // level-up, leaves them hidden.
        if (isHidingFX && globalState.currentState == GameState.Normal)
        {
            SetRoomEffects(true);
        }
    }

    public void OnUpdateGas()
    {
        foreach (var pair in roomViewModelCollection)
        {
            (pair.view as RoomView)?.roomMediator?.OnUpdateGas();
        }
    }

    public void OnChangeRevenueRate()
    {
        foreach (var pair in roomViewModelCollection)
        {
            (pair.view as RoomView)?.OnChangeRevenueRate(pair.model);
        }
    }

    public void OnBtnRoofTopClick()
    {
        // The overview opens once more than 8 rooms have been unlocked at some time, or if the
        // player owns a toolbox of either kind.
        var detail = playerData.Detail;
        // Not during the moving on's drive either: the overview's closing would put the game back to normal mid-drive,
        // with the HUD still gone.
        if (globalState.currentState is not (GameState.CoffeTime or GameState.MovingOnStart)
            && (detail.maxTotalRoomUnlock > RoofTopRooms || detail.toolbox > 0 || detail.uniqueToolBox > 0))
        {
            popupController.Open(GamePopup.TotalBluePrint);
        }
    }

    /// <summary>Level-up mode: a built floor's level-up button shows disabled when its next level cannot be paid.</summary>
    public void ActiveLevelUpState()
    {
        var gas = playerData.Detail.gas;
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is RoomView v && pair.model.IsUnlocked)
            {
                var room = pair.model;
                // True means disabled. With 100 gas and a price of 100, a room below the top level
                // passes false and stays usable; at a price of 101, or at the top level, it passes
                // true.
                v.ActiveLevelUpAction(!(room.NextUpgradePrice <= gas && room.Level < RoomView.ROOM_MAX_LEVEL));
            }
        }
    }

    /// <summary>
    /// Passes false to each built floor, which takes back the disabled look whatever the price.
    /// </summary>
    public void DisableLevelUpState()
    {
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is RoomView v && pair.model.IsUnlocked)
            {
                v.ActiveLevelUpAction(false);
            }
        }
    }

    /// <summary>Shows or hides the survivors of the built auto-collect floors.</summary>
    public void ShowAllSurvivor(bool shown)
    {
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is RoomView v && pair.model.IsUnlocked && pair.model.AutoCollectProduction)
            {
                v.Survivor.SetActive(shown);
            }
        }
    }

    /// <summary>
    /// A locked floor has two possible panels: the blueprint one if its unlock condition asks for
    /// blueprints, otherwise the plain build one. Showing and hiding both go through here, so they
    /// pick the same panel.
    /// </summary>
    private static Node BuildPanelOf(RoomView v, IRoomData room) =>
        room.UnlockCondition.BlueprintNumber != 0 ? v.bluePrintState : v.buildFloorState;

    /// <summary>
    /// Built floors change to the given state, while locked ones only have their panel shown or
    /// hidden. This is why entering level-up mode also takes away the offer to build.
    /// </summary>
    private void SetModes(RoomState builtState, bool showBuildPanel)
    {
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is not RoomView v)
            {
                continue;
            }

            if (pair.model.IsUnlocked)
            {
                v.SetState(builtState);
            }
            else
            {
                BuildPanelOf(v, pair.model).SetActive(showBuildPanel);
            }
        }
    }

    private void SetRoomEffects(bool on)
    {
        foreach (var pair in roomViewModelCollection)
        {
            if (pair.view is RoomView { roomFx: { } fx } && pair.model.IsUnlocked)
            {
                fx.SetActive(on);
            }
        }
    }

    /// <summary>
    /// Runs without end, trying one random sound every 10 seconds. A turn that finds no room or an
    /// open popup is skipped, not made up for later.
    /// </summary>
    private IEnumerator RandomRoomSound()
    {
        while (true)
        {
            yield return RoomSoundWait;
            // Without this check an empty list would throw on the index below and end the routine.
            if (unlockedRooms.Count > 0)
            {
                var room = unlockedRooms[Random.Shared.Next(unlockedRooms.Count)];
                if (NoPopupOpen())
                {
                    soundEngine.PlaySFX(RoomSound(room.Info.ID), false, 1f);
                }
            }
        }
    }

    /// <summary>
    /// Names for ids 0 to FloorCount are built once, so playing a sound creates no new string.
    /// </summary>
    private static readonly string[] RoomSounds = Enumerable.Range(0, RoomTemplates.FloorCount + 1)
        .Select(id => RoomSoundPrefix + id.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Id 3 gives "Room_3" from the table; an id outside it, negative ones included, gets its name
    /// built on the spot instead of an index error.
    /// </summary>
    public static string RoomSound(int roomId) =>
        roomId >= 0 && roomId < RoomSounds.Length ? RoomSounds[roomId] : RoomSoundPrefix + roomId.ToString(CultureInfo.InvariantCulture);

    private bool NoPopupOpen() => popupController.currentPopup == null;

    /// <summary>
    /// The tagged node comes first; if it is missing or lacks the component, the registered service
    /// is used.
    /// </summary>
    private static RoomPoolManager FindPool()
    {
        var node = GameWorld.Current.FindWithTag(RoomPoolManager.ObjectName);
        return node?.GetComponent<RoomPoolManager>() ?? ServiceLocator.Get<RoomPoolManager>();
    }
}
