using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>What the screen-fitting components measure: the visible world area of the 2D camera.</summary>
public static class ScreenExtents
{
    /// <summary>
    /// The world size the camera shows: <paramref name="camera"/>, else the first active world camera, else the
    /// implicit camera of one unit per pixel.
    /// </summary>
    public static Vector2 Size(Camera? camera = null)
    {
        camera ??= WorldCamera();
        return camera != null ? camera.HalfExtents * 2f : GameWorld.Current.ScreenSize;
    }

    private static Camera? WorldCamera()
    {
        foreach (var scene in GameWorld.Current.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var camera in root.GetComponentsInChildren<Camera>())
                {
                    if (!camera.IsUi)
                    {
                        return camera;
                    }
                }
            }
        }

        return null;
    }
}

/// <summary>A short punch of the scale when its toggle is switched on; switching it off is silent.</summary>
public class UIScaleOnToggleButton : Component
{
    public Vector2 onUpScale = Vector2.One;
    public Vector2 onDownScale = new(-0.3f, -0.3f);
    public float tweenDuration = 0.4f;
    public int vibrato = 8;
    public float elasticity = 0.6f;
    public Ease ease = Ease.InOutBack;
    public Toggle? toggleButton;

    protected override void Awake()
    {
        onUpScale = Node.LocalScale;
        toggleButton = Node.GetComponent<Toggle>();
    }

    protected override void OnEnable()
    {
        if (toggleButton != null)
        {
            toggleButton.Changed += OnToggle;
        }
    }

    protected override void OnDisable()
    {
        if (toggleButton != null)
        {
            toggleButton.Changed -= OnToggle;
        }
    }

    private void OnToggle(bool isOn)
    {
        if (!isOn)
        {
            return;
        }

        if (Kelvane.Utils.ServiceLocator.IsSet<ISoundEngine>())
        {
            Kelvane.Utils.ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.ClickOnButton, false, 1f);
        }

        Node.LocalScale = onUpScale;
        Tweens.Kill(Node);
        Node.TweenPunchScale(onDownScale, tweenDuration, vibrato, elasticity).SetEase(ease)
            .OnComplete(() => Node.LocalScale = onUpScale);
    }
}

/// <summary>
/// Keeps an item's drawing order and its depth in the scene in step: the sprite's sorting layer and order,
/// and <see cref="Z"/> = -depth x 0.1 - the layer's number.
/// </summary>
public class AutoChangeItemDepth : Component
{
    public const string MissingColliderMessage = "You need to attack box collide to gameobject";

    public int _depth;
    public SortingLayer _sortLayer;
    public SpriteRenderer? _baseSprite;
    public HitArea? _collider;
    private bool _colliderLookedUp;

    /// <summary>The item's depth in the scene; the 2D engine draws by layer and order, which this mirrors.</summary>
    public float Z { get; private set; }

    public int depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (baseSprite != null)
            {
                baseSprite.OrderInLayer = value;
            }

            Reposition();
        }
    }

    public SortingLayer sortLayer
    {
        get => _sortLayer;
        set
        {
            _sortLayer = value;
            baseSprite?.ChangeSortLayer(value);
            Reposition();
        }
    }

    public SpriteRenderer? baseSprite => _baseSprite ??= Node.GetComponent<SpriteRenderer>();

    public HitArea? collider2
    {
        get
        {
            if (_collider == null && !_colliderLookedUp)
            {
                _colliderLookedUp = true;
                _collider = Node.GetComponent<HitArea>();
                if (_collider == null)
                {
                    EngineLog.Error(MissingColliderMessage);
                }
            }

            return _collider;
        }
    }

    public void ChangeSortingLayer(SortingLayer layer) => sortLayer = layer;

    public void ChangeDepth(int newDepth)
    {
    }

    // A hit area has no depth of its own to flatten: only the item's z is kept.
    private void Reposition()
    {
        Z = (-_depth * 0.1f) - (int)_sortLayer;
        _ = collider2;
    }
}

/// <summary>Stretches a sliced sprite to the screen at start, along its <see cref="dimension"/>.</summary>
public class StretchSliceSprite : Component
{
    public SlicedSprite? sprite;
    public StretchDimension dimension;
    public Camera? screenCamera;

    protected override void Start()
    {
        sprite ??= Node.GetComponent<SlicedSprite>();
        if (sprite == null)
        {
            return;
        }

        // The screen in world units against the sprite's own (local) bounds.
        var screen = ScreenExtents.Size(screenCamera);
        var b = sprite.LocalBounds ?? new Rect(0, 0, sprite.Size.X, sprite.Size.Y);
        var d = sprite.Size;
        sprite.Size = dimension switch
        {
            // The right edge of the bounds, not their width, as the layouts were tuned against it.
            StretchDimension.Width => new Vector2(d.X * screen.X / b.XMax, d.Y),
            StretchDimension.Height => new Vector2(d.X, d.Y * screen.Y / b.Height),
            StretchDimension.BothSide => new Vector2(d.X * screen.X / b.Width, d.Y * screen.Y / b.Height),
            _ => d,
        };
    }
}

