using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Behaviour on a node. The engine calls the hooks in this order: created (once), shown and hidden
/// (each time the component becomes active or inactive: enabled and its node active in the
/// hierarchy), started (once, before its first frame call), the frame and late-frame calls (every
/// frame while active), destroyed (once). The hooks have empty bodies; overriding ones need not
/// call the base. An exception in a hook is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Shown;
    internal bool Started;
    internal bool Joined;
    internal bool DestroyHooksRun;

    /// <summary>Tasks and timers owned by this component that have not ended.</summary>
    internal int TaskCount;

    /// <summary>The node this component is on; set when it is added.</summary>
    public Node Node { get; internal set; } = null!;

    public Transform Transform => Node.Transform;

    public Scene Scene => Node.Scene;

    public EngineHost Engine => Node.Scene.Engine;

    /// <summary>The frame's clocks.</summary>
    public Time Time => Engine.Time;

    /// <summary>This frame's input.</summary>
    public Input Input => Engine.Input;

    /// <summary>
    /// Disabled components get no frame calls and no messages; shown/hidden hooks follow the change.
    /// Their tasks go on.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshShown();
        }
    }

    /// <summary>True from the moment its node is destroyed.</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>Enabled, not destroyed, and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Node is { ActiveInHierarchy: true };

    /// <summary>Starts a task owned by this component; see <see cref="TaskScheduler.StartTask"/>.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine) => Engine.Tasks.StartTask(this, routine);

    /// <summary>Stops every task and timer this component owns.</summary>
    public void StopAllTasks() => Engine.Tasks.StopAllTasks(this);

    /// <summary>Once, when added to a node (after the whole builder when added inside a scene builder).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes active (enabled and its node active in the hierarchy), at once.</summary>
    protected internal virtual void OnShown()
    {
    }

    /// <summary>Each time the component stops being active, at once; also before destruction.</summary>
    protected internal virtual void OnHidden()
    {
    }

    /// <summary>Once, in the start phase of the first frame in which it is joined and active.</summary>
    protected internal virtual void OnStarted()
    {
    }

    /// <summary>Every frame while active, after tasks and timers; use <see cref="Time"/> for the step.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every frame while active, after the frame calls and physics.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Once, at the join point after its node was destroyed or its scene unloaded.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    internal void RunCreated()
    {
        if (Created || Destroyed)
        {
            return;
        }

        Created = true;
        Hooks.Call(this, HookKind.Created);
        RefreshShown();
    }

    internal void RefreshShown()
    {
        var findable = _enabled && !Destroyed && Node.ActiveInHierarchy;
        if (findable && !Shown)
        {
            Node.Scene.Manager.NoteFindable(this);
        }

        var now = Created && findable;
        if (now == Shown)
        {
            return;
        }

        Shown = now;
        Hooks.Call(this, now ? HookKind.Shown : HookKind.Hidden);
    }

    internal void RunDestroyHooks()
    {
        if (DestroyHooksRun)
        {
            return;
        }

        DestroyHooksRun = true;
        if (Shown)
        {
            Shown = false;
            Hooks.Call(this, HookKind.Hidden);
        }

        if (Created)
        {
            Hooks.Call(this, HookKind.Destroyed);
        }
    }

    public override string ToString() => Node is null ? GetType().Name : $"{GetType().Name} on {Node.Path}";
}

internal enum HookKind
{
    Created,
    Shown,
    Hidden,
    Started,
    Frame,
    LateFrame,
    Destroyed,
    TimerPhase,
}

/// <summary>Calls hooks with the error guard, and knows which hooks a type overrides.</summary>
internal static class Hooks
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Late)> Overrides = new();

    public static void Call(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Created: c.OnCreated(); break;
                case HookKind.Shown: c.OnShown(); break;
                case HookKind.Hidden: c.OnHidden(); break;
                case HookKind.Started: c.OnStarted(); break;
                case HookKind.Frame: c.OnFrame(); break;
                case HookKind.LateFrame: c.OnLateFrame(); break;
                case HookKind.Destroyed: c.OnDestroyed(); break;
                case HookKind.TimerPhase: ((ITimerPhase)c).OnTimerPhase(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{kind} hook of {c} failed: {e}");
        }
    }

    /// <summary>Components that leave a hook empty are kept out of that hook's frame list.</summary>
    public static (bool Frame, bool Late) For(Type type) => Overrides.GetOrAdd(type, static t => (
        Declares(t, nameof(Component.OnFrame)),
        Declares(t, nameof(Component.OnLateFrame))));

    private static bool Declares(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType
            != typeof(Component);
}

/// <summary>
/// A component that implements this is called in the task and timer phase of every frame while it
/// is active and started, before the engine's timers and tasks: the place for the game's own clock
/// (set <see cref="Time.GameDelta"/> there) and timer walk.
/// </summary>
public interface ITimerPhase
{
    /// <summary>Each frame, at the start of the task and timer phase, after the start hooks.</summary>
    void OnTimerPhase();
}
