namespace Shelter.Engine;

/// <summary>The named sorting layers in drawing order (first is drawn first). "Default" always exists.</summary>
public static class SortingLayers
{
    /// <summary>The layer every renderer starts on.</summary>
    public const string Default = "Default";

    private static readonly List<string> Names = new() { Default };

    /// <summary>Increases whenever the layers change, so renderers re-read their index.</summary>
    public static int Version { get; private set; }

    /// <summary>The layer names in order.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>Replaces the layers; "Default" goes first unless listed.</summary>
    public static void Set(params string[] namesInOrder)
    {
        Names.Clear();
        if (Array.IndexOf(namesInOrder, Default) < 0)
        {
            Names.Add(Default);
        }

        foreach (var n in namesInOrder)
        {
            if (!Names.Contains(n))
            {
                Names.Add(n);
            }
        }

        Version++;
    }

    /// <summary>Adds a layer drawn after every existing one.</summary>
    public static void Add(string name)
    {
        if (!Names.Contains(name))
        {
            Names.Add(name);
            Version++;
        }
    }

    /// <summary>The drawing index of <paramref name="name"/>; an unknown name draws as "Default".</summary>
    public static int IndexOf(string name)
    {
        var i = Names.IndexOf(name);
        if (i >= 0)
        {
            return i;
        }

        EngineLog.Warning($"Unknown sorting layer '{name}', drawn as '{Default}'.");
        return Names.IndexOf(Default);
    }

    internal static void Reset()
    {
        Names.Clear();
        Names.Add(Default);
        Version++;
    }
}
