/*
 * Keeps int, float and string settings in one dictionary, where a value's runtime type decides
 * which getter sees it.
 */
namespace Shelter.Engine.Services;

/// <summary>Preferences kept in memory only.</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new();

    /// <summary>
    /// Types are not converted: after SetFloat("a", 1f), GetInt("a", 5) returns 5, as for a missing
    /// key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>
    /// A null value makes HasKey true, yet GetString returns the default because null fails its
    /// type test.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    /// <summary>
    /// Overrides can't reach the private dictionary, only the public methods.
    /// </summary>
    public virtual void Save()
    {
    }
}
