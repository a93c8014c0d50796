namespace Platform;

/// <summary>
/// One object of a scene: a place in the hierarchy, a transform, activity, drawing order and a list
/// of components. Made by <see cref="Scene.CreateNode"/> or <see cref="CreateChild"/>.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];

    internal Node(Scene scene, string name, Node? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
        Transform = new Transform(this);
        ActiveInHierarchy = parent is null || parent.ActiveInHierarchy;
    }

    public string Name { get; set; }

    /// <summary>A free label the game matches on (for example "Out").</summary>
    public string Tag { get; set; } = "";

    public Scene Scene { get; }

    public EngineHost Engine => Scene.Engine;

    public Node? Parent { get; private set; }

    public Transform Transform { get; }

    /// <summary>Set by <see cref="SetActive"/>.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set at once by <see cref="Destroy"/>; the node gets no more calls from then on.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>Drawing layer; lower layers draw first.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Drawing order within a layer; lower orders draw first.</summary>
    public int SortingOrder { get; set; }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    internal List<Node> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>Names from the scene root down, joined by "/".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public Node GetChild(int index) => _children[index];

    /// <summary>Makes a child node at once; its components join the frame at the next join point.</summary>
    public Node CreateChild(string name) => Scene.CreateNode(name, this);

    /// <summary>A descendant by relative path ("A/B"), or null.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>The first live child of that name, or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (!child.Destroyed && child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds a component. Its created hook runs at once (or, inside a scene builder, when the builder
    /// has finished), then its shown hook if the node is active; it joins the frame at the next join point.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.Node is not null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} already belongs to {component.Node.Path}.");
        }

        component.Node = this;
        _components.Add(component);
        if (Destroyed)
        {
            component.Destroyed = true;
            Log.Error($"Component {component.GetType().Name} added to destroyed node {Path}; it will never run.");
            return component;
        }

        Scene.Manager.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T (including subclasses) that is not destroyed, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Adds to results every live component of type T on this node.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Shows or hides the node. Shown and hidden hooks run at once for every component whose state
    /// changes (parents first); becoming inactive in the hierarchy ends the tasks and timers they own.
    /// </summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active || Destroyed)
        {
            return;
        }

        ActiveSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Moves the node under another parent of the same scene (null: a root), keeping its local
    /// transform. Refused with a logged error when it would make a cycle.
    /// </summary>
    public void SetParent(Node? parent) => SetParent(parent, -1);

    /// <summary>
    /// As <see cref="SetParent(Node?)"/>, placed at a sibling index (clamped; negative: last). Moving
    /// under the same parent only changes the place among the siblings.
    /// </summary>
    public void SetParent(Node? parent, int siblingIndex)
    {
        if (Destroyed)
        {
            return;
        }

        if (parent == Parent)
        {
            SetSiblingIndex(siblingIndex < 0 ? int.MaxValue : siblingIndex);
            return;
        }

        if (parent is not null && (parent.Scene != Scene || parent.IsSelfOrDescendantOf(this) || parent.Destroyed))
        {
            Log.Error($"Cannot move {Path} under {parent.Path}.");
            return;
        }

        (Parent is null ? Scene.RootList : Parent._children).Remove(this);
        Parent = parent;
        var list = parent is null ? Scene.RootList : parent._children;
        list.Insert(siblingIndex < 0 ? list.Count : Math.Min(siblingIndex, list.Count), this);
        Transform.MarkDirty(force: true);
        RefreshActive();
    }

    /// <summary>The node's place among its siblings (the roots of its scene at the top).</summary>
    public int SiblingIndex => (Parent is null ? Scene.RootList : Parent._children).IndexOf(this);

    /// <summary>
    /// Moves the node to a place among its siblings (clamped to the ends); later siblings draw over
    /// earlier ones and are found first by the pointer.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Scene.RootList : Parent._children;
        var at = list.IndexOf(this);
        if (at < 0)
        {
            return;
        }

        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == at)
        {
            return;
        }

        list.RemoveAt(at);
        list.Insert(index, this);
    }

    /// <summary>First among its siblings: drawn under them.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Last among its siblings: drawn over them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Destroys the node and its subtree: they are marked destroyed and stop receiving calls at once,
    /// their tasks and timers end at once; hidden and destroyed hooks run, and the nodes leave the
    /// hierarchy, at the next join point of the frame.
    /// </summary>
    public void Destroy()
    {
        if (Destroyed)
        {
            return;
        }

        MarkDestroyed();
        Scene.Manager.QueueDestroy(this);
    }

    internal bool IsSelfOrDescendantOf(Node other)
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n == other)
            {
                return true;
            }
        }

        return false;
    }

    private void MarkDestroyed()
    {
        Destroyed = true;
        var tasks = Engine.Tasks;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c.Destroyed = true;
            tasks.StopAllTasks(c);
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDestroyed();
        }
    }

    internal void RunDestroyHooks()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RunDestroyHooks();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RunDestroyHooks();
        }
    }

    internal void Detach()
    {
        (Parent is null ? Scene.RootList : Parent._children).Remove(this);
    }

    private void RefreshActive()
    {
        var now = ActiveSelf && (Parent is null || Parent.ActiveInHierarchy) && !Destroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (!now)
        {
            var tasks = Engine.Tasks;
            for (var i = 0; i < _components.Count; i++)
            {
                tasks.StopAllTasks(_components[i]);
            }
        }

        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshShown();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    public override string ToString() => Path;
}
