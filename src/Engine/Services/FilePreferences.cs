using System.Text;
using System.Text.Json;

namespace Shelter.Engine.Services;

/// <summary>
/// Preferences in a JSON file: <c>{"key": {"int": 5}, "other": {"float": 1.5}, "name": {"string": "x"}}</c>.
/// Writes are atomic. A file that cannot be read is moved aside (never overwritten) and the store starts empty;
/// if it cannot even be moved, the store stays in memory and refuses to save over it.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private readonly bool _readOnly;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public FilePreferences(string path)
    {
        FilePath = Path.GetFullPath(path);
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            Load(BoundedFile.ReadAllBytes(FilePath));
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Values.Clear();
            try
            {
                KeptAsidePath = AtomicFile.KeepAside(FilePath);
                EngineLog.Warning($"Preferences file '{FilePath}' could not be read ({ex.Message}); kept as '{KeptAsidePath}'.");
            }
            catch (Exception moveError)
            {
                _readOnly = true;
                EngineLog.Error($"Preferences file '{FilePath}' could not be read ({ex.Message}) nor moved aside ({moveError.Message}); changes will not be saved.");
            }
        }
    }

    /// <summary>The file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, if that happened.</summary>
    public string? KeptAsidePath { get; }

    /// <inheritdoc />
    public override void Save()
    {
        if (!Dirty)
        {
            return;
        }

        if (_readOnly)
        {
            EngineLog.Error($"Preferences not saved: '{FilePath}' is unreadable and was left in place.");
            return;
        }

        // A batch still being written may hold an older copy of this file, or have left the last one unflushed.
        BackgroundWriter.WaitIdleToReplace(FilePath);
        AtomicFile.WriteAllBytes(FilePath, Serialize());
        Dirty = false;
    }

    /// <summary>
    /// The pending changes as the whole file's bytes, for a caller that writes them in its own batch; the store
    /// counts as saved until <see cref="WriteFailed"/>. Null when nothing changed or the file may not be replaced.
    /// </summary>
    public byte[]? TakePendingWrite()
    {
        if (!Dirty || _readOnly)
        {
            return null;
        }

        Dirty = false;
        return Serialize();
    }

    /// <summary>The bytes taken by <see cref="TakePendingWrite"/> did not reach the file: the next save writes them.</summary>
    public void WriteFailed() => Dirty = true;

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber("float", f);
                        break;
                    case float f:
                        w.WriteString("float", f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        w.WriteString("string", s);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    private void Load(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            // One value that cannot be read costs that value, not the whole store.
            if (ReadEntry(entry.Value, out var why) is { } value)
            {
                Values[entry.Name] = value;
            }
            else
            {
                Dirty = true;
                EngineLog.Warning($"Preference '{Shorten(JsonEncodedText.Encode(entry.Name).ToString())}' in '{FilePath}' cannot be read ({why}); it is dropped.");
            }
        }
    }

    private static object? ReadEntry(JsonElement entry, out string why)
    {
        why = "";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = $"a JSON {entry.ValueKind.ToString().ToLowerInvariant()} instead of a typed value";
            return null;
        }

        object? value = null;
        foreach (var typed in entry.EnumerateObject())
        {
            value = ReadTyped(typed.Name, typed.Value);
            if (value == null)
            {
                why = $"\"{typed.Name}\" holds a JSON {typed.Value.ValueKind.ToString().ToLowerInvariant()} {Shorten(typed.Value.GetRawText())}";
                return null;
            }
        }

        if (value == null)
        {
            why = "no typed value";
        }

        return value;
    }

    private static object? ReadTyped(string type, JsonElement value) => type switch
    {
        "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
        "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) => f,
        "float" when value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) => f,
        "string" when value.ValueKind == JsonValueKind.String => value.GetString()!,
        _ => null,
    };

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}
