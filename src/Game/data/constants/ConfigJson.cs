using System.Text.Json;

namespace Kelvane.Zombie;

/// <summary>Reads the small JSON configuration assets: keys are member names, missing keys keep their defaults.</summary>
internal static class ConfigJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <exception cref="FormatException">The text is not a valid record; the message names the asset.</exception>
    internal static T Read<T>(string json, string asset) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (JsonException error)
        {
            throw new FormatException($"\"{asset}\" is not a valid {typeof(T).Name}: {error.Message}", error);
        }
    }
}
