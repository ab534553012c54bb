using System.Numerics;

namespace Shelter.Engine;

/// <summary>
/// Input the host feeds between frames (one pointer, keys, typed text). Events are queued and played in
/// order during the input phase of the next frame, where pointer events are hit-tested and delivered.
/// </summary>
public sealed class InputState
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Select(k => (int)k).Max() + 1;

    private readonly GameWorld _world;
    private readonly List<QueuedEvent> _queue = new();
    private readonly List<QueuedEvent> _processing = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly System.Text.StringBuilder _text = new();

    private bool _pressed;
    private Vector2 _pressPos;
    private Vector2 _lastPos;
    private bool _dragging;
    private bool _clickEligible;
    private Node? _pressNode;
    private ScreenSpace _pressSpace;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private Component? _dragHandler;
    private bool _hitsStale;

    internal InputState(GameWorld world)
    {
        _world = world;
    }

    /// <summary>Latest pointer position in pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool PointerHeld => _pressed;

    /// <summary>True on the frame the pointer went down.</summary>
    public bool PointerDownThisFrame { get; private set; }

    /// <summary>True on the frame the pointer went up.</summary>
    public bool PointerUpThisFrame { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string TextThisFrame { get; private set; } = "";

    /// <summary>
    /// Decides whether a press on a node reaches it; a refused press reaches nothing, as if it fell on empty screen.
    /// </summary>
    public Func<Node, bool>? PressFilter { get; set; }

    /// <summary>The node pressed by the current press, if any.</summary>
    public Node? PressedNode => _pressed ? _pressNode : null;

    /// <summary>Queues a press at <paramref name="screen"/> pixels.</summary>
    public void PointerDown(Vector2 screen) => _queue.Add(new QueuedEvent(EventKind.Down, screen, Key.None, null));

    /// <summary>Queues a pointer move.</summary>
    public void PointerMove(Vector2 screen) => _queue.Add(new QueuedEvent(EventKind.Move, screen, Key.None, null));

    /// <summary>Queues a release.</summary>
    public void PointerUp(Vector2 screen) => _queue.Add(new QueuedEvent(EventKind.Up, screen, Key.None, null));

    /// <summary>Queues a key press.</summary>
    public void KeyDown(Key key) => _queue.Add(new QueuedEvent(EventKind.KeyDown, default, key, null));

    /// <summary>Queues a key release.</summary>
    public void KeyUp(Key key) => _queue.Add(new QueuedEvent(EventKind.KeyUp, default, key, null));

    /// <summary>Queues typed text.</summary>
    public void TypeText(string text) => _queue.Add(new QueuedEvent(EventKind.Text, default, Key.None, text));

    /// <summary>True on the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>True on the frame <paramref name="key"/> went up.</summary>
    public bool GetKeyUp(Key key) => _up[(int)key];

    internal void Reset()
    {
        _queue.Clear();
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
        _pressed = false;
        _pressNode = null;
        _upHandler = null;
        _clickHandler = null;
        _dragHandler = null;
    }

    internal void ProcessFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        PointerDownThisFrame = false;
        PointerUpThisFrame = false;
        TextThisFrame = "";
        if (_queue.Count == 0)
        {
            return;
        }

        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        var needsHits = false;
        foreach (var e in _processing)
        {
            // A move only drags what its press found; it hit-tests nothing.
            needsHits |= e.Kind is EventKind.Down or EventKind.Up;
        }

        if (needsHits)
        {
            _world.DrawListBuilder.Build(_world.DrawList);
        }

        _hitsStale = false;

        _text.Clear();
        foreach (var e in _processing)
        {
            switch (e.Kind)
            {
                case EventKind.Down:
                    Down(e.Position);
                    break;
                case EventKind.Move:
                    Move(e.Position);
                    break;
                case EventKind.Up:
                    Up(e.Position);
                    break;
                case EventKind.KeyDown:
                    if (!_held[(int)e.Key])
                    {
                        _down[(int)e.Key] = true;
                    }

                    _held[(int)e.Key] = true;
                    break;
                case EventKind.KeyUp:
                    _held[(int)e.Key] = false;
                    _up[(int)e.Key] = true;
                    break;
                case EventKind.Text:
                    _text.Append(e.Text);
                    break;
            }
        }

        if (_text.Length > 0)
        {
            TextThisFrame = _text.ToString();
        }
    }

    private void Down(Vector2 p)
    {
        PointerPosition = p;
        if (_pressed)
        {
            return;
        }

        _pressed = true;
        PointerDownThisFrame = true;
        _pressPos = p;
        _lastPos = p;
        _dragging = false;
        _clickEligible = true;
        if (_hitsStale)
        {
            // A release earlier in this frame may have changed the screen (a popup over the button it clicked): the
            // next press finds what that release left, as it would a frame later.
            _world.DrawListBuilder.Build(_world.DrawList);
            _hitsStale = false;
        }

        var hit = _world.DrawList.HitTest(p);
        _pressNode = hit?.Area.Node;
        if (_pressNode != null && PressFilter is { } filter && !filter(_pressNode))
        {
            _pressNode = null;
        }

        _pressSpace = hit?.Space ?? new ScreenSpace(null, _world.ScreenSize);
        _upHandler = Find<IPointerUpHandler>(_pressNode);
        _clickHandler = Find<IPointerClickHandler>(_pressNode);
        _dragHandler = (Component?)Find<IDragHandler>(_pressNode) ?? (Component?)Find<IBeginDragHandler>(_pressNode);
        var down = Find<IPointerDownHandler>(_pressNode);
        if (down != null)
        {
            Deliver(down, Event(p, Vector2.Zero), static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Move(Vector2 p)
    {
        PointerPosition = p;
        if (!_pressed)
        {
            return;
        }

        var delta = p - _lastPos;
        _lastPos = p;
        if (!_dragging && Vector2.Distance(p, _pressPos) >= DragThreshold && _dragHandler is { IsActiveAndEnabled: true })
        {
            _dragging = true;
            _clickEligible = false;
            if (_upHandler != null && !ReferenceEquals(_upHandler, _dragHandler))
            {
                var up = _upHandler;
                _upHandler = null;
                Deliver(up, Event(p, delta), static (h, e) => h.OnPointerUp(e));
            }

            if (_dragHandler is IBeginDragHandler begin)
            {
                Deliver(begin, Event(p, delta), static (h, e) => h.OnBeginDrag(e));
            }
        }

        if (_dragging && _dragHandler is IDragHandler drag && _dragHandler.IsActiveAndEnabled)
        {
            Deliver(drag, Event(p, delta), static (h, e) => h.OnDrag(e));
        }
    }

    private void Up(Vector2 p)
    {
        if (!_pressed)
        {
            PointerPosition = p;
            return;
        }

        if (p != _lastPos)
        {
            Move(p);
        }

        _pressed = false;
        PointerUpThisFrame = true;
        if (_dragging && _dragHandler is IEndDragHandler end && _dragHandler.IsActiveAndEnabled)
        {
            Deliver(end, Event(p, Vector2.Zero), static (h, e) => h.OnEndDrag(e));
        }

        if (_upHandler is Component { IsActiveAndEnabled: true })
        {
            var up = _upHandler;
            Deliver(up, Event(p, Vector2.Zero), static (h, e) => h.OnPointerUp(e));
        }

        if (_clickEligible && _clickHandler is Component { IsActiveAndEnabled: true })
        {
            var release = _world.DrawList.HitTest(p);
            if (release != null && ReferenceEquals(Find<IPointerClickHandler>(release.Value.Area.Node), _clickHandler))
            {
                var click = _clickHandler;
                Deliver(click, Event(p, Vector2.Zero), static (h, e) => h.OnPointerClick(e));
            }
        }

        _pressNode = null;
        _upHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _dragging = false;
        _hitsStale = true;
    }

    private PointerEvent Event(Vector2 p, Vector2 delta) => new(p, delta, _pressPos, _pressNode, _pressSpace);

    private static T? Find<T>(Node? node)
        where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t && comps[i].IsActiveAndEnabled)
                {
                    return t;
                }
            }
        }

        return null;
    }

    // The handler and its event are passed in, so a delivery makes no closure.
    private static void Deliver<THandler>(THandler handler, PointerEvent e, Action<THandler, PointerEvent> call)
    {
        try
        {
            call(handler, e);
        }
        catch (Exception ex)
        {
            GameWorld.ReportException(ex, "Pointer handler");
        }
    }

    private enum EventKind
    {
        Down,
        Move,
        Up,
        KeyDown,
        KeyUp,
        Text,
    }

    private readonly record struct QueuedEvent(EventKind Kind, Vector2 Position, Key Key, string? Text);
}

/// <summary>Input of the current world.</summary>
public static class Input
{
    /// <summary>True on the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => GameWorld.Current.Input.GetKeyDown(key);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => GameWorld.Current.Input.GetKey(key);

    /// <summary>True on the frame <paramref name="key"/> went up.</summary>
    public static bool GetKeyUp(Key key) => GameWorld.Current.Input.GetKeyUp(key);

    /// <summary>Latest pointer position in pixels (y-down).</summary>
    public static Vector2 PointerPosition => GameWorld.Current.Input.PointerPosition;

    /// <summary>True on the frame the pointer went down.</summary>
    public static bool GetPointerDown() => GameWorld.Current.Input.PointerDownThisFrame;

    /// <summary>True on the frame the pointer went up.</summary>
    public static bool GetPointerUp() => GameWorld.Current.Input.PointerUpThisFrame;

    /// <summary>True while the pointer is held.</summary>
    public static bool GetPointer() => GameWorld.Current.Input.PointerHeld;

    /// <summary>Text typed this frame.</summary>
    public static string InputString => GameWorld.Current.Input.TextThisFrame;
}
