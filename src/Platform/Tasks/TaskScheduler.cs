namespace Platform;

/// <summary>
/// Runs frame-stepped tasks (iterators yielding <see cref="Wait"/>) and one-shot timers, both owned
/// by a component, in the task and timer phase of the frame (phase 4), in the order they started.
/// A task or timer ends when it finishes, on <see cref="Stop"/> or <see cref="StopAllTasks"/>, when
/// its owner is destroyed, when the owner's node becomes inactive in the hierarchy, or when the
/// owner's scene unloads. Storage is kept between frames, so a running task allocates nothing.
/// </summary>
public sealed class TaskScheduler
{
    private enum SlotState : byte
    {
        Free,
        Running,

        /// <summary>Ended but still listed in the run list; freed when the pass sweeps it.</summary>
        Ended,
    }

    private struct Slot
    {
        public SlotState State;
        public int Generation;
        public Component? Owner;
        public IEnumerator<Wait>? Routine;
        public Action? Callback;
        public Wait Wait;
        public double Remaining;
    }

    private readonly Time _time;
    private readonly List<int> _run = [];
    private readonly Stack<int> _free = new();
    private Slot[] _slots = new Slot[64];
    private int _used;
    private readonly List<int> _executing = [];

    internal TaskScheduler(Time time) => _time = time;

    /// <summary>Tasks and timers that have not ended.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Starts a task owned by a component. Its first step runs at once, inside this call; from then on
    /// it resumes in the task phase of later frames (never again in the frame's current task pass).
    /// Refused with a logged warning (returning an invalid handle) when the owner is destroyed or its
    /// node is inactive in the hierarchy.
    /// </summary>
    public TaskHandle StartTask(Component owner, IEnumerator<Wait> routine)
    {
        if (!CanOwn(owner, "task"))
        {
            routine.Dispose();
            return default;
        }

        var slot = Allocate(owner);
        _slots[slot].Routine = routine;
        var handle = new TaskHandle(slot, _slots[slot].Generation);
        if (Step(slot, handle.Generation))
        {
            _run.Add(slot);
        }
        else
        {
            End(slot);
            FreeSlot(slot);
        }

        return handle;
    }

    /// <summary>
    /// Calls back once after the given seconds on the given clock, in the task and timer phase; owned
    /// and ended like a task. The callback should be made once by the caller, not per call.
    /// </summary>
    public TaskHandle After(Component owner, double seconds, TimeKind clock, Action callback)
    {
        if (!CanOwn(owner, "timer"))
        {
            return default;
        }

        var slot = Allocate(owner);
        ref var s = ref _slots[slot];
        s.Callback = callback;
        SetWait(ref s, Wait.Seconds(seconds, clock));
        _run.Add(slot);
        return new TaskHandle(slot, s.Generation);
    }

    /// <summary>True while the task or timer of this handle has not ended.</summary>
    public bool IsRunning(TaskHandle handle) =>
        handle.IsValid && handle.Slot < _used && _slots[handle.Slot].Generation == handle.Generation
            && _slots[handle.Slot].State == SlotState.Running;

    /// <summary>Ends that task or timer at once; does nothing when it has already ended.</summary>
    public void Stop(TaskHandle handle)
    {
        if (IsRunning(handle))
        {
            End(handle.Slot);
        }
    }

    /// <summary>Ends every task and timer the owner has, at once.</summary>
    public void StopAllTasks(Component owner)
    {
        if (owner.TaskCount == 0)
        {
            return;
        }

        for (var i = 0; i < _used && owner.TaskCount > 0; i++)
        {
            if (_slots[i].State == SlotState.Running && _slots[i].Owner == owner)
            {
                End(i);
            }
        }
    }

    /// <summary>The task and timer pass of the frame.</summary>
    internal void Run()
    {
        var count = _run.Count;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var slot = _run[r];
            if (_slots[slot].State == SlotState.Running && Ready(slot))
            {
                Resume(slot);
            }

            if (_slots[slot].State == SlotState.Running)
            {
                _run[w++] = slot;
            }
            else
            {
                FreeSlot(slot);
            }
        }

