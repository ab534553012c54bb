using System.Numerics;

namespace Shelter.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the tree, a 2D transform and components.
/// World space is y-up; rotation is in degrees, counter-clockwise.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private Matrix3x2 _worldMatrix = Matrix3x2.Identity;
    private bool _worldDirty;

    /// <summary>Set when this node is a root of a scene.</summary>
    internal Scene? RootScene;

    /// <summary>Creates a detached, active node.</summary>
    public Node(string name = "Node")
    {
        Name = name;
    }

    /// <summary>The node's name, used by <see cref="Find"/> paths.</summary>
    public string Name { get; set; }

    /// <summary>A free tag for <see cref="GameWorld.FindWithTag"/>; empty by default.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the node was destroyed at a frame end.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the call to <see cref="Destroy"/> until it takes effect, and after.</summary>
    public bool IsDestroying { get; private set; }

    /// <summary>The parent, or null for a root.</summary>
    public Node? Parent => _parent;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so a node about to hold many at once (a battle's street)
    /// does not grow its list in the middle of a frame.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this node's root belongs to, if any.</summary>
    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n._parent != null)
            {
                n = n._parent;
            }

            return n.RootScene;
        }
    }

    /// <summary>Sets the node's own active flag; components get OnEnable/OnDisable as the hierarchy changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        if (IsDestroyed)
        {
            return;
        }

        PropagateActive((_parent?._activeInHierarchy ?? true) && active);
    }

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root of its scene).</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="keepWorld">Keep the world position, rotation and scale instead of the local ones.</param>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == _parent)
        {
            return;
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        }

        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        var world = keepWorld ? WorldMatrix : Matrix3x2.Identity;
        var scene = Scene;
        Detach();
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else if (scene != null)
        {
            scene.AddRootInternal(this);
        }

        TreeChanges.Note();

        if (keepWorld)
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentWorld, out var inv);
            SetLocalFromMatrix(world * inv);
        }

        MarkWorldDirty();
        PropagateActive((parent?._activeInHierarchy ?? true) && _activeSelf);
    }

    /// <summary>Adds <paramref name="child"/> as the last child (local transform kept).</summary>
    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>The index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent != null)
            {
                return _parent._children.IndexOf(this);
            }

            return RootScene?.RootList.IndexOf(this) ?? 0;
        }
    }

    /// <summary>Moves this node to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? RootScene?.RootList;
        if (list == null)
        {
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        TreeChanges.Note();
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Scale relative to the parent; (1, 1) by default.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation relative to the parent, in degrees counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
            {
                return;
            }

            _localRotation = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The local transform as a matrix (scale, then rotation, then translation).</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(_localPosition);

    /// <summary>Local to world transform, cached until this node or an ancestor changes.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix;
                _worldMatrix = _parent != null ? local * _parent.WorldMatrix : local;
                _worldDirty = false;
            }

            return _worldMatrix;
        }
    }

    /// <summary>The position in world space.</summary>
    public Vector2 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>The rotation in world space, in degrees.</summary>
    public float WorldRotation => RotationOf(WorldMatrix);

    /// <summary>The world scale (lossy when a parent is rotated and scaled unevenly).</summary>
    public Vector2 WorldScale => ScaleOf(WorldMatrix);

    /// <summary>The rotation in degrees of transform <paramref name="m"/>.</summary>
    internal static float RotationOf(in Matrix3x2 m)
    {
        // Unrotated transforms are the common case; Atan2(+-0, x > 0) is that same signed zero.
        if (m.M12 == 0f && m.M11 > 0f)
        {
            return m.M12 * (180f / MathF.PI);
        }

        return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    /// <summary>The scale of transform <paramref name="m"/> (lossy when rotated and scaled unevenly).</summary>
    internal static Vector2 ScaleOf(in Matrix3x2 m)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        return new Vector2(sx, sx == 0 ? 0 : det / sx);
    }

    /// <summary>Maps a point from this node's local space to world space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>Maps a world point into this node's local space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Creates, attaches and returns a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches <paramref name="component"/>; it wakes at once when this node is active.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.AttachedNode != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.AttachedNode.Name}'.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        }

        component.AttachedNode = this;
        _components.Add(component);
        TreeChanges.Note();
        if (_activeInHierarchy)
        {
            component.Activate();
        }

        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this node.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroying)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>True and the component when this node has one of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this node.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroying)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this node and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in this sub-tree to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a path of child names such as "panel/title"; null when absent.</summary>
    public Node? Find(string childPath)
    {
        var node = this;
        var start = 0;
        while (start <= childPath.Length)
        {
            var end = childPath.IndexOf('/', start);
            if (end < 0)
            {
                end = childPath.Length;
            }

            var segment = childPath.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Node? next = null;
                foreach (var child in node._children)
                {
                    if (segment.SequenceEqual(child.Name))
                    {
                        next = child;
                        break;
                    }
                }

                if (next == null)
                {
                    return null;
                }

                node = next;
            }

            start = end + 1;
        }

        return node;
    }

    /// <summary>True when <paramref name="ancestor"/> is this node or one of its ancestors.</summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n != null; n = n._parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The names from the root down to this node, joined by '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>Destroys <paramref name="node"/> and its sub-tree at the end of the current frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroying)
        {
            return;
        }

        node.IsDestroying = true;
        TreeChanges.Note();
        GameWorld.Current.QueueDestroy(node);
    }

    /// <inheritdoc />
    public override string ToString() => $"Node({Path})";

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        PropagateActive(false);
        CallDestroyHooks();
        Detach();
        _parent = null;
        MarkDestroyed();
    }

    private void CallDestroyHooks()
    {
        IsDestroying = true;
        TreeChanges.Note();
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].DestroyHooks();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].CallDestroyHooks();
        }
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroying = true;
        TreeChanges.Note();
        foreach (var c in _components)
        {
            c.MarkDestroyed();
        }

        foreach (var child in _children)
        {
            child.MarkDestroyed();
        }
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        TreeChanges.Note();
    }

    internal void Detach()
    {
        TreeChanges.Note();
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else if (RootScene != null)
        {
            RootScene.RootList.Remove(this);
            RootScene = null;
        }
    }

    private void PropagateActive(bool nowActive)
    {
        if (_activeInHierarchy == nowActive)
        {
            return;
        }

        if (nowActive)
        {
            // The whole sub-tree counts as active before the first Awake runs, so a component waking
            // early can already find its siblings and descendants (by tag, by path).
            MarkActiveTree();
            ActivateComponentsTree();
            return;
        }

        _activeInHierarchy = false;
        TreeChanges.Note();
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].Deactivate();
            if (_activeInHierarchy)
            {
                return;
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].PropagateActive(false);
            if (_activeInHierarchy)
            {
                return;
            }
        }
    }

    private void MarkActiveTree()
    {
        _activeInHierarchy = true;
        TreeChanges.Note();
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._activeSelf && !child._activeInHierarchy && !child.IsDestroying)
            {
                child.MarkActiveTree();
            }
        }
    }

    private void ActivateComponentsTree()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_activeInHierarchy)
            {
                return;
            }

            _components[i].Activate();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            if (!_activeInHierarchy)
            {
                return;
            }

            var child = _children[i];
            if (child._activeInHierarchy)
            {
                child.ActivateComponentsTree();
            }
        }
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldDirty();
        }
    }

    private void SetLocalFromMatrix(Matrix3x2 m)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        var sy = sx == 0 ? 0 : det / sx;
        _localPosition = m.Translation;
        _localScale = new Vector2(sx, sy);
        _localRotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        _worldDirty = false;
        MarkWorldDirtyForce();
    }

    private void MarkWorldDirtyForce()
    {
        _worldDirty = false;
        MarkWorldDirty();
    }
}
