/*
 * Runs a small flipbook on the node called "Body": a clip is an array of poses, and a clock in
 * seconds picks the pose whose scale and lift are written to that node. Play looks the clip up in
 * the current library and resets the clock, Update moves it on until the last frame, and ApplyPose
 * does the writing. The library also gives the shirt and trouser colours, which are put on when it
 * is set and again in Awake. Calls made before Awake only store state, because the body is not
 * found until then.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The survivor's sprite animator: plays the clips of a floor's animation library ("Tap", "Release") frame by frame
/// on the figure drawn from shapes.
/// </summary>
public sealed class SurvivorAnimator : Component
{
    public const string TapClip = "Tap";
    public const string ReleaseClip = "Release";

    private SurvivorLibrary library = SurvivorLibrary.Default;
    private SurvivorLibrary.Clip? clip;
    private float clipTime;
    private bool playing;
    private Node? body;

    public SurvivorLibrary Library
    {
        get => library;
        set
        {
            // A clip already playing goes on with the poses of the library it came from; only the
            // next Play looks in the new one.
            library = value;
            ApplyColours();
        }
    }

    /// <summary>The clip last played, or empty.</summary>
    public string CurrentClip => clip?.Name ?? "";

    public bool IsPlaying => playing;

    /// <summary>
    /// Time times rate, cut to a whole number: 0.1 s into a clip of 12 frames per second gives 1.2,
    /// so frame 1. The cap keeps the index inside Poses.
    /// </summary>
    public int CurrentFrame => clip == null ? 0 : Math.Min(clip.Frames - 1, (int)(clipTime * clip.FramesPerSecond));

    /// <summary>Frame count and frames per second of a clip of the library.</summary>
    public (int Frames, float FramesPerSecond) ClipInfo(string name)
    {
        var c = library.Find(name);
        return c == null ? (0, 1f) : (c.Frames, c.FramesPerSecond);
    }

    public void Play(string name)
    {
        // An unknown name leaves no clip, so nothing plays and the body goes back to the rest
        // pose.
        clip = library.Find(name);
        clipTime = 0f;
        playing = clip != null;
        ApplyPose();
    }

    /// <summary>Stops at the first frame of the clip last played.</summary>
    public void StopAtFirstFrame()
    {
        clipTime = 0f;
        playing = false;
        ApplyPose();
    }

    protected override void Awake()
    {
        body = Node.Find("Body");
        ApplyColours();
    }

    protected override void Update()
    {
        if (!playing || clip == null)
        {
            return;
        }

        clipTime += Time.DeltaTime;
        if (clipTime * clip.FramesPerSecond >= clip.Frames)
        {
            // Parks the clock just short of the end so that the last pose stays: the six Release
            // frames end at 0.5 s, and 5.999 / 12 s still gives frame 5.
            clipTime = (clip.Frames - 0.001f) / clip.FramesPerSecond;
            playing = false;
        }

        ApplyPose();
    }

    private void ApplyPose()
    {
        if (body == null)
        {
            return;
        }

        var pose = clip == null ? SurvivorLibrary.Rest : clip.Poses[CurrentFrame];
        body.LocalScale = pose.Scale;
        body.LocalPosition = new Vector2(0f, pose.Lift);
    }

    private void ApplyColours()
    {
        if (body == null)
        {
            return;
        }

        SetColour("Shirt", library.Shirt);
        SetColour("Legs", library.Trousers);
    }

    private void SetColour(string part, Color color)
    {
        var shape = body!.Find(part)?.GetComponent<RectShape>();
        if (shape != null)
        {
            // The part keeps its own transparency; only the colour is taken over.
            shape.Color = color.WithAlpha(shape.Color.A);
        }
    }
}

/// <summary>A floor's survivor animation library: its clips and the survivor's clothes.</summary>
public sealed class SurvivorLibrary
{
    public const string ResourcePrefix = "ZFloor";
    public const string ResourceSuffix = "Anim";

    /// <summary>
    /// Must stay above Default: static fields are set in textual order, and Build copies this pose
    /// into the last Release frame, which would otherwise get a zero scale.
    /// </summary>
    public static readonly Pose Rest = new(Vector2.One, 0f);

    /// <summary>
    /// Built while Shirts is still null, which works because room 0 fails the first test in Build
    /// and takes the grey without touching the array.
    /// </summary>
    public static readonly SurvivorLibrary Default = Build(0);

    private static readonly Color[] Shirts =
    {
        Color.FromHex("#d9534f"), Color.FromHex("#5cb85c"), Color.FromHex("#f0ad4e"), Color.FromHex("#5bc0de"),
        Color.FromHex("#e8e8e8"), Color.FromHex("#428bca"), Color.FromHex("#7a6a4a"), Color.FromHex("#8fd46a"),
        Color.FromHex("#c77bd9"), Color.FromHex("#3a8ab0"), Color.FromHex("#d9a441"), Color.FromHex("#f5f5f5"),
        Color.FromHex("#b03a2a"), Color.FromHex("#ff8a5a"), Color.FromHex("#2f4f6f"),
    };

    private readonly Clip[] clips;

    private SurvivorLibrary(Color shirt, Color trousers, Clip[] clips)
    {
        Shirt = shirt;
        Trousers = trousers;
        this.clips = clips;
    }

    public readonly record struct Pose(Vector2 Scale, float Lift);

    public sealed record Clip(string Name, float FramesPerSecond, Pose[] Poses)
    {
        public int Frames => Poses.Length;
    }

    public Color Shirt { get; }

    public Color Trousers { get; }

    /// <summary>The library at the resource path "ZFloor" + ID + "Anim".</summary>
    public static SurvivorLibrary Load(string path)
    {
        // "ZFloor3Anim" leaves "3" and so the third shirt; a path of another form, or without a
        // number in the middle, gives Default.
        var digits = path.StartsWith(ResourcePrefix, StringComparison.Ordinal) && path.EndsWith(ResourceSuffix, StringComparison.Ordinal)
            ? path[ResourcePrefix.Length..^ResourceSuffix.Length]
            : "";
        return int.TryParse(digits, out var id) ? Build(id) : Default;
    }

    public Clip? Find(string name)
    {
        foreach (var c in clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    private static SurvivorLibrary Build(int roomId)
    {
        var shirt = roomId >= 1 && roomId <= Shirts.Length ? Shirts[roomId - 1] : Color.FromHex("#9aa0a6");
        var tap = new Clip(SurvivorAnimator.TapClip, 12f, new[] { new Pose(new Vector2(1.08f, 0.88f), 0f), new Pose(new Vector2(1.1f, 0.85f), 0f) });
        var release = new Clip(SurvivorAnimator.ReleaseClip, 12f, new[]
        {
            new Pose(new Vector2(0.92f, 1.12f), 0.3f), new Pose(new Vector2(0.95f, 1.08f), 0.8f), new Pose(new Vector2(1f, 1f), 1f),
            new Pose(new Vector2(1f, 1f), 0.6f), new Pose(new Vector2(1.05f, 0.95f), 0f), Rest,
        });
        return new SurvivorLibrary(shirt, Color.FromHex("#3a3f55"), new[] { tap, release });
    }
}
