/*
 * Fills response objects from a JSON tree by reflection. SetProperties walks the public fields,
 * then the writable properties, and hands each one that has an entry to SetField, which converts
 * by declared type. Nested objects and ListBase lists are filled through their own SetProperties,
 * so the binding recurses down the tree.
 */
using System.Reflection;
using System.Text.Json.Nodes;

namespace Kelvane.HTTP;

/// <summary>
/// The older reflection binder: copies a parsed JSON tree onto the object's public members, each read
/// from the entry named after the member in lower case. The live request path maps with the JSON reader instead.
/// </summary>
public class Base
{
    /// <summary>
    /// A node that is not an object changes nothing, and a member without an entry keeps its value.
    /// A member named UserId reads the entry "userid".
    /// </summary>
    public virtual void SetProperties(JsonNode? node)
    {
        if (node is not JsonObject json)
        {
            return;
        }

        var type = GetType();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (json.TryGetPropertyValue(field.Name.ToLowerInvariant(), out var entry))
            {
                SetField(field, entry, true);
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments and are skipped. Get-only properties are skipped too, even
            // when they hold an object that could be filled in place.
            if (property.CanWrite && property.GetIndexParameters().Length == 0 &&
                json.TryGetPropertyValue(property.Name.ToLowerInvariant(), out var entry))
            {
                SetField(property, entry, false);
            }
        }
    }

    /// <summary>
    /// An entry that is present but null still overwrites: numbers become 0, booleans false,
    /// strings null and simple lists empty. A value of the wrong kind, such as text for an int,
    /// throws instead of being converted.
    /// </summary>
    protected void SetField(MemberInfo member, JsonNode? node, bool isField)
    {
        var type = isField ? ((FieldInfo)member).FieldType : ((PropertyInfo)member).PropertyType;
        if (type == typeof(int))
        {
            SetValue(member, isField, node?.GetValue<int>() ?? 0);
        }
        else if (type == typeof(float))
        {
            SetValue(member, isField, node?.GetValue<float>() ?? 0f);
        }
        else if (type == typeof(bool))
        {
            SetValue(member, isField, node?.GetValue<bool>() ?? false);
        }
        else if (type == typeof(string))
        {
            // Anything but a JSON string is kept as its JSON text, so the number 5 becomes "5".
            SetValue(member, isField, node is JsonValue value && value.TryGetValue<string>(out var text) ? text : node?.ToJsonString());
        }
        else if (type == typeof(List<int>))
        {
            SetValue(member, isField, ReadList<int>(node));
        }
        else if (type == typeof(List<float>))
        {
            SetValue(member, isField, ReadList<float>(node));
        }
        else if (type == typeof(List<bool>))
        {
            SetValue(member, isField, ReadList<bool>(node));
        }
        else if (type == typeof(List<string>))
        {
            SetValue(member, isField, ReadList<string>(node));
        }
        else
        {
            // The method is looked up by signature because ListBase does not derive from Base. The
            // existing object is filled, not replaced, so the owner must have created it
            // beforehand; a null member stays null.
            var setProperties = type.GetMethod(nameof(SetProperties), new[] { typeof(JsonNode) });
            var current = GetValue(member, isField);
            if (setProperties != null && current != null)
            {
                setProperties.Invoke(current, new object?[] { node });
            }
        }
    }

    protected object? GetValue(MemberInfo member, bool isField) =>
        isField ? ((FieldInfo)member).GetValue(this) : ((PropertyInfo)member).GetValue(this);

    protected void SetValue(MemberInfo member, bool isField, object? value)
    {
        if (isField)
        {
            ((FieldInfo)member).SetValue(this, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(this, value);
        }
    }

    /// <summary>True when <paramref name="type"/> or one of its bases is <paramref name="generic"/> (generic definitions compared).</summary>
    public static bool IsSubclassOfRawGeneric(Type generic, Type? type)
    {
        // Each generic type is reduced to its definition before comparing, so the generic argument
        // must be an open one. For List<> and a ListBase<X>, the first step compares ListBase<>,
        // the second List<>, which matches.
        while (type != null && type != typeof(object))
        {
            var current = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
            if (current == generic)
            {
                return true;
            }

            type = type.BaseType;
        }

        return false;
    }

    private static List<TItem> ReadList<TItem>(JsonNode? node)
    {
        var list = new List<TItem>();
        if (node is JsonArray array)
        {
            foreach (var item in array)
            {
                // Null items keep their place as the type's default, so [1, null, 3] gives 1, 0, 3
                // for ints.
                list.Add(item is null ? default! : item.GetValue<TItem>());
            }
        }

        return list;
    }
}

/// <summary>Base of every answer class of the game server.</summary>
public class BaseResponse : Base
{
}

/// <summary>A list answer filled through the older binder.</summary>
public class ListBase<T> : List<T> where T : Base, new()
{
    /// <summary>
    /// Items are appended without clearing, so binding the same list twice holds both sets. A child
    /// that is not an object still adds an item with its default values.
    /// </summary>
    public void SetProperties(JsonNode? node)
    {
        if (node is not JsonArray array)
        {
            return;
        }

        foreach (var child in array)
        {
            var item = new T();
            item.SetProperties(child);
            Add(item);
        }
    }
}
