using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shelter.Engine;

/// <summary>Walks the loaded scenes into a <see cref="DrawList"/>; reuses its buffers, so steady frames allocate nothing.</summary>
public sealed class DrawListBuilder
{
    private const int MaxKeyedItems = (1 << 24) - 1;
    private const int MaxKeyedLayer = 255;
    private const int DrawnItem = -1;
    private const int HitItem = -2;

    private readonly GameWorld _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<Node> _claimed = new();
    private readonly List<List<Item>> _lists = new();
    private readonly List<List<Item>> _roots = new();
    private int _listsUsed;
    private int _rootsUsed;
    private bool _collected;
    private int _collectedVersion;
    private int _collectedLayers;
    private int _tree;
    private ulong[] _keys = new ulong[64];
    private Item[] _scratch = new Item[64];

    internal DrawListBuilder(GameWorld world)
    {
        _world = world;
    }

    /// <summary>Rebuilds <paramref name="list"/> from the current state of the world.</summary>
    public void Build(DrawList list)
    {
        list.Clear();
        var screen = _world.ScreenSize;
        list.ScreenSize = screen;
        EnsureCollected();
        if (_cameras.Count == 0)
        {
            EmitPass(list, null, 0, new ScreenSpace(null, screen));
        }
        else
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                EmitPass(list, _cameras[i], i, new ScreenSpace(_cameras[i], screen));
            }
        }
    }

    /// <summary>
    /// Makes room in the kept lists, the sort buffers and <see cref="GameWorld.DrawList"/> for every drawable now in
    /// the tree, active or not, and <paramref name="more"/> (nodes built ahead that come out later: a battle's pools)
    /// in whichever pass they join, so a frame that brings more of them out at once than ever before grows nothing.
    /// A pass is sized for all it could draw; the lists hold items of 32 bytes.
    /// </summary>
    public void Reserve(Drawables more)
    {
        EnsureCollected();
        var largest = 0;
        var commands = 0;
        var hits = 0;
        for (var pass = 0; pass < _rootsUsed; pass++)
        {
            var scope = pass < _cameras.Count ? Scope(_cameras[pass]) : null;
            var d = scope == null ? CountScenes() : Count(scope);
            d = new Drawables(d.Items + more.Items, d.Hits + more.Hits, d.Clips + more.Clips);
            _roots[pass].EnsureCapacity(d.Items);
            largest = Math.Max(largest, d.Items);
            commands += d.Items + (2 * d.Clips);
            hits += d.Hits;
        }

        EnsureSortBuffers(largest);
        _world.DrawList.Reserve(commands, hits);
    }

    /// <summary>The drawables of <paramref name="node"/> and its sub-tree, active or not.</summary>
    public static Drawables Count(Node node)
    {
        var items = 0;
        var hits = 0;
        var clips = 0;
        CountInto(node, ref items, ref hits, ref clips);
        return new Drawables(items, hits, clips);
    }

    private static void CountInto(Node node, ref int items, ref int hits, ref int clips)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Renderable:
                    items++;
                    break;
                case HitArea:
                    items++;
                    hits++;
                    break;
                case ClipRect:
                    items++;
                    clips++;
                    break;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CountInto(children[i], ref items, ref hits, ref clips);
        }
    }

    private Drawables CountScenes()
    {
        var items = 0;
        var hits = 0;
        var clips = 0;
        foreach (var scene in _world.SceneList)
        {
            for (var i = 0; i < scene.RootList.Count; i++)
            {
                CountInto(scene.RootList[i], ref items, ref hits, ref clips);
            }
        }

        return new Drawables(items, hits, clips);
    }

    private static Node? Scope(Camera camera) => camera.IsUi ? camera.Node : camera.CullingRoot;

    private void EnsureCollected()
    {
        var version = TreeChanges.Version;
        if (!_collected || version != _collectedVersion || SortingLayers.Version != _collectedLayers)
        {
            _collectedVersion = version;
            _collectedLayers = SortingLayers.Version;
            _collected = true;
            CollectPasses();
        }
    }

    // The cameras and each pass's items, sorted: kept while the tree, the sorting keys and the layers are unchanged,
    // so a steady frame only places what it draws. Each pass keeps a list of its own, so one sized for a pass stays
    // with it.
    private void CollectPasses()
    {
        _cameras.Clear();
        _claimed.Clear();
        _listsUsed = 0;
        _rootsUsed = 0;
        foreach (var scene in _world.SceneList)
        {
            for (var i = 0; i < scene.RootList.Count; i++)
            {
                FindCameras(scene.RootList[i]);
            }
        }

        SortCameras();
        if (_cameras.Count == 0)
        {
            CollectPass(null);
        }
        else
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                CollectPass(_cameras[i]);
            }
        }

        for (var i = 0; i < _rootsUsed; i++)
        {
            SortIfNeeded(_roots[i]);
        }

        for (var i = 0; i < _listsUsed; i++)
        {
            SortIfNeeded(_lists[i]);
        }

        // Lists left over from a larger tree would keep destroyed components alive.
        for (var i = _listsUsed; i < _lists.Count; i++)
        {
            _lists[i].Clear();
        }

        for (var i = _rootsUsed; i < _roots.Count; i++)
        {
            _roots[i].Clear();
        }
    }

    private void SortIfNeeded(List<Item> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        if (!IsSorted(span))
        {
            Sort(span);
        }
    }

    private void CollectPass(Camera? camera)
    {
        _tree = 0;
        if (_rootsUsed == _roots.Count)
        {
            _roots.Add(new List<Item>(64));
        }

        var root = _roots[_rootsUsed++];
        root.Clear();
        if (camera is { IsUi: true })
        {
            Collect(camera.Node, root, camera.Node);
        }
        else if (camera?.CullingRoot is { } cullingRoot)
        {
            Collect(cullingRoot, root, cullingRoot);
        }
        else
        {
            foreach (var scene in _world.SceneList)
            {
                for (var i = 0; i < scene.RootList.Count; i++)
                {
                    Collect(scene.RootList[i], root, null);
                }
            }
        }
    }

    private void EmitPass(DrawList list, Camera? camera, int pass, in ScreenSpace space)
    {
        var start = list.Count;
        Emit(list, _roots[pass], space, false, default);
        list.AddPass(new CameraPass(camera, start, list.Count - start, camera?.BackgroundColor));
    }

    private void Collect(Node node, List<Item> items, Node? uiRoot)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return;
        }

        if (node != uiRoot && _claimed.Count > 0 && _claimed.Contains(node))
        {
            return;
        }

        var comps = node.Components;
        ClipRect? clip = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Camera { IsUi: true } cam && cam.IsActiveAndEnabled && node != uiRoot)
            {
                return;
            }

            if (clip == null && c is ClipRect cr && cr.IsActiveAndEnabled)
            {
                clip = cr;
            }
        }

        var target = items;
        if (clip != null)
        {
            target = Rent(out var group);
            items.Add(new Item(clip.LayerIndex, clip.OrderInLayer, _tree++, clip, group));
        }

        Renderable? first = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is Renderable r)
            {
                first ??= r;
                target.Add(new Item(r.LayerIndex, r.OrderInLayer, _tree++, r, DrawnItem));
            }
            else if (c is HitArea h)
            {
                Sortable key = h;
                if (h.FollowRenderer)
                {
                    key = (Sortable?)first ?? node.GetComponent<Renderable>() ?? key;
                }

                target.Add(new Item(key.LayerIndex, key.OrderInLayer, _tree++, h, HitItem));
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], target, uiRoot);
        }
    }

    // The items were sorted when collected; their kind is known from Group, so no type tests here.
    private void Emit(DrawList list, List<Item> items, in ScreenSpace space, bool clipped, Rect clip)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            if (item.Group == DrawnItem)
            {
                var r = Unsafe.As<Renderable>(item.Component);
                ref var cmd = ref list.Add();
                r.Fill(ref cmd, space);
                cmd.Source = r;
                cmd.Clipped = clipped;
                cmd.Clip = clip;
            }
            else if (item.Group == HitItem)
            {
                var h = Unsafe.As<HitArea>(item.Component);
                list.AddHit(new HitTarget(h, space, h.Node.WorldMatrix * space.View, clipped, clip));
            }
            else
            {
                var cr = Unsafe.As<ClipRect>(item.Component);
                var rect = cr.LocalRect.Transform(cr.Node.WorldMatrix * space.View);
                var inner = clipped ? clip.Intersect(rect) : rect;
                ref var push = ref list.Add();
                push.Kind = DrawKind.PushClip;
                push.ScreenRect = inner;
                push.Clip = inner;
                push.Clipped = true;
                push.Source = cr;
                Emit(list, _lists[item.Group], space, true, inner);
                ref var pop = ref list.Add();
                pop.Kind = DrawKind.PopClip;
                pop.ScreenRect = inner;
                pop.Clipped = clipped;
                pop.Clip = clip;
                pop.Source = cr;
            }
        }
    }

    // Most items share layer and order, so tree order usually is the drawing order already.
    private static bool IsSorted(ReadOnlySpan<Item> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            if (ItemOrder(items[i - 1], items[i]) > 0)
            {
                return false;
            }
        }

        return true;
    }

    // Sorts one 64-bit key per item (layer, order with its sign bit flipped, position in the list; within a list
    // the position follows tree order), then moves the items once: a sort of plain numbers takes about half
    // the time of one through the three-field comparison, and moving keys touches no references. Lists or
    // layers too large for the key take the comparison sort.
    private void Sort(Span<Item> items)
    {
        if (items.Length > MaxKeyedItems)
        {
            items.Sort(ItemOrder);
            return;
        }

        EnsureSortBuffers(items.Length);

        var keys = _keys.AsSpan(0, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if ((uint)item.Layer > MaxKeyedLayer)
            {
                items.Sort(ItemOrder);
                return;
            }

            keys[i] = ((ulong)item.Layer << 56) | ((ulong)(uint)(item.Order ^ int.MinValue) << 24) | (uint)i;
        }

        keys.Sort();
        var scratch = _scratch.AsSpan(0, items.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            scratch[i] = items[(int)(keys[i] & MaxKeyedItems)];
        }

        scratch.CopyTo(items);
        scratch.Clear();
    }

    private void EnsureSortBuffers(int items)
    {
        if (_keys.Length < items)
        {
            _keys = new ulong[Math.Max(items, _keys.Length * 2)];
            _scratch = new Item[_keys.Length];
        }
    }

    private void FindCameras(Node node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return;
        }

        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Camera cam && cam.IsActiveAndEnabled)
            {
                _cameras.Add(cam);
                if (!cam.IsUi && cam.CullingRoot != null && !_claimed.Contains(cam.CullingRoot))
                {
                    _claimed.Add(cam.CullingRoot);
                }
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindCameras(children[i]);
        }
    }

    private void SortCameras()
    {
        // Insertion sort: stable, so cameras of equal depth keep tree order.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    private List<Item> Rent(out int index)
    {
        if (_listsUsed == _lists.Count)
        {
            _lists.Add(new List<Item>(64));
        }

        index = _listsUsed++;
        var l = _lists[index];
        l.Clear();
        return l;
    }

    /// <summary>How many draw items a sub-tree holds, how many of them are hit areas and how many clips.</summary>
    public readonly record struct Drawables(int Items, int Hits, int Clips);

    // Group: the index of a clip's own list, or what kind of item it is.
    private readonly record struct Item(int Layer, int Order, int Tree, Component Component, int Group);

    // A cached delegate: sorting with a comparer struct would box it and allocate a delegate every frame.
    private static readonly Comparison<Item> ItemOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer)
        {
            return a.Layer.CompareTo(b.Layer);
        }

        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }

        return a.Tree.CompareTo(b.Tree);
    };
}
