using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>What the toolbox popup's action button does for the shown room.</summary>
public enum ButtonClickCommand : byte
{
    OpenABox = 0,
    Upgrade = 1,
    UnlockRoom = 2,
}

/// <summary>The toolbox popup: the blueprint page and the congratulation page.</summary>
public class ToolBoxPopupView : View
{
    public BluePrintViewElement bluePrintView = new();
    public CongratsOpenToolBoxElement congratsView = new();
    public Label lbTitle = null!;
    public CongratView congratsObject = null!;
    public Node bluePrintViewObject = null!;

    private bool _started;

    // Built by a template away from the scene: the view registers when it first runs under the popup panel, after
    // the build of room 9 has been announced, so the row counts room 9 as built.
    protected override void Awake()
    {
        if (_started)
        {
            base.Awake();
        }
    }

    protected override void Start()
    {
        if (!_started)
        {
            _started = true;
            base.Awake();
        }
    }
}

/// <summary>The blueprint page: the row of pictures, browsing, the counts and the buttons.</summary>
public sealed class BluePrintViewElement
{
    public Button btnNextRoom = null!;
    public Button btnPreviousRoom = null!;
    public ToolBoxSwipeArea scrollToolBoxView = null!;
    public Button btnBuyAChest = null!;
    public Button btnUseNormalPart = null!;
    public Button btnUseUniquePart = null!;
    public Node BluePrintContent = null!;
    public Label lbCompletedText = null!;
    public Label lbTotalBluePrint = null!;
    public Label lbTotalUniquePart = null!;
    public Label lbBuildItOrUpgrade = null!;
    public Label lbUnlockedPrice = null!;
    public Dictionary<IRoomData, BluePrintPartView> bluePrinPartViewCollection = new();
    public Label lbUpgradeOrBuildRoom = null!;
    public Node openABoxIconObj = null!;
    public Node buildFloorIconObj = null!;
}

/// <summary>The congratulation page's button.</summary>
public sealed class CongratsOpenToolBoxElement
{
    public Button btnAwesome = null!;
}

/// <summary>
/// The swipe area over the row of pictures: a drag moves the row sideways with the finger (no inertia, the row's
/// maximum scroll speed is 0) and the end of the drag is announced, so the popup snaps to the nearer room.
/// </summary>
public sealed class ToolBoxSwipeArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _dragging;

    /// <summary>The moving row.</summary>
    public Node Row { get; set; } = null!;

    public float MaxScrollSpeed { get; set; }

    public float MinX { get; set; } = ToolBoxPopupMediator.LeftmostRowX;

    public event Action? ScrollEnded;

    public bool IsDragging => _dragging;

    void IBeginDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (!Enabled)
        {
            return;
        }

        _dragging = true;
        Tweens.Kill(Row);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!_dragging)
        {
            return;
        }

        var p = Row.LocalPosition;
        // Half a room of overscroll on either side, so the snap back is visible.
        var x = Math.Clamp(p.X + e.WorldDelta.X, MinX - ToolBoxPopupMediator.RoomWidth / 2f, ToolBoxPopupMediator.RoomWidth / 2f);
        Row.LocalPosition = new Vector2(x, p.Y);
    }

    void IEndDragHandler.OnEndDrag(PointerEvent e)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        ScrollEnded?.Invoke();
    }

    protected override void OnDisable() => _dragging = false;
}
