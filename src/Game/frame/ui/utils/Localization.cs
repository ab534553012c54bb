using System.Globalization;
using System.Text.Json;
using Kelvane.Zombie.Data;

namespace Kelvane.Zombie;

/// <summary>
/// The game's texts in the player's language, by "TID_..." key, from assets/texts/&lt;language&gt;.json.
/// A key without a text shows the key itself and is logged once.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "en";

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? table;

    static Localization() => GameStatics.Register(() =>
    {
        table = null;
        Reported.Clear();
    });

    public static string Language { get; private set; } = DefaultLanguage;

    /// <summary>The text of <paramref name="key"/>, or the key itself when the table has none.</summary>
    public static string Get(string key)
    {
        var texts = table ??= Load(GameAssets.Default, Language);
        if (texts.TryGetValue(key, out var text))
        {
            return text;
        }

        if (Reported.Add(key))
        {
            Debugger.LogWarning($"No text for '{key}' in the {Language} table; showing the key.");
        }

        return key;
    }

    /// <summary>The text of <paramref name="key"/> used as a format; a text whose placeholders do not fit shows unformatted.</summary>
    public static string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            if (Reported.Add(key + "#format"))
            {
                Debugger.LogWarning($"The text of '{key}' does not take {args.Length} argument(s); shown unformatted.");
            }

            return text;
        }
    }

    /// <summary>
    /// Writes the text <see cref="Format"/> gives for one argument into <paramref name="destination"/> and returns its
    /// length, or -1 when it does not fit: for a label that shows a changing text from its own buffer. A text with a
    /// single "{0}" (the usual one) is written piece by piece; any other goes through <see cref="Format"/>.
    /// </summary>
    public static int Write<T>(Span<char> destination, string key, T arg) where T : ISpanFormattable
    {
        var text = Get(key);
        var at = text.IndexOf(Placeholder, StringComparison.Ordinal);
        var before = at < 0 ? text.AsSpan() : text.AsSpan(0, at);
        var after = at < 0 ? ReadOnlySpan<char>.Empty : text.AsSpan(at + Placeholder.Length);
        if (before.IndexOfAny('{', '}') >= 0 || after.IndexOfAny('{', '}') >= 0)
        {
            var formatted = Format(key, arg);
            return formatted.TryCopyTo(destination) ? formatted.Length : -1;
        }

        if (!before.TryCopyTo(destination))
        {
            return -1;
        }

        var length = before.Length;
        if (at >= 0)
        {
            if (!arg.TryFormat(destination[length..], out var written, default, CultureInfo.CurrentCulture))
            {
                return -1;
            }

            length += written;
        }

        return after.TryCopyTo(destination[length..]) ? length + after.Length : -1;
    }

    private const string Placeholder = "{0}";

    public static bool Has(string key) => (table ??= Load(GameAssets.Default, Language)).ContainsKey(key);

    /// <summary>Switches to another language's table (loaded on next use).</summary>
    public static void Use(string language)
    {
        Language = language;
        table = null;
    }

    /// <summary>Reads a table; a missing or broken file leaves every text showing its key.</summary>
    public static Dictionary<string, string> Load(GameAssets assets, string language)
    {
        var name = "texts/" + language;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(assets.LoadText(name));
            return parsed ?? new Dictionary<string, string>();
        }
        catch (Exception e) when (e is GameDataException or JsonException)
        {
            Debugger.LogError($"Texts '{name}' cannot be read: {e.Message}");
            return new Dictionary<string, string>();
        }
    }
}
