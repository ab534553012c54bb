namespace Shelter.Wiring;

internal readonly record struct BindingKey(Type Type, object? Name);

/// <summary>
/// The bindings of one binder. Bindings are kept in a list and the key index is rebuilt lazily,
/// so a chain like Bind&lt;T&gt;().To&lt;X&gt;().ToName(n) never displaces the unnamed binding of T on its way.
/// The newest binding of a key and name wins.
/// </summary>
internal sealed class BindingTable
{
    private readonly List<InjectionBinding> _all = new();
    private readonly Dictionary<BindingKey, InjectionBinding> _index = new();
    private bool _dirty;

    public BindingTable(bool shared) => Shared = shared;

    public bool Shared { get; }

    public void Add(InjectionBinding binding)
    {
        _all.Add(binding);
        _dirty = true;
    }

    public void Remove(InjectionBinding binding)
    {
        _all.Remove(binding);
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    public InjectionBinding? Find(Type type, object? name)
    {
        if (_dirty)
        {
            Rebuild();
        }

        return _index.GetValueOrDefault(new BindingKey(type, name));
    }

    /// <summary>Removes one key and name; returns the binding that answered it.</summary>
    public InjectionBinding? Unbind(Type type, object? name, InjectionBinder? onlyOwner)
    {
        var binding = Find(type, name);
        if (binding == null || (onlyOwner != null && binding.Owner != onlyOwner))
        {
            return null;
        }

        binding.KeyList.Remove(type);
        _index.Remove(new BindingKey(type, name));
        if (binding.KeyList.Count == 0)
        {
            _all.Remove(binding);
        }

        return binding;
    }

    public void RemoveOwnedBy(InjectionBinder owner)
    {
        _all.RemoveAll(b => b.Owner == owner);
        _dirty = true;
    }

    public void Clear()
    {
        _all.Clear();
        _index.Clear();
        _dirty = false;
    }

    private void Rebuild()
    {
        _all.Sort(static (a, b) => a.Stamp.CompareTo(b.Stamp));
        _index.Clear();
        foreach (var binding in _all)
        {
            foreach (var key in binding.KeyList)
            {
                var slot = new BindingKey(key, binding.Name);
                if (_index.TryGetValue(slot, out var older) && older != binding)
                {
                    // Re-making the same shared singleton (another context repeating the binding)
                    // must not split the instance every context already holds.
                    if (Shared && binding.Instance == null && binding.SameTargetAs(older))
                    {
                        binding.Instance = older.Instance;
                    }

                    older.KeyList.Remove(key);
                }
                _index[slot] = binding;
            }
        }
        _all.RemoveAll(static b => b.KeyList.Count == 0);
        _dirty = false;
    }
}

/// <summary>The bindings every context can see.</summary>
internal static class CrossContextBinder
{
    public static BindingTable Table { get; } = new(shared: true);

    public static void Reset() => Table.Clear();
}
