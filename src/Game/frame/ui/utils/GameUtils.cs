using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>Class-level helpers of the game's views.</summary>
public static class GameUtils
{
    // Objects made from a saved name come only from this table of the game's own types, never from any type
    // a name in data happens to match.
    private static readonly Dictionary<string, Func<object>> Creators = new(StringComparer.Ordinal);

    /// <summary>Adds a type that <see cref="GetInstance"/> may create, under its full name.</summary>
    public static void RegisterInstance<T>(Func<T> create)
        where T : class
    {
        lock (Creators)
        {
            Creators[typeof(T).FullName!] = create;
        }
    }

    public static bool CanCreate(string fullName)
    {
        lock (Creators)
        {
            return Creators.ContainsKey(fullName);
        }
    }

    /// <summary>A new object of the registered class with that full name; null for any other name.</summary>
    public static object? GetInstance(string strFullyQualifiedName)
    {
        Func<object>? create;
        lock (Creators)
        {
            Creators.TryGetValue(strFullyQualifiedName ?? string.Empty, out create);
        }

        return create?.Invoke();
    }

    /// <summary>True when one of the collection's sprite definitions has exactly that name.</summary>
    public static bool HasExistedSpriteName(IEnumerable<SpriteEntry> spriteCollection, string spriteName)
    {
        foreach (var definition in spriteCollection)
        {
            if (string.Equals(definition.Name, spriteName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public static float ScreenRatio() => (float)Screen.Width / Screen.Height;

    public static void ResetToDefaultValue(Node trans)
    {
        trans.LocalPosition = Vector2.Zero;
        trans.LocalScale = Vector2.One;
    }

    public static bool IsiPhoneX() => false;

    /// <summary>Adds <paramref name="depth"/> to the drawing order of every renderer under <paramref name="data"/>.</summary>
    public static void AdjustDepth(Node data, int depth) => AdjustDepth(data.GetComponentsInChildren<Renderable>(includeInactive: true), depth);

    public static void AdjustDepth(IEnumerable<Renderable> renderables, int depth)
    {
        foreach (var r in renderables)
        {
            r.OrderInLayer += depth;
        }
    }

    public static void ChangeDepthAndSortingLayer(Node data, int depth, SortingLayer sortingLayer)
    {
        foreach (var r in data.GetComponentsInChildren<Renderable>(includeInactive: true))
        {
            r.ChangeSortLayer(sortingLayer);
            r.OrderInLayer += depth;
        }
    }

    public static void ChangeSortingLayer(Node data, SortingLayer layer)
    {
        foreach (var r in data.GetComponentsInChildren<Renderable>(includeInactive: true))
        {
            r.ChangeSortLayer(layer);
        }
    }

    /// <summary>Puts a sprite or text on the named sorting layer.</summary>
    public static void ChangeSortLayer(this Sortable renderer, SortingLayer layer) => renderer.SortingLayer = SortingLayerNames.Of(layer);
}

/// <summary>Fades that reach a whole tree of sprites and texts.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Fades every active sprite, then every active text under <paramref name="target"/>; returns the last
    /// fade (targeted at <paramref name="target"/>), or null when there is nothing to fade.
    /// </summary>
    public static Tween? DoFadeIncludeChildren(Node target, float endValue, float duration, float delay)
    {
        Tween? last = null;
        foreach (var s in target.GetComponentsInChildren<SpriteRenderer>())
        {
            last = s.TweenAlpha(endValue, duration).SetDelay(delay);
        }

        foreach (var t in target.GetComponentsInChildren<Label>())
        {
            last = t.TweenAlpha(endValue, duration).SetDelay(delay);
        }

        return last?.SetTarget(target);
    }
}

public static class TweenExtension
{
    public static Tween FadeText(this Label text, float endValue, float duration) =>
        Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), endValue, duration).SetTarget(text);
}

public static class SpriteUtilitiesExtend
{
    public static T ToEnum<T>(this string value, bool ignoreCase)
        where T : struct, Enum => Enum.Parse<T>(value, ignoreCase);
}

/// <summary>Button feedback: shrinks while pressed, springs back, and plays its sound on click.</summary>
public class ButtonClickScale : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressFactor = 0.86f;

    public Vector2 onUpScale = Vector2.One;
    public SoundFxName soundName = SoundFxName.ClickOnButton;
    public bool enableSound = true;
    private Button? uiItem;

    protected override void Awake()
    {
        onUpScale = Node.LocalScale;
        uiItem = Node.GetComponent<Button>();
        if (uiItem != null)
        {
            uiItem.PressScale = 1f;
        }
    }

    protected override void OnEnable()
    {
        if (uiItem != null)
        {
            uiItem.Clicked += OnClick;
        }

        Node.LocalScale = onUpScale;
    }

    protected override void OnDisable()
    {
        if (uiItem != null)
        {
            uiItem.Clicked -= OnClick;
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        Node.LocalScale = onUpScale;
        Node.TweenScale(onUpScale * PressFactor, 0.2f).SetEase(Ease.InBack, 6f, 2f);
    }

    public void OnPointerUp(PointerEvent e) => Node.TweenScale(onUpScale, 0.2f).SetEase(Ease.OutBack, 6f, 2f);

    private void OnClick()
    {
        if (enableSound && Kelvane.Utils.ServiceLocator.IsSet<ISoundEngine>())
        {
            Kelvane.Utils.ServiceLocator.Get<ISoundEngine>().PlaySFX(soundName, false, 1f);
        }
    }
}

/// <summary>Plays a sound when its button is pressed down.</summary>
public class PlaySoundButton : Component, IPointerDownHandler
{
    public SoundFxName name = SoundFxName.ClickOnButton;

    public void OnPointerDown(PointerEvent e)
    {
        if (IsActiveAndEnabled && Kelvane.Utils.ServiceLocator.IsSet<ISoundEngine>())
        {
            Kelvane.Utils.ServiceLocator.Get<ISoundEngine>().PlaySFX(name, false, 1f);
        }
    }
}

/// <summary>Keeps the start-up sound off when the player switched effects off.</summary>
public class SplashScreenSound : Component
{
    public const string SfxKey = "SFX";

    protected override void Awake()
    {
        if (Shelter.Engine.Services.EngineServices.Preferences.GetString(SfxKey, "ON") != "ON")
        {
            Node.SetActive(false);
        }
    }
}

/// <summary>Per-screen-ratio width of one sprite.</summary>
public class UILevelFixedResolutionIssue : Component
{
    public const float Tolerance = 0.01f;
    public const float FixedY = 1.4239f;

    public static readonly (float Ratio, float X)[] Rows =
    {
        (0.75f, 1.25f), (0.625f, 1.03f), (0.608f, 1f), (0.6147f, 1.01f), (0.6667f, 1.105f), (0.6486f, 1.073f),
        (0.5844f, 0.93f), (0.5f, 0.945f),
    };

    /// <summary>The scale for a screen ratio: the last matching row wins; null when no row matches.</summary>
    public static Vector2? ScaleFor(float ratio)
    {
        Vector2? scale = null;
        foreach (var (r, x) in Rows)
        {
            if (MathF.Abs(ratio - r) <= Tolerance + 1e-6f)
            {
                scale = new Vector2(x, FixedY);
            }
        }

        return scale;
    }

    protected override void Start()
    {
        if (ScaleFor(GameUtils.ScreenRatio()) is { } s)
        {
            Node.LocalScale = s;
        }
    }
}
