namespace Platform;

/// <summary>A named set of root nodes, loaded with <see cref="SceneManager.Load"/>.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(SceneManager manager, string name)
    {
        Manager = manager;
        Name = name;
    }

    public string Name { get; }

    public EngineHost Engine => Manager.Engine;

    public SceneManager Manager { get; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>True once an unload of this scene has been requested.</summary>
    public bool Unloading { get; internal set; }

    /// <summary>True after it has been unloaded.</summary>
    public bool Unloaded { get; internal set; }

    internal List<Node> RootList => _roots;

    /// <summary>Makes a node at once, as a root or under parent (which must be in this scene).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        if (Unloaded)
        {
            throw new InvalidOperationException($"Scene {Name} is unloaded.");
        }

        if (parent is not null && parent.Scene != this)
        {
            throw new ArgumentException($"Parent {parent.Path} is in scene {parent.Scene.Name}, not {Name}.", nameof(parent));
        }

        var node = new Node(this, name, parent);
        (parent is null ? _roots : parent.ChildList).Add(node);
        if (parent is { Destroyed: true })
        {
            node.Destroy();
        }

        return node;
    }

    /// <summary>A live node by path from a root ("Root/Child"), or null.</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (!root.Destroyed && root.Name == rootName)
            {
                if (slash < 0)
                {
                    return root;
                }

                if (root.Find(path[(slash + 1)..]) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
