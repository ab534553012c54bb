using Raylib_cs;
using Shelter.Engine;

namespace Shelter.Desktop;

/// <summary>
/// Sprite textures by name, loaded from assets/sprites on first use; a name without an image is remembered as missing.
/// Images can be read ahead (<see cref="Decode"/>, no window needed), so first use only uploads them.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly AssetPaths _paths;
    private readonly Func<string, string> _imageStem;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Path, Image Image)?> _decoded = new(StringComparer.Ordinal);

    /// <param name="imageStem">Maps a sprite's name to its image file's name (without ".png"); the name itself by default.</param>
    public TextureCache(AssetPaths paths, Func<string, string>? imageStem = null)
    {
        _paths = paths;
        _imageStem = imageStem ?? (name => name);
    }

    /// <summary>The texture of <paramref name="name"/>, or false when it has no image.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_textures.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            _textures[name] = entry;
        }

        texture = entry.GetValueOrDefault();
        return entry.HasValue;
    }

    /// <summary>Reads and decodes the images of the sprites <paramref name="list"/> draws, ahead of their first use.</summary>
    public void Decode(DrawList list)
    {
        foreach (ref readonly var cmd in list.Commands)
        {
            Decode(cmd.SpriteName);
            Decode(cmd.FillSpriteName);
        }
    }

    public void Dispose()
    {
        foreach (var d in _decoded.Values)
        {
            if (d.HasValue)
            {
                Raylib.UnloadImage(d.Value.Image);
            }
        }

        _decoded.Clear();
        foreach (var t in _textures.Values)
        {
            if (t.HasValue)
            {
                Raylib.UnloadTexture(t.Value);
            }
        }

        _textures.Clear();
    }

    private void Decode(string? name)
    {
        if (string.IsNullOrEmpty(name) || _textures.ContainsKey(name) || _decoded.ContainsKey(name))
        {
            return;
        }

        var path = _paths.FindExisting("sprites", _imageStem(name), ".png");
        var image = path != null ? Raylib.LoadImage(path) : default;
        _decoded[name] = path != null && Raylib.IsImageValid(image) ? (path, image) : null;
    }

    private Texture2D? Load(string name)
    {
        string? path;
        Texture2D texture;
        if (_decoded.Remove(name, out var decoded) && decoded is { } ahead)
        {
            path = ahead.Path;
            texture = Raylib.LoadTextureFromImage(ahead.Image);
            Raylib.UnloadImage(ahead.Image);
        }
        else
        {
            path = _paths.FindExisting("sprites", _imageStem(name), ".png");
            if (path == null)
            {
                // Every name the game draws has an image, so a missing one is a fault worth seeing in the log (once per name).
                EngineLog.Warning($"Sprite '{name}' has no image; drawing a placeholder.");
                return null;
            }

            texture = Raylib.LoadTexture(path);
        }

        if (texture.Id == 0)
        {
            EngineLog.Warning($"Sprite image '{path}' could not be loaded; drawing a placeholder.");
            return null;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
