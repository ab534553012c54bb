using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Zombie.Data;

namespace Kelvane.Zombie;

/// <summary>One sprite of the registry: its name and how tools/make_sprites.py draws it.</summary>
public sealed class SpriteEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>The image's file name without ".png" where it differs from the sprite's name.</summary>
    [JsonPropertyName("file")] public string? File { get; set; }

    [JsonPropertyName("kind")] public string Kind { get; set; } = "";

    [JsonPropertyName("w")] public int Width { get; set; }

    [JsonPropertyName("h")] public int Height { get; set; }

    [JsonPropertyName("label")] public string? Label { get; set; }
}

/// <summary>
/// Every sprite name the game draws, from assets/sprites/sprites.json; each has an image
/// assets/sprites/&lt;name&gt;.png, or &lt;file&gt;.png where the entry names its file. A name outside the registry is
/// logged once (the renderer draws a placeholder).
/// </summary>
public static class SpriteRegistry
{
    public const string ManifestAsset = "sprites/sprites";

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static Dictionary<string, SpriteEntry>? entries;

    static SpriteRegistry() => GameStatics.Register(() =>
    {
        entries = null;
        Reported.Clear();
    });

    public static IReadOnlyDictionary<string, SpriteEntry> Entries => entries ??= Load(GameAssets.Default);

    public static bool Has(string name) => Entries.ContainsKey(name);

    /// <summary>Returns <paramref name="name"/>, logging once when the registry does not know it.</summary>
    public static string Checked(string name)
    {
        if (!Has(name) && Reported.Add(name))
        {
            Debugger.LogWarning($"Sprite '{name}' is not in the sprite registry; it draws as a placeholder.");
        }

        return name;
    }

    public static string ImageFile(string name) => "sprites/" + ImageStem(name) + ".png";

    /// <summary>The image file's name without ".png": the entry's own file name, else the sprite's name.</summary>
    public static string ImageStem(string name) => Entries.TryGetValue(name, out var e) && !string.IsNullOrEmpty(e.File) ? e.File : name;

    public static Dictionary<string, SpriteEntry> Load(GameAssets assets)
    {
        var map = new Dictionary<string, SpriteEntry>(StringComparer.Ordinal);
        try
        {
            var doc = JsonSerializer.Deserialize<Manifest>(assets.LoadText(ManifestAsset));
            foreach (var e in doc?.Sprites ?? new List<SpriteEntry>())
            {
                map.TryAdd(e.Name, e);
            }
        }
        catch (Exception e) when (e is GameDataException or JsonException)
        {
            Debugger.LogError($"Sprite registry cannot be read: {e.Message}");
        }

        return map;
    }

    private sealed class Manifest
    {
        [JsonPropertyName("sprites")] public List<SpriteEntry> Sprites { get; set; } = new();
    }
}
