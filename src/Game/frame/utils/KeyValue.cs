/*
 * Pairs two mutable strings, which start empty rather than null by default.
 */
namespace Kelvane.Zombie;

public class KeyValue
{
    public string key = string.Empty;
    public string value = string.Empty;

    public KeyValue()
    {
    }

    public KeyValue(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
