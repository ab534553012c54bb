/*
 * Reads properties by name through reflection and runs an action over a sequence.
 */
using System.Reflection;

namespace Kelvane.Utilities;

public static class Tools
{
    public static object? GetPropValue(object src, string propName)
    {
        // Matches case and ignores fields; a missing property throws, so a null result means the
        // property itself holds null.
        var property = src.GetType().GetProperty(propName, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new MissingMemberException(src.GetType().Name, propName);
        return property.GetValue(src, null);
    }
}

public static class LinQExtentions
{
    public static void DoForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        using var enumerator = source.GetEnumerator();
        while (enumerator.MoveNext())
        {
            action(enumerator.Current);
        }
    }
}
