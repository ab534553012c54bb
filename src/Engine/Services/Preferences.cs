namespace Shelter.Engine.Services;

/// <summary>A typed key-value store. A key holds one type; reading it as another type gives the default.</summary>
public interface IPreferences
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float.</summary>
    void SetFloat(string key, float value);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string.</summary>
    void SetString(string key, string value);

    /// <summary>True when <paramref name="key"/> holds a value.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/>.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}

/// <summary>Preferences kept in memory.</summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>The values by key: int, float or string.</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last save.</summary>
    protected bool Dirty { get; set; }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, value);

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Set(key, value);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <inheritdoc />
    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key) => Dirty |= Values.Remove(key);

    /// <inheritdoc />
    public void DeleteAll()
    {
        Dirty |= Values.Count > 0;
        Values.Clear();
    }

    /// <inheritdoc />
    public virtual void Save() => Dirty = false;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        Values[key] = value;
        Dirty = true;
    }
}

/// <summary>The current preferences store and static shortcuts to it.</summary>
public static class Preferences
{
    /// <summary>The store the host installed.</summary>
    public static IPreferences Current => EngineServices.Preferences;

    /// <summary>Forwards to <see cref="IPreferences.GetInt"/> of <see cref="Current"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <summary>Forwards to <see cref="IPreferences.SetInt"/> of <see cref="Current"/>.</summary>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <summary>Forwards to <see cref="IPreferences.GetFloat"/> of <see cref="Current"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    /// <summary>Forwards to <see cref="IPreferences.SetFloat"/> of <see cref="Current"/>.</summary>
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    /// <summary>Forwards to <see cref="IPreferences.GetString"/> of <see cref="Current"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <summary>Forwards to <see cref="IPreferences.SetString"/> of <see cref="Current"/>.</summary>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <summary>Forwards to <see cref="IPreferences.HasKey"/> of <see cref="Current"/>.</summary>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <summary>Forwards to <see cref="IPreferences.DeleteKey"/> of <see cref="Current"/>.</summary>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <summary>Forwards to <see cref="IPreferences.DeleteAll"/> of <see cref="Current"/>.</summary>
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Forwards to <see cref="IPreferences.Save"/> of <see cref="Current"/>.</summary>
    public static void Save() => Current.Save();
}
