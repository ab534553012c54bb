using System.Text;

namespace Shelter.Desktop;

/// <summary>How a sprite without an image is drawn: a colour and a short label, both fixed by its name.</summary>
public static class Placeholders
{
    public const int MaxLabelLength = 10;

    /// <summary>A stable, mid-bright colour from the name (FNV-1a hash to a hue), as bytes.</summary>
    public static (byte R, byte G, byte B) ColorFor(string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        var hue = hash % 360u;
        var saturation = 0.45f + (hash >> 9) % 20u / 100f;
        var value = 0.70f + (hash >> 17) % 15u / 100f;
        return FromHsv(hue, saturation, value);
    }

    /// <summary>The last part of the name, words split on '_', '-', '.' and case changes, cut to a few letters.</summary>
    public static string LabelFor(string name)
    {
        var slash = name.AsSpan().LastIndexOfAny('/', '\\');
        var s = slash >= 0 ? name[(slash + 1)..] : name;
        var sb = new StringBuilder(s.Length + 4);
        for (var i = 0; i < s.Length; i++)
        {
            var ch = s[i];
            if (ch is '_' or '-' or '.' or ' ')
            {
                if (sb.Length > 0 && sb[^1] != ' ')
                {
                    sb.Append(' ');
                }

                continue;
            }

            if (char.IsUpper(ch) && i > 0 && char.IsLower(s[i - 1]) && sb.Length > 0 && sb[^1] != ' ')
            {
                sb.Append(' ');
            }

            sb.Append(ch);
        }

        var label = sb.ToString().Trim();
        if (label.Length == 0)
        {
            return "?";
        }

        return label.Length <= MaxLabelLength ? label : label[..(MaxLabelLength - 1)].TrimEnd() + "…";
    }

    private static (byte, byte, byte) FromHsv(float h, float s, float v)
    {
        var c = v * s;
        var x = c * (1 - MathF.Abs(h / 60f % 2 - 1));
        var m = v - c;
        var (r, g, b) = (h / 60f) switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return (ToByte(r + m), ToByte(g + m), ToByte(b + m));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
