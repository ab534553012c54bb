/*
 * Turns the text of a JSON asset into a typed object, or stops with an error that points at the
 * faulty place. Read loads the text and hands it to Parse, which deserializes it under the shared
 * Options. When the serializer throws, Locate and FirstSentence reduce its path and message to a
 * row, a key and a short reason.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Kelvane.Zombie.Data;

/// <summary>
/// Reads a JSON text asset strictly: unknown keys, wrong types and missing files are <see cref="GameDataException"/>s
/// naming the file, the list entry (from 1) and the key.
/// </summary>
public static partial class JsonAsset
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static T Read<T>(GameAssets assets, string assetName) where T : class
    {
        var file = GameAssets.RelativeFile(assetName);
        return Parse<T>(assets.LoadText(assetName), file);
    }

    public static T Parse<T>(string text, string file) where T : class
    {
        try
        {
            // The JSON literal null deserializes to a null reference without an exception, so it
            // is rejected here. The GameDataException thrown for it is not a JsonException and
            // passes the catch below unchanged.
            return JsonSerializer.Deserialize<T>(text, Options)
                   ?? throw new GameDataException(file, null, null, "the file holds null instead of its data");
        }
        catch (JsonException e)
        {
            var (row, column) = Locate(e.Path);
            var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new GameDataException(file, row, column, "cannot be read" + line + ": " + FirstSentence(e.Message), e);
        }
    }

    /// <summary>The last list entry (from 1) and the last key of a JSON path such as "$.Zombie[2].Reward[0].DropRate".</summary>
    internal static (int? row, string? column) Locate(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return (null, null);
        }

        int? row = null;
        var index = IndexPattern().Matches(path);
        if (index.Count > 0)
        {
            // The innermost list wins: the example path matches [2] and [0], and 0 + 1 gives row
            // 1.
            row = int.Parse(index[^1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 1;
        }

        var key = KeyPattern().Matches(path);
        return (row, key.Count > 0 ? key[^1].Groups[1].Value : null);
    }

    private static string FirstSentence(string message)
    {
        // The serializer's own path and position follow this marker, and the caller already
        // reports them in its own form.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    [GeneratedRegex(@"\[(\d+)\]")]
    private static partial Regex IndexPattern();

    [GeneratedRegex(@"\.([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex KeyPattern();
}