/// <summary>
/// Lets animations drive a sprite's or a text's colour and scale through its own two fields; with both on
/// the object it starts from the text's colour and drives both.
/// </summary>
public class SpriteAnimationAdapter : Component
{
    public Color color = Color.White;
    public Vector2 scale = Vector2.One;
    public SpriteRenderer? sprite;
    public Label? textMesh;

    protected override void Start()
    {
        sprite = Node.GetComponent<SpriteRenderer>();
        textMesh = Node.GetComponent<Label>();
        if (sprite != null)
        {
            color = sprite.Color;
        }

        if (textMesh != null)
        {
            color = textMesh.Color;
        }
    }

    protected override void LateUpdate()
    {
        if (sprite != null && (sprite.Color != color || Node.LocalScale != scale))
        {
            sprite.Color = color;
            Node.LocalScale = scale;
        }

        if (textMesh != null)
        {
            if (textMesh.Color != color)
            {
                textMesh.Color = color;
            }

            if (Node.LocalScale != scale)
            {
                Node.LocalScale = scale;
            }
        }
    }
}

/// <summary>Puts every sprite or text under its object on one sorting layer.</summary>
public class ChangeSpriteSortingLayer : Component
{
    /// <summary>The one sprite collection of this game: every sprite comes from the registry.</summary>
    public const string SpriteCollectionName = "sprites";

    public const string RestoredScaleCollection = "MainUICollectionV2";

    public SortingLayer sortingLayer = SortingLayer.Game;

    public static string CollectionOf(SpriteRenderer sprite) => SpriteRegistry.Has(sprite.SpriteName) ? SpriteCollectionName : string.Empty;

    public void ChangeSpriteSortingLayerName()
    {
        foreach (var s in Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            s.SortingLayer = SortingLayerNames.Of(sortingLayer);
        }
    }

    public void ChangeTextSortingLayerName()
    {
        foreach (var t in Node.GetComponentsInChildren<Label>(includeInactive: true))
        {
            t.ChangeSortLayer(sortingLayer);
        }
    }

    public void ChangeSpriteScale()
    {
        foreach (var s in Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            var collection = CollectionOf(s);
            EngineLog.Info(collection);
            if (collection == RestoredScaleCollection)
            {
                s.Node.LocalScale = Vector2.One;
            }
        }
    }
}

/// <summary>
/// A particle effect: a component whose renderers, on its object and below, draw the particles. The engine has
/// no particle system of its own; effects that stand in for one mark themselves with this.
/// </summary>
public interface IParticleSystem
{
}

/// <summary>Puts the renderers of every active particle effect under its object on one sorting layer.</summary>
public class ChangeParticleSortingLayerName : Component
{
    public SortingLayer sortingLayer = SortingLayer.Game;

    public void ChangeSortingLayerName()
    {
        foreach (var system in Node.GetComponentsInChildren<IParticleSystem>())
        {
            if (system is not Component { IsActiveAndEnabled: true } effect)
            {
                continue;
            }

            foreach (var r in effect.Node.GetComponentsInChildren<Renderable>())
            {
                r.SortingLayer = SortingLayerNames.Of(sortingLayer);
            }
        }
    }
}

/// <summary>One background part fitted to the screen width, optionally moved onto an anchor.</summary>
public sealed class BGPart
{
    public SpriteRenderer? spMain;
    public Node? anchorPoint;
}

/// <summary>Fits background parts to the screen width at start.</summary>
public class UIStrecthFitScreen : Component
{
    public List<BGPart> BGPartCollection = new();
    public Camera? screenCamera;

    protected override void Start() => Fit(round: false);

    /// <summary>The same fit with the factor rounded to 7 decimals.</summary>
    public void Execute() => Fit(round: true);

    private void Fit(bool round)
    {
        var w = ScreenExtents.Size(screenCamera).X;
        foreach (var part in BGPartCollection)
        {
            if (part.spMain == null)
            {
                continue;
            }

            var u = part.spMain.Size.X;
            if (u <= 0f)
            {
                continue;
            }

            var k = w / u;
            if (round)
            {
                k = (float)Math.Round(k, 7);
            }

            var node = part.spMain.Node;
            node.LocalScale = new Vector2(k * node.LocalScale.X, k * node.LocalScale.Y);
            if (part.anchorPoint != null)
            {
                node.WorldPosition = part.anchorPoint.WorldPosition;
            }
        }
    }
}

/// <summary>Places its object for a notched phone or a normal screen; no desktop screen has a notch.</summary>
public class AdjustPosIphoneX : Component
{
    public Vector2 iphoneXPos;
    public Vector2 normalPos;

    protected override void Awake() => Node.LocalPosition = GameUtils.IsiPhoneX() ? iphoneXPos : normalPos;
}

/// <summary>A line of instruction shown by the tutorial.</summary>
public class InstructionText : Component
{
    public Label? message;

    public void SetMessage(string text)
    {
        message ??= Node.GetComponentInChildren<Label>();
        if (message != null)
        {
            message.Text = text;
        }
    }
}
