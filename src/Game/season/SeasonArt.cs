using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// A sprite known to the season screens by its art name ("wave_locked", "star_1", "mode_2" ...). The names are
/// kept as they are set, and drawn with the shell's own sprites in the colour the name stands for.
/// </summary>
public sealed class SeasonSprite : Component
{
    private string _name = "";

    public SpriteRenderer renderer = null!;

    /// <summary>Shows the art name itself, for title art drawn as lettering.</summary>
    public Label? caption;

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            var (sprite, color) = SeasonArt.Look(value);
            renderer.SpriteName = sprite;
            renderer.Color = color;
            if (caption != null)
            {
                caption.Text = SeasonArt.Lettering(value);
            }
        }
    }

    public Color Color
    {
        get => renderer.Color;
        set => renderer.Color = value;
    }
}

public static class SeasonArt
{
    public const string WaveLocked = "wave_locked";
    public const string WaveFinished = "wave_finished";
    public const string WaveCurrent = "wave_current";
    public const string StarOff = "star_0";
    public const string StarOn = "star_1";
    public const string FramePlain = "reward_0";
    public const string FrameHighlighted = "reward_1";
    public const string YellowCircle = "YeallowCircle";
    public const string GreenCircle = "GreenCircle";

    private static readonly Color Locked = Color.FromHex("#5b6270");
    private static readonly Color Finished = Color.FromHex("#4f9d69");
    private static readonly Color Current = Color.FromHex("#f2b134");
    private static readonly Color Gold = Color.FromHex("#ffd166");
    private static readonly Color Dim = Color.FromHex("#3a3f4a");

    // One tint per banner art, "mode_1" (the default) to "mode_13".
    private static readonly string[] BannerColors =
    [
        "#3d5a80", "#e07a1f", "#8d6e3f", "#c0392b", "#8e44ad", "#2e86de", "#27ae60",
        "#d35400", "#e84393", "#6ab04c", "#2d3436", "#b33939", "#f39c12",
    ];

    public static (string Sprite, Color Color) Look(string name)
    {
        switch (name)
        {
            case WaveLocked:
                return ("button_circle_normal", Locked);
            case WaveFinished:
                return ("button_circle_normal", Finished);
            case WaveCurrent:
                return ("button_circle_active", Current);
            case StarOff:
                return (UiSprites.Star, Dim);
            case StarOn:
                return (UiSprites.Star, Gold);
            case FramePlain:
                return (UiSprites.Counter, Color.White);
            case FrameHighlighted:
                return (UiSprites.Glow, Color.White);
            case YellowCircle:
                return (UiSprites.Glow, Current);
            case GreenCircle:
                return (UiSprites.Glow, Finished);
            case "chest_common_glow":
                return (IconName.commonChest, Color.White);
            case "chest_rare_glow":
                return (IconName.rareChest, Color.White);
            case "chest_legendary_glow":
                return ("chest_legendary", Color.White);
        }

        if (name.StartsWith("mode_", StringComparison.Ordinal))
        {
            var number = name.AsSpan(5);
            var end = number.IndexOf('_');
            if (end >= 0)
            {
                number = number[..end];
            }

            var index = int.TryParse(number, out var n) && n >= 1 && n <= BannerColors.Length ? n - 1 : 0;
            return (UiSprites.White, Color.FromHex(BannerColors[index]));
        }

        // A card's art is named by its card id.
        return (UiSprites.Upgrade, Color.White);
    }

    /// <summary>The lettering that stands for title art: "night-of-fear" reads "NIGHT OF FEAR".</summary>
    public static string Lettering(string name) => name switch
    {
        "mode_1_title" => "SHOWDOWN",
        _ when name.StartsWith("mode_", StringComparison.Ordinal) => "",
        _ => name.Replace('-', ' ').ToUpperInvariant(),
    };
}
