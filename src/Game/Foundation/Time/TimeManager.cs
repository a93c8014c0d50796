using System.Numerics;
using Game.Foundation.Core;
using Platform;
using Platform.Backend;
using Platform.Simulation;

namespace Game.Foundation.Time;

/// <summary>
/// The game clock: computes the game-time step <see cref="objTime"/> every frame, runs game-time and
/// real-time callbacks, freezes and restores registered bodies, particles and tweens, and turns the
/// back key into a pause toggle during a battle.
/// </summary>
public sealed class TimeManager : SingleTon<TimeManager>, ITimerPhase
{
    /// <summary>Name of the battle scene; the back key pauses only while it is loaded.</summary>
    public const string BattleSceneName = "Game";

    public float objTime;
    public bool IsPause;
    public Node? pauseUI;
    public readonly List<TimeCallBack> callbackList = new();
    public event Action<float>? addTimeCallBack;
    public float pow = 1f;

    internal readonly CustomList<InfoRigidbody2D> _rigidList = new();
    internal readonly CustomList<IPausableParticles> _particeList = new();

    /// <summary>The tweening facility's global time scale; the engine's tween runner plugs in here.</summary>
    public ITweenTimeScale? Tweens { get; set; }

    /// <summary>Whether a tutorial step holds game time (the tutorial's state is not NONE); the tutorial manager sets it.</summary>
    public Func<bool>? TutorialHoldsTime { get; set; }

    /// <summary>Whether a tutorial is running (its step index is not 0); the back key is ignored then. The tutorial manager sets it.</summary>
    public Func<bool>? TutorialRunning { get; set; }

    /// <summary>Whether the battle's result popup is shown; the back key is ignored then.</summary>
    public Func<bool>? ResultPopupShown { get; set; }

    /// <summary>Whether the battle is being left; game time holds and the back key is ignored until the main screen is back.</summary>
    public Func<bool>? BattleLeaving { get; set; }

    // Slots of timers that have run or been cancelled, handed out again by Invoke: a battle frame
    // with allies firing makes timers all the time.
    private readonly Stack<TimerSlot> _free = new();

    // Storage kept when the timer list or the pause list empties: what a battle reserved, at least 64.
    private int _timerRoom = 64;
    private int _particleRoom = 64;

    private bool _walking;
    private bool _cancelledInWalk;
    private bool _runningWalkMadeTimer;

    /// <summary>The live manager's game step, or the engine's frame step when there is none.</summary>
    public static float GetManageTime()
    {
        var tm = GetInstance;
        if (tm is not null)
        {
            return tm.objTime;
        }

        return GameHost.Engine?.Time.ScaledDelta ?? 0f;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Tweens ??= Engine.Tweens;
        Engine.Scenes.Unloading += OnSceneUnloading;
    }

    protected override void OnDestroyed()
    {
        Engine.Scenes.Unloading -= OnSceneUnloading;
    }

    /// <summary>Each frame, before other components' frame calls: the step, the back key, the timers.</summary>
    public void OnTimerPhase()
    {
        var leaving = BattleLeaving?.Invoke() ?? false;
        var held = IsPause || leaving || (TutorialHoldsTime?.Invoke() ?? false);
        objTime = held ? 0f : pow * (Time.SmoothDelta + Time.ScaledDelta) * 0.5f;
        Time.GameDelta = objTime;

        if (Input.KeyDown(Key.Escape) && !leaving && !(TutorialRunning?.Invoke() ?? false) && Engine.Scenes.IsLoaded(BattleSceneName))
        {
            if (ResultPopupShown?.Invoke() ?? false)
            {
                return;
            }

            IsPause = !IsPause;
            pauseUI?.SetActive(IsPause);
            if (IsPause)
            {
                PauseTime();
            }
            else
            {
                UnPauseTime();
            }
        }

        WalkTimers();
    }

