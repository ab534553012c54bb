using System.Numerics;

namespace Shelter.Engine;

/// <summary>
/// An orthographic camera looking at its node's world position. A UI camera draws only its own
/// sub-tree; a world camera with a <see cref="CullingRoot"/> draws only that sub-tree; other world cameras
/// draw every node not under a UI camera or another camera's culling root. Cameras draw in order of depth.
/// </summary>
public sealed class Camera : Component
{
    private bool _isUi;
    private float _depth;
    private Node? _cullingRoot;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 480f;

    /// <summary>True for a UI camera.</summary>
    public bool IsUi
    {
        get => _isUi;
        set
        {
            _isUi = value;
            TreeChanges.Note();
        }
    }

    /// <summary>Drawing order of cameras; higher draws later (on top).</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            TreeChanges.Note();
        }
    }

    /// <summary>
    /// For a world camera: the sub-tree it alone draws, in its own world units (a scene shown beside another,
    /// such as a battle over the room screen). Null: everything no other camera claims.
    /// </summary>
    public Node? CullingRoot
    {
        get => _cullingRoot;
        set
        {
            _cullingRoot = value;
            TreeChanges.Note();
        }
    }

    /// <summary>Colour to clear the screen with before this camera draws, if any.</summary>
    public Color? BackgroundColor { get; set; }

    /// <summary>The world point at the centre of the screen (the node's world position).</summary>
    public Vector2 Position
    {
        get => Node.WorldPosition;
        set => Node.WorldPosition = value;
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => GameWorld.Current.ScreenSize.Y / (2f * OrthographicSize);

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents
    {
        get
        {
            var screen = GameWorld.Current.ScreenSize;
            return new Vector2(OrthographicSize * screen.X / screen.Y, OrthographicSize);
        }
    }

    /// <summary>Maps a screen pixel (y-down) to world space.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new ScreenSpace(this, GameWorld.Current.ScreenSize).ScreenToWorld(screen);

    /// <summary>Maps a world point to a screen pixel (y-down).</summary>
    public Vector2 WorldToScreen(Vector2 world) => new ScreenSpace(this, GameWorld.Current.ScreenSize).WorldToScreen(world);
}

/// <summary>The mapping between a camera's world space and screen pixels.</summary>
public readonly struct ScreenSpace
{
    /// <summary>The mapping of <paramref name="camera"/> on a screen of <paramref name="screenSize"/> (null: 1 unit = 1 pixel, centred).</summary>
    public ScreenSpace(Camera? camera, Vector2 screenSize)
    {
        Camera = camera;
        ScreenSize = screenSize;
        var ortho = camera?.OrthographicSize ?? screenSize.Y / 2f;
        PixelsPerUnit = screenSize.Y / (2f * ortho);
        CameraPosition = camera?.Node.WorldPosition ?? Vector2.Zero;
        View = Matrix3x2.CreateTranslation(-CameraPosition) * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit) *
               Matrix3x2.CreateTranslation(screenSize / 2f);
    }

    /// <summary>The camera, or null for the implicit one.</summary>
    public Camera? Camera { get; }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The world point at the screen's centre.</summary>
    public Vector2 CameraPosition { get; }

    /// <summary>World to screen transform.</summary>
    public Matrix3x2 View { get; }

    /// <summary>Maps a world point to the screen.</summary>
    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, View);

    /// <summary>Maps a screen point to the world.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) =>
        CameraPosition + new Vector2(screen.X - ScreenSize.X / 2f, ScreenSize.Y / 2f - screen.Y) / PixelsPerUnit;

    /// <summary>Screen pixels per local unit of <paramref name="node"/> (vertical).</summary>
    public float UnitScale(Node node) => MathF.Abs(node.WorldScale.Y) * PixelsPerUnit;

    internal void FillQuad(ref DrawCommand cmd, Node node, Vector2 size, Vector2 pivot)
    {
        var world = node.WorldMatrix;
        var m = world * View;
        var ws = Node.ScaleOf(world);
        cmd.Transform = m;
        cmd.LocalRect = Rect.FromPivot(size, pivot);
        cmd.ScreenRect = cmd.LocalRect.Transform(m);
        cmd.Position = m.Translation;
        var px = new Vector2(MathF.Abs(size.X * ws.X), MathF.Abs(size.Y * ws.Y)) * PixelsPerUnit;
        cmd.Size = px;
        cmd.FlipX = ws.X < 0;
        cmd.FlipY = ws.Y < 0;
        var ox = cmd.FlipX ? 1f - pivot.X : pivot.X;
        var oy = cmd.FlipY ? pivot.Y : 1f - pivot.Y;
        cmd.Origin = new Vector2(ox * px.X, oy * px.Y);
        cmd.Rotation = -Node.RotationOf(world);
    }

    internal void FillPoint(ref DrawCommand cmd, Node node)
    {
        var world = node.WorldMatrix;
        var m = world * View;
        cmd.Transform = m;
        cmd.Position = m.Translation;
        cmd.ScreenRect = new Rect(cmd.Position.X, cmd.Position.Y, 0, 0);
        cmd.Rotation = -Node.RotationOf(world);
    }
}
