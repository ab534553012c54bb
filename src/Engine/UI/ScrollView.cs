using System.Numerics;

namespace Shelter.Engine.UI;

/// <summary>
/// A clipped viewport whose <see cref="Content"/> is dragged vertically and/or horizontally, keeps
/// gliding after release (inertia) and can snap to multiples of <see cref="SnapInterval"/>.
/// The viewport is centred on the node; the content node's origin is the content's top-left corner.
/// Adds a <see cref="ClipRect"/> and a <see cref="HitArea"/> of the viewport size when missing.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _viewport = new(400, 600);
    private Vector2 _offset;
    private Vector2 _velocity;
    private Vector2? _contentSize;
    private Vector2 _lastOffset;
    private bool _dragging;
    private Tween? _snap;

    /// <summary>The scrolled node; created as a child named "Content" when not set.</summary>
    public Node? Content { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Scrolls left and right.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Keep moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Snap the offset to multiples of this after a scroll (0: no snapping).</summary>
    public float SnapInterval { get; set; }

    /// <summary>Seconds a snap takes.</summary>
    public float SnapDuration { get; set; } = 0.2f;

    /// <summary>Raised when the offset changes.</summary>
    public event Action<Vector2>? Scrolled;

    /// <summary>Viewport size in local units (also the clip and hit area size).</summary>
    public Vector2 ViewportSize
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (AttachedNode != null)
            {
                SyncParts();
                Place();
            }
        }
    }

    /// <summary>Content size; by default the size of a <see cref="GridLayout"/> on the content.</summary>
    public Vector2 ContentSize
    {
        get => _contentSize ?? Content?.GetComponent<GridLayout>()?.ContentSize ?? Vector2.Zero;
        set => _contentSize = value;
    }

    /// <summary>How far the content is scrolled: x to the right, y down; 0 shows the top-left.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetOffset(value);
    }

    /// <summary>The largest offset.</summary>
    public Vector2 MaxOffset => Vector2.Max(Vector2.Zero, ContentSize - _viewport);

    /// <summary>Current glide speed in local units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>True while a drag is under way.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Scrolls so that <paramref name="offset"/> shows, optionally animated.</summary>
    public void ScrollTo(Vector2 offset, float duration = 0f)
    {
        _velocity = Vector2.Zero;
        _snap?.Kill();
        if (duration <= 0f)
        {
            SetOffset(offset);
            return;
        }

        _snap = Tweens.To(() => _offset, SetOffset, Clamp(offset), duration).SetUnscaled(true).SetTarget(this);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Content == null)
        {
            Content = Node.Find("Content") ?? Node.AddChild(new Node("Content"));
        }

        SyncParts();
        Place();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_dragging)
        {
            if (dt > 0)
            {
                var v = (_offset - _lastOffset) / dt;
                _velocity = Vector2.Lerp(_velocity, v, Math.Min(1f, dt * 10f));
            }

            _lastOffset = _offset;
            return;
        }

        if (_velocity != Vector2.Zero && dt > 0)
        {
            SetOffset(_offset + _velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            var max = MaxOffset;
            if (_offset.X <= 0 || _offset.X >= max.X)
            {
                _velocity.X = 0;
            }

            if (_offset.Y <= 0 || _offset.Y >= max.Y)
            {
                _velocity.Y = 0;
            }

            if (_velocity.Length() < 5f)
            {
                _velocity = Vector2.Zero;
                StartSnap();
            }
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var clamped = Clamp(_offset);
        if (clamped != _offset)
        {
            SetOffset(clamped);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        _velocity = Vector2.Zero;
        _snap?.Kill();
    }

    void IBeginDragHandler.OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastOffset = _offset;
        _snap?.Kill();
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        var now = Node.WorldToLocal(e.WorldPosition);
        var before = Node.WorldToLocal(e.WorldPosition - e.WorldDelta);
        var d = now - before;
        SetOffset(_offset + new Vector2(Horizontal ? -d.X : 0f, Vertical ? d.Y : 0f));
    }

    void IEndDragHandler.OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Inertia || _velocity.Length() < 5f)
        {
            _velocity = Vector2.Zero;
            StartSnap();
        }
    }

    private void StartSnap()
    {
        if (SnapInterval <= 0f)
        {
            return;
        }

        var target = new Vector2(
            Horizontal ? MathF.Round(_offset.X / SnapInterval) * SnapInterval : _offset.X,
            Vertical ? MathF.Round(_offset.Y / SnapInterval) * SnapInterval : _offset.Y);
        target = Clamp(target);
        if (target != _offset)
        {
            _snap?.Kill();
            _snap = Tweens.To(() => _offset, SetOffset, target, SnapDuration).SetUnscaled(true).SetTarget(this);
        }
    }

    private Vector2 Clamp(Vector2 o) => Vector2.Clamp(o, Vector2.Zero, MaxOffset);

    private void SetOffset(Vector2 value)
    {
        var o = Clamp(value);
        if (!Horizontal)
        {
            o.X = 0;
        }

        if (!Vertical)
        {
            o.Y = 0;
        }

        if (o == _offset && AttachedNode != null)
        {
            Place();
            return;
        }

        _offset = o;
        if (AttachedNode != null)
        {
            Place();
            Scrolled?.Invoke(o);
        }
    }

    private void Place()
    {
        if (Content != null)
        {
            Content.LocalPosition = new Vector2(-_viewport.X / 2f - _offset.X, _viewport.Y / 2f + _offset.Y);
        }
    }

    private void SyncParts()
    {
        var clip = Node.GetComponent<ClipRect>() ?? Node.AddComponent<ClipRect>();
        clip.Size = _viewport;
        clip.Pivot = new Vector2(0.5f, 0.5f);
        var hit = Node.GetComponent<HitArea>() ?? Node.AddComponent<HitArea>();
        hit.Size = _viewport;
        hit.Pivot = new Vector2(0.5f, 0.5f);
    }
}
