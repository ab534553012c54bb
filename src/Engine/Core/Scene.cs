namespace Shelter.Engine;

/// <summary>A set of root nodes that is loaded into the <see cref="GameWorld"/> as a unit.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    /// <summary>Creates an empty scene.</summary>
    public Scene(string name)
    {
        Name = name;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<Node> Roots => RootList;

    /// <summary>True while the scene is loaded in a world.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Adds <paramref name="root"/> as the last root (it leaves its former parent or scene).</summary>
    public Node Add(Node root)
    {
        if (root.RootScene == this && root.Parent == null)
        {
            return root;
        }

        root.SetParent(null);
        root.Detach();
        AddRootInternal(root);
        return root;
    }

    internal void AddRootInternal(Node root)
    {
        root.RootScene = this;
        RootList.Add(root);
        TreeChanges.Note();
    }

    /// <summary>The first active node with <paramref name="tag"/>, in tree order.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var root in RootList)
        {
            var found = FindWithTag(root, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a node by a path that starts with a root's name, such as "Root/panel/title".</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            if (root.Name == rootName)
            {
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static Node? FindWithTag(Node node, string tag)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return null;
        }

        if (node.Tag == tag)
        {
            return node;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i], tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal static void FindAllWithTag(Node node, string tag, List<Node> results)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return;
        }

        if (node.Tag == tag)
        {
            results.Add(node);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindAllWithTag(children[i], tag, results);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"Scene({Name})";
}