    private void WalkTimers()
    {
        _walking = true;
        try
        {
            for (var i = 0; i < callbackList.Count; i++)
            {
                var t = callbackList[i].Slot!;
                if (t.Deferred || t.Cancelled)
                {
                    continue;
                }

                t.time += objTime;
                if (!(t.time > t.targetTime))
                {
                    continue;
                }

                // Off the list before the callback runs, so a throwing callback does not re-run every frame.
                callbackList.RemoveAt(i);
                i--;
                var callback = t.callback;
                _runningWalkMadeTimer = t.MadeDuringWalk;

                // Handed back before it runs: its handle is stale inside its own callback, and a timer
                // the callback makes may take the slot.
                Release(t);
                try
                {
                    callback?.Invoke();
                }
                catch (Exception e)
                {
                    Log.Error("timer callback " + NameOf(callback) + " failed: " + e);
                }
                finally
                {
                    _runningWalkMadeTimer = false;
                }

                if (Log.IsEnabled(LogLevel.Debug))
                {
                    Log.Debug("method Name : " + NameOf(callback));
                }
            }
        }
        finally
        {
            _walking = false;
            foreach (var t in callbackList)
            {
                t.Slot!.Deferred = false;
                t.Slot.MadeDuringWalk = false;
            }

            if (_cancelledInWalk)
            {
                _cancelledInWalk = false;
                RemoveWhere(null, cancelled: true);
            }
        }

        ShrinkTimers();
    }

    /// <summary>
    /// Makes room for <paramref name="timers"/> pending timers and <paramref name="particles"/>
    /// pause-list entries now, and keeps it: a battle's load calls it, so its busiest frames grow
    /// nothing.
    /// </summary>
    public void Reserve(int timers, int particles)
    {
        _timerRoom = Math.Max(_timerRoom, timers);
        _particleRoom = Math.Max(_particleRoom, particles);
        callbackList.EnsureCapacity(_timerRoom);
        _free.EnsureCapacity(_timerRoom);
        for (var slots = callbackList.Count + _free.Count; slots < _timerRoom; slots++)
        {
            _free.Push(new TimerSlot());
        }

        _particeList.list.EnsureCapacity(_particleRoom);
    }

    // Trimmed only when large: an emptied small list would regrow with the next timer.
    private void ShrinkTimers()
    {
        if (callbackList.Count == 0 && callbackList.Capacity > _timerRoom)
        {
            callbackList.Capacity = _timerRoom;
        }
    }

    private static string NameOf(Action? a) => a?.Method.Name ?? "null";

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="time"/> game seconds. A callback whose
    /// target is a component (or an explicit <paramref name="owner"/>) is cancelled when that
    /// component's scene unloads.
    /// </summary>
    public TimeCallBack Invoke(float time, Action callback, bool IsBonus = false, Component? owner = null)
    {
        var t = _free.Count > 0 ? _free.Pop() : new TimerSlot();
        t.targetTime = time;
        t.callback = callback;
        t.Manager = this;
        var ownerComponent = owner ?? callback.Target as Component;
        if (ownerComponent is not null && !ReferenceEquals(ownerComponent.Scene, Scene))
        {
            t.OwnerScene = ownerComponent.Scene;
        }

        if (_walking)
        {
            t.MadeDuringWalk = true;

            // A chain of zero-delay timers made inside one walk would never let the frame end.
            t.Deferred = _runningWalkMadeTimer;
        }

        var handle = new TimeCallBack(t);
        callbackList.Add(handle);
        if (IsBonus)
        {
            Log.Debug("This Bonus TIme");
            addTimeCallBack += t.AddTimeHandler;
            t.InBonusEvent = true;
        }

        return handle;
    }

    /// <summary>Cancels the timer; a handle whose timer has run or been cancelled already does nothing.</summary>
    public void CancelInvoke(TimeCallBack? handle)
    {
        if (handle is not { IsActive: true } item || !ReferenceEquals(item.Slot!.Manager, this))
        {
            return;
        }

        // Taking it out while the walk runs would shift the later timers under the walk's index,
        // and the next one would lose its step this frame: it is marked and leaves after the walk.
        if (_walking)
        {
            if (!callbackList.Contains(item))
            {
                return;
            }

            item.Slot.Cancelled = true;
            _cancelledInWalk = true;
            item.Slot.LeaveBonus();
            return;
        }

        if (!callbackList.Remove(item))
        {
            return;
        }

        Release(item.Slot);
        ShrinkTimers();
    }

    internal void RemoveBonus(Action<float> handler) => addTimeCallBack -= handler;

    private void Release(TimerSlot slot)
    {
        slot.Recycle();
        _free.Push(slot);
    }

    // Takes out, in order, the timers cancelled during a walk or those owned by a scene, and hands them back.
    private void RemoveWhere(Scene? owner, bool cancelled)
    {
        var kept = 0;
        for (var i = 0; i < callbackList.Count; i++)
        {
            var h = callbackList[i];
            var slot = h.Slot!;
            if (cancelled ? slot.Cancelled : ReferenceEquals(slot.OwnerScene, owner))
            {
                Release(slot);
                continue;
            }

            callbackList[kept++] = h;
        }

        callbackList.RemoveRange(kept, callbackList.Count - kept);
    }

