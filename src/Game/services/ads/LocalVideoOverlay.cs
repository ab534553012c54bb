/*
 * Draws the local rewarded video as a full-window cover with a countdown and a close button.
 * LocalRewardedVideo drives it: Show calls Open, which finds or builds the overlay and attaches
 * the video, and the end of playback calls CloseAll, which detaches and hides it. In between,
 * Update copies the remaining time into the label. The overlay keeps no clock of its own, so
 * timing and reward are decided by the video alone.
 */
using System.Globalization;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// The local video on screen: covers the window above everything, says it is local, counts down and offers a
/// close button (closing early skips the reward). Built once under the UI camera, then shown and hidden.
/// </summary>
public sealed class LocalVideoOverlay : Component
{
    public const string NodeName = "LocalVideoOverlay";
    public const string Title = "LOCAL VIDEO";
    public const string Notice = "A stand-in for a rewarded video ad: nothing is fetched from a network.";
    public const string CloseHint = "Close it early to skip: no reward.";
    public const string RewardedText = "Reward earned!";
    private const SortingLayer Layer = SortingLayer.SpecialFX;
    /// <summary>
    /// Base drawing order: the cover uses 100, the screen 101, icon and texts 102, and the close
    /// button 103, so each stays above what it overlaps.
    /// </summary>
    private const int Order = 100;

    /// <summary>
    /// Set only while a video is on screen; null makes Update and OnClose do nothing.
    /// </summary>
    private LocalRewardedVideo? _video;

    public Label lbCountdown = null!;
    public Button btnClose = null!;

    /// <summary>The overlay of the current scene, if one was built.</summary>
    public static LocalVideoOverlay? Current =>
        GameWorld.HasCurrent ? GameWorld.Current.FindObjectOfType<LocalVideoOverlay>() : null;

    /// <summary>
    /// Rounds up so that the last fraction of a second still counts: 4.2 gives "Reward in 5 s" and
    /// 0.1 gives "Reward in 1 s". Only zero or less shows the reward text.
    /// </summary>
    public static string CountdownText(float remaining) =>
        remaining <= 0f ? RewardedText : "Reward in " + ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>Shows the overlay for <paramref name="video"/>; without a UI camera the video plays unseen.</summary>
    public static void Open(LocalRewardedVideo video)
    {
        var overlay = FindOrBuild();
        if (overlay == null)
        {
            return;
        }

        overlay._video = video;
        overlay.Node.SetActive(true);
        // The label is set at once, so a reused overlay does not show the text left from its
        // previous video.
        overlay.lbCountdown.Text = CountdownText(video.Remaining);
    }

    public static void CloseAll()
    {
        if (GameWorld.HasCurrent)
        {
            // Hides every overlay found, not just one, and drops the video reference so a finished
            // video is no longer read.
            foreach (var overlay in GameWorld.Current.FindObjectsOfType<LocalVideoOverlay>())
            {
                overlay._video = null;
                overlay.Node.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        if (_video != null)
        {
            lbCountdown.Text = CountdownText(_video.Remaining);
        }
    }

    /// <summary>
    /// Closing goes through the video, which stops its countdown, calls CloseAll to hide this
    /// overlay and then raises its closed event. Hiding the node here directly would leave the
    /// video playing.
    /// </summary>
    private void OnClose() => _video?.Close();

    private static LocalVideoOverlay? FindOrBuild() => FindOrBuildOnUi(NodeName, Build);

    public static LocalVideoOverlay Build(Node ui)
    {
        var root = Child(ui, NodeName);
        // Kept inactive while its parts are assembled; Open activates it once a video is attached.
        root.SetActive(false);
        var cover = Sprite(Child(root, "Cover"), UiSprites.White, 400f, 400f, Layer, Order);
        cover.Color = new Color(0.02f, 0.03f, 0.05f, 0.97f);
        cover.Node.AddComponent<HitArea>();

        var screen = Child(root, "Screen", 0f, 4f);
        Sprite(screen, UiSprites.White, 48f, 30f, Layer, Order + 1).Color = new Color(0.09f, 0.12f, 0.18f, 1f);
        Sprite(Child(screen, "Icon", 0f, 4f), Model.IconName.Video, 12f, 12f, Layer, Order + 2);
        // Starts with the full play time, "Reward in 5 s", until Open writes the actual remaining
        // time.
        var countdown = Text(Child(screen, "Countdown", 0f, -8f), CountdownText(LocalRewardedVideo.PlaySeconds), 3.6f,
            TextLight, Layer, Order + 2);
        Text(Child(root, "Title", 0f, 26f), Title, 5f, Color.FromHex("#ffd166"), Layer, Order + 2);
        Text(Child(root, "Notice", 0f, -17f), Notice, 2.4f, TextLight, Layer, Order + 2, TextAlignment.Center, 44f);
        Text(Child(root, "CloseHint", 0f, -23f), CloseHint, 2.2f, Color.FromHex("#b7c0c7"), Layer, Order + 2);
        var close = Button(Child(root, "CloseButton", 21f, 26f), UiSprites.CloseButton, 6f, 6f, Layer, Order + 3);

        var overlay = root.AddComponent<LocalVideoOverlay>();
        overlay.lbCountdown = countdown;
        overlay.btnClose = close;
        // Wired last, because the handler belongs to the overlay component, which is added only
        // after the visible parts exist.
        close.Clicked += overlay.OnClose;
        return overlay;
    }
}