        // Tasks started during the pass were appended behind; move them up behind the survivors.
        for (var r = count; r < _run.Count; r++)
        {
            _run[w++] = _run[r];
        }

        _run.RemoveRange(w, _run.Count - w);
    }

    private bool CanOwn(Component owner, string what)
    {
        if (owner.Node is null || owner.Destroyed || !owner.Node.ActiveInHierarchy)
        {
            Log.Warning($"A {what} on {owner}, which is destroyed or inactive, was not started.");
            return false;
        }

        return true;
    }

    private int Allocate(Component owner)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            slot = _used++;
        }

        ref var s = ref _slots[slot];
        s.State = SlotState.Running;
        s.Generation = s.Generation == int.MaxValue ? 1 : s.Generation + 1;
        s.Owner = owner;
        owner.TaskCount++;
        Count++;
        return slot;
    }

    private bool Ready(int slot)
    {
        ref var s = ref _slots[slot];
        switch (s.Wait.Kind)
        {
            case Wait.WaitKind.NextFrame:
                return true;
            case Wait.WaitKind.Until:
                try
                {
                    return s.Wait.Condition!();
                }
                catch (Exception e)
                {
                    Log.Error($"Wait condition of a task on {s.Owner} failed; the task ends: {e}");
                    End(slot);
                    return false;
                }

            default:
                if (s.Wait.Clock == TimeKind.Real)
                {
                    return _time.RealNow >= s.Remaining;
                }

                s.Remaining -= s.Wait.Clock == TimeKind.Game ? _time.GameDelta : _time.ScaledDelta;
                return s.Remaining <= 1e-9;
        }
    }

    private void Resume(int slot)
    {
        ref var s = ref _slots[slot];
        var generation = s.Generation;
        if (s.Callback is { } callback)
        {
            var owner = s.Owner;
            End(slot);
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"Timer on {owner} failed: {e}");
            }

            return;
        }

        if (!Step(slot, generation))
        {
            End(slot);
        }
    }

    /// <summary>Runs one step; true when the task goes on.</summary>
    private bool Step(int slot, int generation)
    {
        var routine = _slots[slot].Routine!;
        _executing.Add(slot);
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Task on {_slots[slot].Owner} failed: {e}");
            more = false;
        }
        finally
        {
            _executing.RemoveAt(_executing.Count - 1);
        }

        // The step may have stopped its own task or started others (which can grow the slot array).
        ref var s = ref _slots[slot];
        if (s.Generation != generation || s.State != SlotState.Running)
        {
            // Ended from inside its own step; the dispose was left for now.
            DisposeRoutine(routine);
            return false;
        }

        if (!more)
        {
            return false;
        }

        SetWait(ref s, routine.Current);
        return true;
    }

    private void SetWait(ref Slot s, Wait wait)
    {
        s.Wait = wait;
        s.Remaining = wait.Kind != Wait.WaitKind.Seconds ? 0
            : wait.Clock == TimeKind.Real ? _time.RealNow + wait.Duration
            : wait.Duration;
        if (wait.Kind == Wait.WaitKind.Until && wait.Condition is null)
        {
            s.Wait = Wait.NextFrame;
        }
    }

    /// <summary>Marks the slot ended; it is freed when the run list drops it.</summary>
    private void End(int slot)
    {
        ref var s = ref _slots[slot];
        var routine = s.Routine;
        s.Routine = null;
        Release(ref s);

        // A routine cannot be disposed while a step of it is on the stack; Step does it afterwards.
        if (routine is not null && !_executing.Contains(slot))
        {
            DisposeRoutine(routine);
        }
    }

    private static void DisposeRoutine(IEnumerator<Wait> routine)
    {
        try
        {
            routine.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"Ending a task failed: {e}");
        }
    }

    private void Release(ref Slot s)
    {
        if (s.State != SlotState.Running)
        {
            return;
        }

        s.State = SlotState.Ended;
        s.Callback = null;
        s.Owner!.TaskCount--;
        s.Owner = null;
        s.Wait = default;
        Count--;
    }

    private void FreeSlot(int slot)
    {
        ref var s = ref _slots[slot];
        s.State = SlotState.Free;
        _free.Push(slot);
    }
}