    public void BonusAddTime(float f)
    {
        try
        {
            addTimeCallBack?.Invoke(f);
        }
        catch (Exception e)
        {
            Log.Debug("bonus time failed: " + e.Message);
        }
    }

    /// <summary>Runs <paramref name="callback"/> once after real seconds; pause, tutorial and time scale do not delay it.</summary>
    public TaskHandle RealTimeInvoke(float time, Action callback) => StartTask(RealTimeRoutine(time, callback));

    private static IEnumerator<Wait> RealTimeRoutine(float time, Action callback)
    {
        yield return Wait.RealSeconds(time);
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error("real-time callback " + callback.Method.Name + " failed: " + e);
        }
    }

    public void AddRigidbody(IPausableBody body) => _rigidList.Add(new InfoRigidbody2D(body));

    public void RemoveRigidbody(IPausableBody body)
    {
        try
        {
            var list = _rigidList.list;
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i]._rigid, body))
                {
                    list.RemoveAt(i);
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Debug("removing a body failed: " + e.Message);
        }
    }

    public void AddParitcle(IPausableParticles particle) => _particeList.Add(particle);

    public void RemoveParticle(IPausableParticles particle)
    {
        try
        {
            if (particle.IsPlaying)
            {
                return;
            }

            _particeList.Remove(particle);
            // Trimmed only when large: an emptied small list regrows on the next hit's effect.
            if (_particeList.list.Count == 0 && _particeList.list.Capacity > _particleRoom)
            {
                _particeList.list.Capacity = _particleRoom;
            }
        }
        catch (Exception e)
        {
            Log.Debug("removing a particle system failed: " + e.Message);
        }
    }

    public void PauseTime()
    {
        IsPause = true;
        FreezeBodies();
        foreach (var p in _particeList.list)
        {
            p.Pause();
        }

        SetTweenScale(0f);
    }

    public void UnPauseTime()
    {
        IsPause = false;
        var list = _rigidList.list;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            s._rigid.Simulated = true;
            if (s.Frozen)
            {
                s._rigid.LinearVelocity = new Vector2(s.velocity.X, s.velocity.Y);
                s._rigid.AngularVelocity = s.angular;
                s.Frozen = false;
                list[i] = s;
            }
        }

        foreach (var p in _particeList.list)
        {
            p.Play();
        }

        SetTweenScale(1f);
    }

    public void GameWinPasue()
    {
        IsPause = true;
        FreezeBodies();
        ForgetBodies();
        foreach (var p in _particeList.list)
        {
            p.Stop();
        }

        _particeList.Clear();
        SetTweenScale(0f);
    }

    public void GameLosePasue() => PauseTime();

    public void Clear()
    {
        ForgetBodies();
        _particeList.Clear();
        SetTweenScale(1f);
        IsPause = false;
    }

    /// <summary>The speed-up switch: the engine's time scale becomes 1.5 or 1.</summary>
    public void SetTimeScale(bool IsToggle) => Time.Scale = IsToggle ? 1.5f : 1f;

    public void OpenPopup()
    {
        if (TutorialRunning?.Invoke() ?? false)
        {
            return;
        }

        pauseUI?.SetActive(true);
        PauseTime();
    }

    public float GetDeltaTime() => (Time.SmoothDelta + Time.ScaledDelta) * 0.5f;

    // Nothing would ever switch a forgotten body back on: a pooled bomb frozen at a win, revive or
    // restart would be a dud when it is thrown again.
    private void ForgetBodies()
    {
        var list = _rigidList.list;
        for (var i = 0; i < list.Count; i++)
        {
            list[i]._rigid.Simulated = true;
        }

        _rigidList.Clear();
    }

    private void FreezeBodies()
    {
        var list = _rigidList.list;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Frozen)
            {
                s = new InfoRigidbody2D(s._rigid) { Frozen = true };
                list[i] = s;
            }

            s._rigid.Simulated = false;
            s._rigid.LinearVelocity = Vector2.Zero;
            s._rigid.AngularVelocity = 0f;
        }
    }

    private void SetTweenScale(float scale)
    {
        if (Tweens is not null)
        {
            Tweens.GlobalTimeScale = scale;
        }
    }

    private void OnSceneUnloading(Scene scene) => RemoveWhere(scene, cancelled: false);
}
