/*
 * Keeps a sliding row of blueprint pictures in step with RoomIndex, the zero-based index of the
 * shown room. OnRegister has to run first: it fills the picture dictionary, gives the swipe area
 * its row and connects the buttons and game events. Arrow buttons, swipes and opening at a given
 * room then move Row by multiples of RoomWidth and call OnChangeRoom, which takes a one-based room
 * ID, when the shown room changes. A successful room unlock adds the next picture, and for the
 * bigger rooms also starts a timed reset. The flags isCompleted and OnResetRoom keep the arrow
 * buttons from acting during an arrow's move or a reset.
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

/// <summary>
/// The toolbox popup (14): a row of blueprint pictures from room 1 to the room above the highest built, one shown
/// at a time, with the shown room's page (upgrade, build or collect) and its action button, the unique toolbox and
/// the buy-a-chest button; after a box, the congratulation page.
/// </summary>
public partial class ToolBoxPopupMediator : EventMediator, IPopupView
{
    /// <summary>
    /// Spacing of the row: picture i sits at x = 35 * i inside the row, so the row shows it when
    /// its own x is -35 * i.
    /// </summary>
    public const float RoomWidth = 35f;
    /// <summary>
    /// The row's x at the highest index: -35 * 14 = -490. It has to change together with RoomWidth
    /// and HighestRoomIndex.
    /// </summary>
    public const float LeftmostRowX = -490f;
    public const float PictureZ = 0.75f;
    public const int HighestRoomIndex = 14;
    public const float MoveSeconds = 0.3f;
    public const float PageFadeSeconds = 0.2f;
    public const float AvailabilityFadeSeconds = 0.5f;
    public const float ToolboxButtonX = 37f;
    public const float UniqueButtonX = 12f;
    public const float SingleButtonX = 26f;

    /// <summary>Where the editor's button row has its origin: the button x positions are given relative to it.</summary>
    public const float ButtonRowOriginX = -24.5f;
    public const float ResetFirstWait = 1f;
    public const float ResetSecondWait = 0.5f;
    public const float OpenAtRoomSeconds = 0.003f;
    public const float CongratCloseSeconds = 0.004f;
    /// <summary>
    /// A prefix, not a full name: CreatePicture appends the room's BlueprintNumber, so a number of
    /// 5 gives "BluePrint/BluePrint5". SmallPictureTemplate is used as it stands.
    /// </summary>
    public const string PictureTemplate = "BluePrint/BluePrint";
    public const string SmallPictureTemplate = "BluePrint/BluePrint3";

    private static readonly WaitForSeconds FirstWait = new(ResetFirstWait);
    private static readonly WaitForSeconds SecondWait = new(ResetSecondWait);

    [Inject] public ToolBoxPopupView view { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public OpenBluePrintBoxSignal openBluePrintBoxSignal { get; set; } = null!;
    [Inject] public RoomUnlockSignal roomUnlockSignal { get; set; } = null!;
    [Inject] public UpgradeRoomWithBluePrintSignal upgradeRoomWithBluePrintSignal { get; set; } = null!;
    [Inject] public RoomUnlockSuccessSignal roomUnlockSuccessSignal { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public BluePrintBoxOpenedSignal boxOpenedSignal { get; set; } = null!;
    [Inject] public ShopChestTabRequestedSignal shopChestTabRequested { get; set; } = null!;
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    public ButtonClickCommand buttonClickCommand;
    /// <summary>
    /// False from an arrow press until that move completes, so a second press cannot start a step
    /// from a half-moved row. It starts false, and Open sets it to true.
    /// </summary>
    public bool isCompleted;
    /// <summary>
    /// Zero-based, so the shown room's ID is RoomIndex + 1. It keeps its value between openings,
    /// and Open shows the page for whatever it holds.
    /// </summary>
    public int RoomIndex;
    public int mLastRoomIDWhenOpenBlueBox;
    public bool isDuplicate;
    public bool isChangingToOpenAbox;
    /// <summary>
    /// True during the first wait of ResetRoomBluePrint, when both arrows refuse to act and the
    /// swipe area is disabled.
    /// </summary>
    public bool OnResetRoom;
    public bool isButtonChangedToUpradeOrBuildState;
    public bool isButtonChangedToOpenBoxState;

    public GamePopup Name => GamePopup.BluePrintSystem;

    private BluePrintViewElement Page => view.bluePrintView;

    /// <summary>The row that moves: the parent of the pictures' container.</summary>
    public Node Row => Page.BluePrintContent.Parent!;

    public override void OnRegister()
    {
        buttonClickCommand = ButtonClickCommand.OpenABox;
        ServiceLocator.Set(this);
        ReleaseOnRemove(() =>
        {
            // Unset only if the locator still holds this instance; otherwise removing an old
            // mediator would drop the registration of a newer one.
            if (ServiceLocator.IsSet<ToolBoxPopupMediator>() && ReferenceEquals(ServiceLocator.Get<ToolBoxPopupMediator>(), this))
            {
                ServiceLocator.Unset<ToolBoxPopupMediator>();
            }
        });
        popupController.PopupDict.Add(Name, this);

        Page.bluePrinPartViewCollection = new Dictionary<IRoomData, BluePrintPartView>();
        var built = playerData.Detail.totalRoomIDUnlocked;
        for (var i = 0; i < roomViewModelCollection.Count; i++)
        {
            var room = roomViewModelCollection[i].model;
            // One room beyond the highest built gets a picture: with 3 built, rooms 1 to 4.
            // Stopping at the first higher ID relies on the collection being in ascending ID
            // order.
            if (room.Info.ID > built + 1)
            {
                break;
            }

            // The loop index becomes the picture's column. Browsing converts between index and ID
            // by adding or subtracting 1, so room ID n must stand at index n - 1.
            var picture = CreatePicture(room, i);
            ShowModelParts(picture, room, considerBuiltBefore: false);
            Page.bluePrinPartViewCollection[room] = picture;
        }

        Listen(view.congratsView.btnAwesome, OnAwesomeClick);
        Listen(Page.btnUseNormalPart, OnBuyAChestButtonClick);
        Listen(Page.btnUseUniquePart, OnOpenAUniquePartClick);
        Listen(Page.btnBuyAChest, OnBuyABoxButtonClick);
        Listen(Page.btnNextRoom, OnNextRoom);
        Listen(Page.btnPreviousRoom, OnPreviousRoom);
        var swipe = Page.scrollToolBoxView;
        swipe.Row = Row;
        swipe.ScrollEnded += OnSwipeEnd;
        // The swipe event is a plain C# event, so its handler is detached explicitly on removal.
        ReleaseOnRemove(() => swipe.ScrollEnded -= OnSwipeEnd);

        RoomIndex = 0;
        swipe.MaxScrollSpeed = 0f;
        Node.SetActive(false);

        Listen(GameEvent.OpenBluePrintBox, OnOpenBluePrintBox);
        Listen(GameEvent.MovingOnFinished, OnMovingOnFinished);
        Listen(roomUnlockSuccessSignal, OnRoomUnlockSuccess);
        Listen(boxOpenedSignal, OnBoxOpened);
        // The special box draws here until the box presentation takes it over.
        Listen(GameEvent.BuySpecialBox, OnBuySpecialBox);
    }

    private BluePrintPartView CreatePicture(IRoomData room, int index)
    {
        var template = room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId
            ? SmallPictureTemplate
            : PictureTemplate + room.UnlockCondition.BlueprintNumber.ToString(CultureInfo.InvariantCulture);
        var node = Templates.Instantiate(template, Page.BluePrintContent);
        node.LocalPosition = new Vector2(RoomWidth * index, 0f);
        var picture = node.GetComponent<BluePrintPartView>()!;
        picture.SetMainPart(room.Info.ID);
        return picture;
    }

    // Below room 10, or built, a picture shows the parts found; a room 10 to 15 already buildable shows its full set.
    private static void ShowModelParts(BluePrintPartView picture, IRoomData room, bool considerBuiltBefore)
    {
        // The full set needs a big room that is not unlocked, and either a blueprint ready to
        // build with or, when the caller asks for it, IsFirstTimeUnlocked being false. In the
        // other cases only the part numbers listed in BluePrint.Data are opened, and null data
        // opens none. Parts are only ever opened here; hiding them is left to HideAllPart.
        var full = room.Info.ID >= BluePrintBoxDraw.FirstBigBluePrintRoomId && !room.IsUnlocked
            && (room.IsAbleToBuildWithBluePrint || (considerBuiltBefore && !room.IsFirstTimeUnlocked));
        if (full)
        {
            for (var p = 1; p <= room.UnlockCondition.BlueprintNumber; p++)
            {
                picture.OpenPart(p, room.Info.ID, true);
            }

            return;
        }

        foreach (var p in room.BluePrint.Data ?? new List<int>())
        {
            picture.OpenPart(p, room.Info.ID, true);
        }
    }

    /// <summary>Adds (or shows again) the picture of the room above one just built.</summary>
    public void CreateBluePrintView(IRoomData room)
    {
        // Pictures hidden by OnMovingOnFinished stay in the dictionary, so they are reactivated
        // here instead of being created twice.
        if (Page.bluePrinPartViewCollection.TryGetValue(room, out var picture))
        {
            picture.Node.SetActive(true);
        }
        else
        {
            // The number of built rooms serves as the column, so it must already include the room
            // just built: after building room 3 it is 3, and room 4 lands at x = 105.
            picture = CreatePicture(room, playerData.Detail.totalRoomIDUnlocked);
            Page.bluePrinPartViewCollection[room] = picture;
        }

        ShowModelParts(picture, room, considerBuiltBefore: true);
    }

    public void OnRoomUnlockSuccess(RoomMediator mediator, IRoomData room)
    {
        if (room.Info.ID >= BluePrintBoxDraw.FirstBigBluePrintRoomId)
        {
            // Started on the injected runner rather than on this popup, whose node is left
            // inactive by registration.
            routineRunner.StartCoroutine(ResetRoomBluePrint(room));
        }

        // Room 15 sits at HighestRoomIndex, so there is no next room to reveal and no picture to
        // add.
        if (room.Info.ID == 15)
        {
            return;
        }

        Page.btnNextRoom.Node.SetActive(true);
        Page.btnNextRoom.Node.TweenScale(1f, MoveSeconds).SetEase(Ease.OutBack);
        // The room's one-based ID doubles as the zero-based index of the room above: ID 4 is the
        // index of room 5.
        var above = BluePrintBoxDraw.RoomAt(roomViewModelCollection, room.Info.ID);
        if (above != null)
        {
            CreateBluePrintView(above.model);
        }
    }

    public void OnMovingOnFinished()
    {
        foreach (var (room, picture) in Page.bluePrinPartViewCollection)
        {
            if (room.Info.ID >= BluePrintBoxDraw.FirstBigBluePrintRoomId)
            {
                picture.Node.SetActive(false);
            }
        }
    }

    public void OnOpenBluePrintBox(object? payload)
    {
        // A payload that is not an int is ignored, and the last stored room ID stays.
        if (payload is int roomId)
        {
            mLastRoomIDWhenOpenBlueBox = roomId;
        }
    }

    /// <summary>Moves the row to the room at <paramref name="index"/> and shows its page.</summary>
    public void ForceViewBluePrintAtRoom(int index, float duration, bool force)
    {
        // Stops a move still in progress, so that two tweens do not pull the row to different
        // places.
        Tweens.Kill(Row);
        Row.TweenLocalMove(new Vector2(-RoomWidth * index, Row.LocalPosition.Y), duration).SetEase(Ease.OutBack);
        // The row has already been sent to its place, so a swipe that ends on the same room still
        // snaps back. Only the page and arrow updates are skipped, unless force is set.
        if (index == RoomIndex && !force)
        {
            return;
        }

        RoomIndex = index;
        OnChangeRoom(index + 1);
        if (index == 0)
        {
            Page.btnPreviousRoom.Node.SetActive(false);
            Page.btnNextRoom.Node.SetActive(true);
        }
        else
        {
            Page.btnPreviousRoom.Node.SetActive(true);
            // With 3 built, index 2 shows the next arrow and index 3 hides it. With 15 built,
            // index 14 passes the first test, so the second one is needed to hide it.
            Page.btnNextRoom.Node.SetActive(index < playerData.Detail.totalRoomIDUnlocked && index != HighestRoomIndex);
        }
    }

    public void OnNextRoom()
    {
        // An index equal to the built count is the room above the highest built, the last one to
        // browse. With 15 built, index 14 does not match, and there the hidden arrow marks the
        // end.
        if (!isCompleted || RoomIndex == playerData.Detail.totalRoomIDUnlocked || OnResetRoom)
        {
            return;
        }

        isCompleted = false;
        Tweens.Kill(Row);
        // The target is one width from the current x, not computed from the index, so the step
        // lands on a picture when the row starts at rest on one.
        Row.TweenLocalMove(new Vector2(Row.LocalPosition.X - RoomWidth, Row.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                SetPageButtons(false);
                RoomIndex += 1;
                var built = playerData.Detail.totalRoomIDUnlocked;
                if (RoomIndex == built || (RoomIndex == HighestRoomIndex && built == 15))
                {
                    Page.btnNextRoom.Node.SetActive(false);
                }

                // Index 1 means room 1 was just left, the only place where the previous arrow is
                // hidden.
                if (RoomIndex == 1)
                {
                    PopIn(Page.btnPreviousRoom.Node);
                }

                isCompleted = true;
                OnChangeRoom(RoomIndex + 1);
            });
    }

    public void OnPreviousRoom()
    {
        if (!isCompleted || RoomIndex == 0 || OnResetRoom)
        {
            return;
        }

        SetPageButtons(false);
        isCompleted = false;
        Tweens.Kill(Row);
        Row.TweenLocalMove(new Vector2(Row.LocalPosition.X + RoomWidth, Row.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                var old = RoomIndex;
                RoomIndex -= 1;
                if (old == 1)
                {
                    Page.btnPreviousRoom.Node.SetActive(false);
                }

                // The arrow pops in only if it was hidden, on the way back from the last room;
                // otherwise the animation would replay at every step.
                if (RoomIndex <= playerData.Detail.totalRoomIDUnlocked - 1 && !Page.btnNextRoom.Node.ActiveSelf)
                {
                    PopIn(Page.btnNextRoom.Node);
                }

                isCompleted = true;
            });
        // Unlike OnNextRoom, the page changes as the move starts. RoomIndex still holds the old
        // index, which equals the ID of the room being entered: going from room 5 (index 4) to
        // room 4 passes 4.
        OnChangeRoom(RoomIndex);
    }

    /// <summary>The end of a swipe: snap to the nearer room, never past the room above the highest built.</summary>
    public void OnSwipeEnd()
    {
        var index = SnapIndex(Row.LocalPosition.X, playerData.Detail.totalRoomIDUnlocked);
        ForceViewBluePrintAtRoom(index, MoveSeconds, false);
    }

    /// <summary>The room index a row at <paramref name="x"/> snaps to: the nearer room, an exact half to the even one.</summary>
    public static int SnapIndex(float x, int built)
    {
        // The clamp absorbs overscroll, so x = 17.5 gives 0. x = -50 gives 1.43 and so 1; x =
        // -52.5 is exactly 1.5 and goes to 2, while -17.5 is 0.5 and goes to 0. The minimum then
        // caps the result: with 2 built, x = -140 gives 4 and returns 2.
        var index = (int)Math.Round(Math.Clamp(x, LeftmostRowX, 0f) / -RoomWidth, MidpointRounding.ToEven);
        return Math.Min(index, built);
    }

    private static void PopIn(Node button)
    {
        button.SetActive(true);
        // Starting from zero scale makes the button grow in even if an earlier tween left it at
        // full size.
        button.LocalScale = Vector2.Zero;
        button.TweenScale(1f, MoveSeconds).SetEase(Ease.OutBack);
    }

    private void SetPageButtons(bool enabled)
    {
        Page.btnUseNormalPart.Interactable = enabled;
        Page.btnBuyAChest.Interactable = enabled;
        Page.btnUseUniquePart.Interactable = enabled;
    }

    public void Open()
    {
        isCompleted = true;
        view.congratsObject.Node.SetActive(false);
        view.bluePrintViewObject.SetActive(true);
        WriteCounts();
        FadeToolboxButtons(AvailabilityFadeSeconds);
        OnChangeRoom(RoomIndex + 1);
        PopupController.OpenWithAnimate(Node);
    }

    /// <summary>Opens the popup at a room (a floor's small blueprint or build button).</summary>
    public void ViewBluePrintWithRoomID(int roomID)
    {
        // Runs before the popup opens because Open builds its page from RoomIndex. Room 7 becomes
        // index 6 and row x = -210, reached in 3 milliseconds so the slide is not noticed.
        ForceViewBluePrintAtRoom(roomID - 1, OpenAtRoomSeconds, false);
        popupController.Open(this);
    }

    public void Close()
    {
        if (isDuplicate)
        {
            // The dispatched amounts are zero, so these signals notify their listeners without
            // carrying any gain.
            changeGasSignal.Dispatch(BigDouble.ZERO, true);
            changeDiamondSignal.Dispatch(BigDouble.ZERO);
        }

        PopupController.CloseWithAnimate(Node);
    }

    private void WriteCounts()
    {
        var detail = playerData.Detail;
        Page.lbTotalBluePrint.Text = "x" + detail.toolbox.ToString(CultureInfo.InvariantCulture);
        Page.lbTotalUniquePart.Text = "x" + detail.uniqueToolBox.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An empty stock only dims its button to half opacity; Interactable is not touched here.
    /// </summary>
    private void FadeToolboxButtons(float seconds)
    {
        var detail = playerData.Detail;
        Page.btnUseNormalPart.Node.TweenFade(detail.toolbox > 0 ? 1f : 0.5f, seconds);
        Page.btnUseUniquePart.Node.TweenFade(detail.uniqueToolBox > 0 ? 1f : 0.5f, seconds);
    }

    /// <summary>The reset after an upgrade or a build: the picture empties, then the page shows the room again.</summary>
    public IEnumerator ResetRoomBluePrint(IRoomData room)
    {
        // Browsing is locked for the first second so that the picture being emptied stays in view.
        // The lock ends together with the hiding of the parts, half a second before the page is
        // refreshed.
        OnResetRoom = true;
        Page.scrollToolBoxView.Enabled = false;
        Page.lbCompletedText.Text = Localization.Get(CollectMessage);
        yield return FirstWait;
        Page.bluePrinPartViewCollection.TryGetValue(room, out var picture);
        // A missing picture must not stop the routine here, or the swipe area and the arrows would
        // stay locked. It is reported only after both are released and the page is refreshed.
        picture?.HideAllPart();
        Page.scrollToolBoxView.Enabled = true;
        OnResetRoom = false;
        yield return SecondWait;
        // Refreshes the room shown at this moment, which may differ from the reset one because
        // browsing is possible again during the second wait.
        OnChangeRoom(RoomIndex + 1);
        if (picture == null)
        {
            Debugger.LogError($"Toolbox popup: room {room.Info.ID} has no picture to show its parts on.");
            yield break;
        }

        // Reads the part list after the waits, so parts present in it by now are drawn again on
        // the emptied picture.
        foreach (var p in room.BluePrint.Data ?? new List<int>())
        {
            picture.OpenPart(p, room.Info.ID, true);
        }
    }

    /// <summary>The picture of a room in the row, or null.</summary>
    public BluePrintPartView? PictureOf(IRoomData room) => Page.bluePrinPartViewCollection.GetValueOrDefault(room);
}

/// <summary>The buy-a-chest button's request: the shop opens on its chest tab.</summary>
public class ShopChestTabRequestedSignal : Signal { }
