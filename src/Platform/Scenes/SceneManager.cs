namespace Platform;

/// <summary>
/// The loaded scenes, in load order, and the frame lists of their components. Creations and
/// destructions requested during a frame take effect at the join points (frame phases 2 and 9).
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _scenes = [];
    private readonly List<Scene> _unloadRequests = [];
    private readonly List<Component> _createQueue = [];
    private readonly List<Component> _pendingJoin = [];
    private readonly List<Node> _pendingDestroy = [];
    private readonly List<Component> _unstarted = [];
    private readonly List<Component> _frame = [];
    private readonly List<Component> _late = [];
    private readonly List<Component> _timerPhase = [];
    private readonly Dictionary<Type, int> _findableStamps = [];
    private int _stampCounter;
    private int _sceneEpoch;
    private int _building;
    private bool _needsCompact;

    internal SceneManager(EngineHost engine) => Engine = engine;

    public EngineHost Engine { get; }

    /// <summary>Raised at the end-of-frame point for each scene about to unload, before its nodes are destroyed.</summary>
    public event Action<Scene>? Unloading;

    /// <summary>The loaded scenes in load order (a scene waiting to unload is still here).</summary>
    public IReadOnlyList<Scene> Loaded => _scenes;

    internal List<Scene> SceneList => _scenes;

    /// <summary>
    /// Loads a scene on top of the loaded ones and runs its builder at once. When the builder has
    /// finished, the created hooks of its components run in the order they were added, so a created
    /// hook can already find every object of the scene. The components join the frame at the next
    /// join point. Loading a name that is loaded (and not unloading) is refused with a logged error.
    /// </summary>
    /// <summary>Counts scene loads and unloads: it changes whenever the set of loaded scenes does.</summary>
    public int Epoch => _sceneEpoch;

    public Scene Load(string name, Action<Scene> build)
    {
        var existing = Get(name);
        if (existing is not null && !existing.Unloading)
        {
            Log.Error($"Scene {name} is already loaded.");
            return existing;
        }

        var scene = new Scene(this, name);
        _scenes.Add(scene);
        _sceneEpoch++;
        var start = _createQueue.Count;
        _building++;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {name} failed: {e}");
        }
        finally
        {
            _building--;
        }

        // Created hooks may add components of their own; those join the queue and run too.
        for (var i = start; i < _createQueue.Count; i++)
        {
            _createQueue[i].RunCreated();
        }

        _createQueue.RemoveRange(start, _createQueue.Count - start);
        return scene;
    }

    /// <summary>Asks for every loaded scene of that name to unload at the end of this frame (phase 9).</summary>
    public void Unload(string name)
    {
        var found = false;
        foreach (var scene in _scenes)
        {
            if (scene.Name == name && !scene.Unloading)
            {
                scene.Unloading = true;
                _unloadRequests.Add(scene);
                found = true;
            }
        }

        if (!found)
        {
            Log.Warning($"Unload of scene {name}, which is not loaded.");
        }
    }

    /// <summary>True while a scene of that name is loaded, including one waiting to unload this frame.</summary>
    public bool IsLoaded(string name) => Get(name) is not null;

    /// <summary>The newest loaded scene of that name, or null.</summary>
    public Scene? Get(string name)
    {
        for (var i = _scenes.Count - 1; i >= 0; i--)
        {
            if (_scenes[i].Name == name)
            {
                return _scenes[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The first component of type T (subclasses and interfaces too) that is enabled, not destroyed
    /// and on a node active in the hierarchy: scenes in load order, nodes in hierarchy order.
    /// </summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                if (FindIn<T>(root) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Adds to results every component FindFirst could return, in the same order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                CollectIn(root, results);
            }
        }
    }

    /// <summary>A live node by path from a root, searched in every scene in load order, or null.</summary>
    public Node? FindNode(string path)
    {
        foreach (var scene in _scenes)
        {
            if (scene.Find(path) is { } node)
            {
                return node;
            }
        }

        return null;
    }

    private static T? FindIn<T>(Node node)
        where T : class
    {
        if (node.Destroyed || !node.ActiveInHierarchy)
        {
            return null;
        }

        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].Enabled && !components[i].Destroyed)
            {
                return t;
            }
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindIn<T>(children[i]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectIn<T>(Node node, List<T> results)
        where T : class
    {
        if (node.Destroyed || !node.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in node.ComponentList)
        {
            if (c is T t && c.Enabled && !c.Destroyed)
            {
                results.Add(t);
            }
        }

        foreach (var child in node.ChildList)
        {
            CollectIn(child, results);
        }
    }

    /// <summary>
    /// A value that stays the same while no component of the class <paramref name="type"/> (or of a
    /// subclass) can have become findable by <see cref="FindFirst{T}"/> and no scene has loaded or
    /// unloaded: a caller that found none may keep that answer while the stamp holds. Any clock.
    /// </summary>
    public long FindableStamp(Type type)
    {
        if (!_findableStamps.TryGetValue(type, out var stamp))
        {
            stamp = ++_stampCounter;
            _findableStamps.Add(type, stamp);
        }

        return ((long)_sceneEpoch << 32) | (uint)stamp;
    }

    /// <summary>A component was added, enabled or shown: the stamps of its class and base classes move on.</summary>
    internal void NoteFindable(Component c)
    {
        if (_findableStamps.Count == 0)
        {
            return;
        }

        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            ref var stamp = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_findableStamps, t);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref stamp))
            {
                stamp = ++_stampCounter;
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        NoteFindable(c);
        _pendingJoin.Add(c);
        if (_building > 0)
        {
            _createQueue.Add(c);
        }
        else
        {
            c.RunCreated();
        }
    }

    internal void QueueDestroy(Node node) => _pendingDestroy.Add(node);

    /// <summary>Join point: new components join the frame lists, destroyed nodes run their last hooks and leave.</summary>
    internal void ApplyPending()
    {
        for (var i = 0; i < _pendingJoin.Count; i++)
        {
            var c = _pendingJoin[i];
            if (c.Destroyed || c.Joined)
            {
                continue;
            }

            c.Joined = true;
            _unstarted.Add(c);
            var (frame, late) = Hooks.For(c.GetType());
            if (frame)
            {
                _frame.Add(c);
            }

            if (late)
            {
                _late.Add(c);
            }

            if (c is ITimerPhase)
            {
                _timerPhase.Add(c);
            }
        }

        _pendingJoin.Clear();

        // Destroyed hooks may destroy more nodes; the loop takes those in the same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var node = _pendingDestroy[i];
            node.RunDestroyHooks();
            node.Detach();
            _needsCompact = true;
        }

        _pendingDestroy.Clear();
        if (_needsCompact)
        {
            _needsCompact = false;
            Compact(_unstarted);
            Compact(_frame);
            Compact(_late);
            Compact(_timerPhase);
        }
    }

    /// <summary>End-of-frame point: scenes asked to unload raise <see cref="Unloading"/>, then their nodes go.</summary>
    internal void ApplyUnloads()
    {
        for (var i = 0; i < _unloadRequests.Count; i++)
        {
            var scene = _unloadRequests[i];
            try
            {
                Unloading?.Invoke(scene);
            }
            catch (Exception e)
            {
                Log.Error($"Unloading handler of scene {scene.Name} failed: {e}");
            }

            var roots = scene.RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].Destroy();
            }

            ApplyPending();
            scene.Unloaded = true;
            _scenes.Remove(scene);
            _sceneEpoch++;
        }

        _unloadRequests.Clear();
    }

    internal void RunStarts()
    {
        var w = 0;
        var count = _unstarted.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _unstarted[i];
            if (c.Destroyed)
            {
                continue;
            }

            if (c.Shown)
            {
                c.Started = true;
                Hooks.Call(c, HookKind.Started);
            }
            else
            {
                _unstarted[w++] = c;
            }
        }

        _unstarted.RemoveRange(w, count - w);
    }

    internal void RunTimerPhase() => Run(_timerPhase, HookKind.TimerPhase);

    internal void RunFrame() => Run(_frame, HookKind.Frame);

    internal void RunLateFrame() => Run(_late, HookKind.LateFrame);

    private static void Run(List<Component> list, HookKind kind)
    {
        // The lists change only at join points, so walking them here is safe.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.Shown && !c.Destroyed)
            {
                Hooks.Call(c, kind);
            }
        }
    }

    private static void Compact(List<Component> list) => list.RemoveAll(static c => c.Destroyed);
}
