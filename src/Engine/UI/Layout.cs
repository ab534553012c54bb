using System.Numerics;

namespace Shelter.Engine.UI;

/// <summary>
/// Places the active children in a grid of cells from the node's origin, which is the grid's top-left
/// corner (children go right and down). Fix the column count (rows follow), or the row count (columns
/// follow); with neither the children form one row.
/// </summary>
public sealed class GridLayout : Component
{
    private readonly List<Node> _items = new();

    /// <summary>Size of one cell in local units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Space around the cells.</summary>
    public Thickness Padding { get; set; }

    /// <summary>Fixed number of columns (0: not fixed).</summary>
    public int Columns { get; set; }

    /// <summary>Fixed number of rows, used when <see cref="Columns"/> is 0.</summary>
    public int Rows { get; set; }

    /// <summary>The size the laid-out cells and padding take.</summary>
    public Vector2 ContentSize
    {
        get
        {
            var n = CountActive();
            var (cols, rows) = Shape(n);
            var w = Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
            var h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            return new Vector2(w, h);
        }
    }

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        _items.Clear();
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroying)
            {
                _items.Add(children[i]);
            }
        }

        var (cols, rows) = Shape(_items.Count);
        for (var i = 0; i < _items.Count; i++)
        {
            int col, row;
            if (Columns > 0 || Rows <= 0)
            {
                col = i % Math.Max(1, cols);
                row = i / Math.Max(1, cols);
            }
            else
            {
                row = i % Math.Max(1, rows);
                col = i / Math.Max(1, rows);
            }

            var x = Padding.Left + col * (CellSize.X + Spacing.X) + CellSize.X / 2f;
            var y = Padding.Top + row * (CellSize.Y + Spacing.Y) + CellSize.Y / 2f;
            _items[i].LocalPosition = new Vector2(x, -y);
        }

        _items.Clear();
    }

    /// <inheritdoc />
    protected override void OnEnable() => Arrange();

    /// <inheritdoc />
    protected override void LateUpdate() => Arrange();

    private int CountActive()
    {
        var n = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroying)
            {
                n++;
            }
        }

        return n;
    }

    private (int Cols, int Rows) Shape(int n)
    {
        if (n == 0)
        {
            return (0, 0);
        }

        if (Columns > 0)
        {
            return (Math.Min(Columns, n), (n + Columns - 1) / Columns);
        }

        if (Rows > 0)
        {
            return ((n + Rows - 1) / Rows, Math.Min(Rows, n));
        }

        return (n, 1);
    }
}

/// <summary>A point of the screen an <see cref="Anchor"/> pins to.</summary>
public enum AnchorPoint
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// Pins its node to a screen edge or corner of a UI camera, plus an offset in world units (y-up).
/// It is re-applied whenever the screen size, the camera or the settings change.
/// </summary>
public sealed class Anchor : Component
{
    private AnchorPoint _point = AnchorPoint.Center;
    private Vector2 _offset;
    private Camera? _camera;
    private Camera? _resolved;
    private int _screenVersion = -1;
    private float _ortho = float.NaN;
    private Vector2 _cameraPos;
    private bool _dirty = true;

    /// <summary>The screen point.</summary>
    public AnchorPoint Point
    {
        get => _point;
        set
        {
            _point = value;
            _dirty = true;
        }
    }

    /// <summary>Offset from the point in world units (y-up).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _dirty = true;
        }
    }

    /// <summary>The camera; by default the nearest UI camera above the node, else the first UI camera.</summary>
    public Camera? Camera
    {
        get => _camera;
        set
        {
            _camera = value;
            _dirty = true;
        }
    }

    /// <summary>Places the node now.</summary>
    public void Apply()
    {
        var cam = ResolveCamera();
        var world = GameWorld.Current;
        _screenVersion = world.ScreenVersion;
        var half = cam?.HalfExtents ?? world.ScreenSize / 2f;
        var center = cam?.Position ?? Vector2.Zero;
        _ortho = cam?.OrthographicSize ?? float.NaN;
        _cameraPos = center;
        var (ax, ay) = _point switch
        {
            AnchorPoint.TopLeft => (-1, 1),
            AnchorPoint.Top => (0, 1),
            AnchorPoint.TopRight => (1, 1),
            AnchorPoint.Left => (-1, 0),
            AnchorPoint.Center => (0, 0),
            AnchorPoint.Right => (1, 0),
            AnchorPoint.BottomLeft => (-1, -1),
            AnchorPoint.Bottom => (0, -1),
            _ => (1, -1),
        };
        Node.WorldPosition = center + new Vector2(ax * half.X, ay * half.Y) + _offset;
        _dirty = false;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Apply();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var cam = ResolveCamera();
        if (_dirty || _screenVersion != GameWorld.Current.ScreenVersion ||
            (cam != null && (cam.OrthographicSize != _ortho || cam.Position != _cameraPos)))
        {
            Apply();
        }
    }

    private Camera? ResolveCamera()
    {
        if (_camera is { IsDestroyed: false })
        {
            return _camera;
        }

        if (!_dirty && _resolved is { IsDestroying: false })
        {
            return _resolved;
        }

        _resolved = FindCamera();
        return _resolved;
    }

    private Camera? FindCamera()
    {
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            var c = n.GetComponent<Camera>();
            if (c is { IsUi: true })
            {
                return c;
            }
        }

        foreach (var c in GameWorld.Current.FindObjectsOfType<Camera>())
        {
            if (c.IsUi)
            {
                return c;
            }
        }

        return null;
    }
}
