using System.Numerics;

namespace Shelter.Engine.UI;

/// <summary>
/// A tappable button: raises <see cref="Pressed"/> when a touch goes down on it and <see cref="Clicked"/> on a tap,
/// shrinks while pressed, dims its sub-tree when not interactable, and can raise <see cref="LongPressed"/> when held
/// (which then suppresses the click).
/// Adds a <see cref="HitArea"/> to its node when there is none.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<(IColored Part, Color Normal)> _dimmed = new();
    private bool _interactable = true;
    private bool _pressed;
    private bool _longFired;
    private float _pressTime;
    private Vector2 _restScale;

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? Clicked;

    /// <summary>
    /// Raised when a touch goes down on the button while interactable, before any click or long press of that touch
    /// (a touch that then slides off raises no click).
    /// </summary>
    public event Action? Pressed;

    /// <summary>Raised once when held for <see cref="LongPressSeconds"/>.</summary>
    public event Action? LongPressed;

    /// <summary>Raised on a tap while not interactable, so the screen can say why the dimmed button does not react.</summary>
    public event Action? RefusedClick;

    /// <summary>Scale factor while pressed.</summary>
    public float PressScale { get; set; } = 0.95f;

    /// <summary>Seconds of holding that make a long press; 0 turns it off.</summary>
    public float LongPressSeconds { get; set; }

    /// <summary>Colour multiplied into the sub-tree while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>True while the button is held down.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Whether the button reacts; false dims it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (AttachedNode == null)
            {
                return;
            }

            if (value)
            {
                Undim();
            }
            else
            {
                Release();
                Dim();
            }
        }
    }

    /// <summary>Raises <see cref="Clicked"/> as a tap would (when interactable).</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Node.GetComponent<HitArea>() == null)
        {
            Node.AddComponent<HitArea>();
        }

        if (!_interactable)
        {
            Dim();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_pressed && !_longFired && LongPressSeconds > 0 && Time.RealtimeSinceStartup - _pressTime >= LongPressSeconds - 1e-4f)
        {
            _longFired = true;
            LongPressed?.Invoke();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Release();

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!_interactable || _pressed)
        {
            return;
        }

        _pressed = true;
        _longFired = false;
        _pressTime = Time.RealtimeSinceStartup;
        _restScale = Node.LocalScale;
        Node.LocalScale = _restScale * PressScale;
        Pressed?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => Release();

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!_interactable)
        {
            RefusedClick?.Invoke();
            return;
        }

        var longPress = _longFired;
        _longFired = false;
        if (!longPress)
        {
            Click();
        }
    }

    private void Release()
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        if (AttachedNode != null && !AttachedNode.IsDestroyed)
        {
            Node.LocalScale = _restScale;
        }
    }

    private void Dim()
    {
        _dimmed.Clear();
        var parts = new List<IColored>();
        Node.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var p in parts)
        {
            _dimmed.Add((p, p.Color));
            p.Color = p.Color * DisabledTint;
        }
    }

    private void Undim()
    {
        foreach (var (part, normal) in _dimmed)
        {
            // Keep any alpha change made while dimmed (fades).
            part.Color = normal.WithAlpha(part.Color.A / Math.Max(DisabledTint.A, 1e-6f));
        }

        _dimmed.Clear();
    }
}

/// <summary>Keeps at most one toggle of the group on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether tapping the toggle that is on turns it off.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on)
            {
                t.IsOn = false;
            }
        }
    }
}

/// <summary>An on/off switch; shows <see cref="Graphic"/> while on. Adds a <see cref="HitArea"/> when there is none.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Node? _graphic;

    /// <summary>Raised with the new state when it changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>Whether taps change the state.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public Node? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            _graphic?.SetActive(_isOn);
        }
    }

    /// <summary>The group this toggle belongs to.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.TurnedOn(this);
            }
        }
    }

    /// <summary>The state; setting it raises <see cref="Changed"/> when it changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            Changed?.Invoke(value);
        }
    }

    /// <summary>Changes the state without raising <see cref="Changed"/> (the group still reacts).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        _graphic?.SetActive(value);
        if (value)
        {
            _group?.TurnedOn(this);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Node.GetComponent<HitArea>() == null)
        {
            Node.AddComponent<HitArea>();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _group?.Unregister(this);

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }
}
