namespace Shelter.Engine;

/// <summary>Named factories that build node trees.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Node>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="build"/> under <paramref name="name"/>; a name registers once.</summary>
    public static void Register(string name, Func<Node> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!Builders.TryAdd(name, build))
        {
            throw new InvalidOperationException($"Template '{name}' is already registered.");
        }
    }

    /// <summary>Every registered name.</summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>True when <paramref name="name"/> is registered.</summary>
    public static bool Has(string name) => Builders.ContainsKey(name);

    /// <summary>
    /// Builds the template; the tree goes under <paramref name="parent"/>, or becomes a root of the
    /// world's active scene when there is no parent.
    /// </summary>
    public static Node Instantiate(string name, Node? parent = null)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"No template named '{name}'.");
        }

        var node = build() ?? throw new InvalidOperationException($"Template '{name}' built nothing.");
        if (parent != null)
        {
            node.SetParent(parent);
        }
        else if (node.Parent == null && node.Scene == null)
        {
            GameWorld.Current.ActiveScene?.Add(node);
        }

        return node;
    }

    internal static void Clear() => Builders.Clear();
}

/// <summary>Reset hooks for pooled nodes; every component of the sub-tree that implements it is called.</summary>
public interface IPoolable
{
    /// <summary>Called after the node is taken from the pool and activated.</summary>
    void OnSpawned();

    /// <summary>Called before the node is deactivated and returned.</summary>
    void OnDespawned();
}

/// <summary>Reuses nodes built from templates. Despawned nodes are inactive and detached; releasing twice is harmless.</summary>
public sealed class NodePool
{
    private static NodePool? _shared;

    private readonly Dictionary<string, Stack<Node>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, Entry> _owned = new();
    private readonly List<IPoolable> _hooks = new();

    /// <summary>The pool shared by the game.</summary>
    public static NodePool Shared => _shared ??= new NodePool();

    /// <summary>Nodes waiting in the pool for <paramref name="templateName"/>.</summary>
    public int CountFree(string templateName) => _free.TryGetValue(templateName, out var s) ? s.Count : 0;

    /// <summary>Nodes the pool has built for <paramref name="templateName"/> and still holds, free or out.</summary>
    public int CountHeld(string templateName)
    {
        var n = 0;
        foreach (var entry in _owned.Values)
        {
            if (entry.Template == templateName)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Builds <paramref name="count"/> nodes ahead of time.</summary>
    public void Prewarm(string templateName, int count)
    {
        var stack = StackOf(templateName);
        for (var i = 0; i < count; i++)
        {
            var node = Build(templateName);
            _owned[node] = new Entry(templateName, false);
            stack.Push(node);
        }
    }

    /// <summary>Takes a node (building one when the pool is empty), places it under <paramref name="parent"/> and activates it.</summary>
    public Node Spawn(string templateName, Node? parent = null)
    {
        var stack = StackOf(templateName);
        Node? node = null;
        while (stack.Count > 0)
        {
            var candidate = stack.Pop();
            if (!candidate.IsDestroying)
            {
                node = candidate;
                break;
            }

            _owned.Remove(candidate);
        }

        node ??= Build(templateName);
        _owned[node] = new Entry(templateName, true);
        if (parent != null)
        {
            node.SetParent(parent);
        }
        else
        {
            GameWorld.Current.ActiveScene?.Add(node);
        }

        node.SetActive(true);
        CallHooks(node, spawned: true);
        return node;
    }

    /// <summary>Returns a spawned node: deactivates and detaches it. False for a node already in the pool or not from it.</summary>
    public bool Despawn(Node node)
    {
        if (!_owned.TryGetValue(node, out var entry) || !entry.Out)
        {
            return false;
        }

        if (node.IsDestroying)
        {
            _owned.Remove(node);
            return false;
        }

        _owned[node] = entry with { Out = false };
        CallHooks(node, spawned: false);
        node.SetActive(false);
        node.SetParent(null);
        node.Detach();
        StackOf(entry.Template).Push(node);
        return true;
    }

    /// <summary>What every node waiting in the pool would add to a frame's draw list, were they all out at once.</summary>
    public DrawListBuilder.Drawables FreeDrawables()
    {
        var items = 0;
        var hits = 0;
        var clips = 0;
        foreach (var stack in _free.Values)
        {
            foreach (var node in stack)
            {
                var d = DrawListBuilder.Count(node);
                items += d.Items;
                hits += d.Hits;
                clips += d.Clips;
            }
        }

        return new DrawListBuilder.Drawables(items, hits, clips);
    }

    /// <summary>True when <paramref name="node"/> came from this pool and is out.</summary>
    public bool IsSpawned(Node node) => _owned.TryGetValue(node, out var e) && e.Out;

    /// <summary>Destroys every pooled node and forgets them all.</summary>
    public void Clear()
    {
        foreach (var stack in _free.Values)
        {
            foreach (var n in stack)
            {
                Node.Destroy(n);
            }
        }

        _free.Clear();
        _owned.Clear();
    }

    internal static void ResetShared() => _shared = null;

    private Node Build(string templateName)
    {
        var node = Templates.Instantiate(templateName, null);
        node.SetActive(false);
        node.Detach();

        return node;
    }

    private Stack<Node> StackOf(string templateName)
    {
        if (!_free.TryGetValue(templateName, out var stack))
        {
            stack = new Stack<Node>();
            _free[templateName] = stack;
        }

        return stack;
    }

    private void CallHooks(Node node, bool spawned)
    {
        _hooks.Clear();
        node.GetComponentsInChildren(_hooks, includeInactive: true);
        foreach (var h in _hooks)
        {
            try
            {
                if (spawned)
                {
                    h.OnSpawned();
                }
                else
                {
                    h.OnDespawned();
                }
            }
            catch (Exception ex)
            {
                GameWorld.ReportException(ex, $"{h.GetType().Name}.{(spawned ? "OnSpawned" : "OnDespawned")}");
            }
        }

        _hooks.Clear();
    }

    private readonly record struct Entry(string Template, bool Out);
}
