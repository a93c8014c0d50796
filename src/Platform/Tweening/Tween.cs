/*
 * Runs tweens and sequences of tweens, where the value shown is worked out from a time on the
 * tween's own clock. RenderLeaf drives a single tween: Begin fixes the start and end values once,
 * Locate turns time into a loop and a fraction, and Apply eases that fraction and writes the
 * value. RenderSequence does the same for a play head, which MoveHead carries across the children,
 * calling RenderLeaf on each with its local time. Callbacks can end a tween at almost any step, so
 * State is checked again after calls that may run them. End retires the object and raises
 * Generation, which makes old handles stale, and Reset prepares it for reuse.
 */
using System.Numerics;
using Platform.Backend;

namespace Platform.Tweening;

internal enum TweenState : byte
{
    Free,
    Active,

    /// <summary>Ended but still listed; given back to the pool at the next sweep.</summary>
    Ended,
}

/// <summary>
/// Chooses how values are packed into a Vector4: a float in X, a vector in X and Y, a colour in all
/// four. None means there is no value to read at the start.
/// </summary>
internal enum ValueKind : byte
{
    None,
    Float,
    Vector2,
    Color,
}

/// <summary>
/// The path from From to To. Lerp and Jump finish on To, while Punch and Shake swing around From
/// and come back to it, ignoring To.
/// </summary>
internal enum Curve : byte
{
    Lerp,
    Punch,
    Shake,
    Jump,
}

/// <summary>
/// Where Read and Write find the value. Delegate goes through the getter and setter that match
/// Kind; the others use Transform, which must then be set.
/// </summary>
internal enum Accessor : byte
{
    Delegate,
    Position,
    LocalPosition,
    PositionX,
    PositionY,
    LocalPositionX,
    LocalPositionY,
    Rotation,
    LocalRotation,
    LocalScale,
}

/// <summary>Which callbacks a render may run.</summary>
internal enum Calls : byte
{
    All,

    /// <summary>Everything but the per-loop callback (a jump to the end, or a sequence going back).</summary>
    NoSteps,

    /// <summary>None at all (the inside of a sequence that is being completed at once).</summary>
    None,
}

/// <summary>
/// One pooled tween or sequence. Its time is the seconds since it was made on its clock, delay
/// included; everything it shows is a function of that time, so a sequence can move it back and forth.
/// </summary>
internal sealed class Tween
{
    internal readonly TweenRunner Runner;
    /// <summary>
    /// Raised each time the tween ends and left alone by Reset, so a handle to an earlier use of
    /// this object cannot match a later one.
    /// </summary>
    internal int Generation;
    internal TweenState State;
    internal Node Owner = null!;
    internal Tween? Parent;
    internal bool IsSequence;
    internal bool IsCallback;

    internal float Delay;
    internal float Duration;
    /// <summary>
    /// Negative means endless; otherwise at least 1 when set through a handle.
    /// </summary>
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal TimeKind Clock = TimeKind.Scaled;
    internal bool Paused;
    internal bool KillOnHide;
    internal bool Started;
    /// <summary>
    /// Set before OnComplete is called, or in its place when callbacks are off, so it runs at most
    /// once even if the tween is rendered at its end again.
    /// </summary>
    internal bool CompleteFired;
    internal bool Completing;
    internal double Elapsed;
    /// <summary>
    /// How many loop ends have been accounted for, so a large time step can catch up on the missed
    /// OnStepComplete calls.
    /// </summary>
    internal int StepsDone;

    internal ValueKind Kind;
    internal Curve Curve;
    internal Accessor Accessor;
    internal Transform? Transform;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector2>? GetVector;
    internal Action<Vector2>? SetVector;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;
    /// <summary>
    /// Filled in by Begin. Colour channels are held as 0 to 255 floats and rounded only when
    /// written.
    /// </summary>
    internal Vector4 From;
    internal Vector4 To;
    internal Vector4 FromValue;
    internal bool HasFrom;
    internal bool Relative;
    internal RotateMode RotateMode = RotateMode.Exact;
    /// <summary>
    /// Punch uses both axes as its direction and size; Shake takes X alone as its strength.
    /// </summary>
    internal Vector2 Amplitude;
    /// <summary>
    /// Peak height of each jump, added to Y.
    /// </summary>
    internal float Power;
    /// <summary>
    /// Full swings for Punch, hops for Jump, but points per second for Shake.
    /// </summary>
    internal int Count;
    /// <summary>
    /// Largest deviation, in degrees, from a straight reversal between shake points.
    /// </summary>
    internal float Randomness;
    /// <summary>
    /// Scales the swings of a punch that go against Amplitude; 0 removes them and 1 keeps them at
    /// full size.
    /// </summary>
    internal float Elasticity;
    internal bool FadeOut;
    /// <summary>
    /// Kept across reuse and may be longer than needed; PointCount tells how many entries are
    /// valid.
    /// </summary>
    internal Vector2[]? Points;
    internal int PointCount;

    internal object? KeyTarget;
    internal TweenChannels Channels;
    internal bool Replace;
    internal bool Linked;
    internal Tween? NextOnTarget;
    internal Tween? PrevOnTarget;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    internal List<Tween>? Children;
    /// <summary>
    /// Start of the part placed last, which is where Join puts the next one.
    /// </summary>
    internal float LastStart;
    /// <summary>
    /// Position on the sequence's line after easing, in seconds. It is -1 before a fresh pass, so
    /// that entries at 0 count as not yet reached.
    /// </summary>
    internal double Head;
    /// <summary>
    /// Index of the loop the play head is in; it trails the loop from Locate until RenderSequence
    /// has played out the passes between.
    /// </summary>
    internal int Pass;
    internal float StartAt;
    /// <summary>
    /// Local time of the last render inside a sequence. Real local times are never negative, so -1
    /// forces the next render.
    /// </summary>
    internal double LastLocal = -1;

    internal Tween(TweenRunner runner) => Runner = runner;

    internal Tween Root => Parent ?? this;

    /// <summary>Delay plus every loop; only meaningful for finite loops (the inside of a sequence).</summary>
    internal double FullLength => Delay + ((double)Duration * Math.Max(Loops, 1));

    /// <summary>
    /// Both checks matter: the generation rejects a reused object, and the state rejects one that
    /// has ended.
    /// </summary>
    internal bool IsLive(int generation) => Generation == generation && State == TweenState.Active;

    /// <summary>Puts a tween (not a sequence) at the given time; true when it has reached its end.</summary>
    internal bool RenderLeaf(double time, bool forward, Calls calls)
    {
        if (time < Delay)
        {
            // Only a sequence going back reaches here after the start; it wants the start value back.
            if (Started && !forward)
            {
                Apply(0, 0.0);
            }

            return false;
        }

        if (!Started)
        {
            Begin(calls);
            // Claiming the target or running OnStart may have ended this tween, and then nothing
            // more may be written.
            if (State != TweenState.Active)
            {
                return false;
            }
        }

        Locate(time - Delay, out var loop, out var t, out var done);
        Apply(loop, t);
        return AfterRender(loop, done, forward, calls);
    }

    /// <summary>Puts a sequence at the given time; true when it has reached its end.</summary>
    internal bool RenderSequence(double time, Calls calls)
    {
        if (time < Delay)
        {
            return false;
        }

        if (!Started)
        {
            // Callbacks run when their start lies strictly after the old head, so starting from -1
            // lets those at 0 run.
            Head = -1;
            Begin(calls);
            if (State != TweenState.Active)
            {
                return false;
            }
        }

        // A jump to the end moves the parts silently, while the sequence's own OnUpdate still runs
        // in AfterRender.
        var inner = calls == Calls.All ? Calls.All : Calls.None;
        Locate(time - Delay, out var loop, out var t, out var done);
        // Each pass skipped by a long step is played to its end first, so no part or callback is
        // missed. Going from pass 0 to pass 2 finishes passes 0 and 1 here, then the head moves
        // into pass 2 below.
        while (Pass < loop)
        {
            MoveHead(PassBackward(Pass) ? 0 : Duration, inner);
            if (State != TweenState.Active)
            {
                return false;
            }

            StepsDone++;
            if (calls == Calls.All && !Invoke(OnStepComplete))
            {
                return false;
            }

            Pass++;
            if (LoopType == LoopType.Restart)
            {
                // Rewinds silently so the parts show their start values again. They keep the From
                // and To fixed on the first pass, because Started stays set.
                MoveHead(0, Calls.None);
                if (State != TweenState.Active)
                {
                    return false;
                }

                // A fresh pass: every entry is reached again and callbacks at 0 run again.
                Head = -1;
                foreach (var child in Children!)
                {
                    // Without this a part of no length, whose local time is 0 both before and
                    // after the rewind, would be taken as unchanged and skipped.
                    child.LastLocal = -1;
                }
            }
        }

        var backward = PassBackward(loop);
        // The ease bends the whole line, not each part. With a length of 4 and a linear ease, t =
        // 0.25 puts the head at 1 going forward and at 3 on a backward pass.
        MoveHead(Duration * Easing.Evaluate(Ease, (float)(backward ? 1 - t : t)), inner);
        if (State != TweenState.Active)
        {
            return false;
        }

        return AfterRender(loop, done, true, calls);
    }

    /// <summary>Jumps to the end (of the current loop, for endless loops), runs OnComplete once and ends.</summary>
    internal void CompleteNow(bool runCallback = true)
    {
        // A callback run by the jump to the end may ask for it again; the first request finishes it.
        if (State != TweenState.Active || Parent is not null || Completing)
        {
            return;
        }

        Completing = true;
        if (Owner.Destroyed)
        {
            // With the owner gone no value is written and OnComplete does not run, but OnKill
            // still does.
            End();
            return;
        }

        if (Loops < 0 && Duration > 0f)
        {
            // Endless: the loop now running becomes the last one.
            var p = Math.Max(0.0, Elapsed - Delay);
            // With a duration of 2 and 5 seconds run after the delay, floor(2.5) + 1 gives 3
            // loops, so the end is at 6 seconds.
            Loops = (int)Math.Min(Math.Floor(p / Duration) + 1, int.MaxValue);
        }

        Elapsed = Delay + ((double)Duration * Math.Max(Loops, 1));
        var calls = runCallback ? Calls.NoSteps : Calls.None;
        if (IsSequence)
        {
            RenderSequence(Elapsed, calls);
        }
        else
        {
            RenderLeaf(Elapsed, true, calls);
        }

        // A callback during the jump may already have ended it.
        if (State == TweenState.Active)
        {
            if (!runCallback)
            {
                // Makes Finish pass over OnComplete and go straight to End.
                CompleteFired = true;
            }

            Finish();
        }
    }

    internal void Finish()
    {
        if (!CompleteFired)
        {
            CompleteFired = true;
            if (!Invoke(OnComplete))
            {
                // The callback ended the tween itself, so End and OnKill have already been dealt
                // with.
                return;
            }
        }

        End();
    }

    /// <summary>Ends at once (the handle goes stale), then runs OnKill; a sequence ends its parts with it.</summary>
    internal void End()
    {
        if (State != TweenState.Active)
        {
            return;
        }

        // State and Generation change before any callback runs, so a callback that tries to end or
        // change this tween through its handle finds it stale.
        State = TweenState.Ended;
        unchecked
        {
            Generation++;
        }

        Runner.OnEnded(this);
        if (Children is not null)
        {
            foreach (var child in Children)
            {
                if (child.State == TweenState.Active)
                {
                    // Parts are retired directly rather than through their own End, so
                    // Runner.OnEnded is called for the sequence alone.
                    child.State = TweenState.Ended;
                    unchecked
                    {
                        child.Generation++;
                    }

                    child.Invoke(child.OnKill);
                }
            }
        }

        Invoke(OnKill);
    }

    /// <summary>Runs a callback; false when the tween (or its sequence) ended inside it.</summary>
    internal bool Invoke(Action? action)
    {
        if (action is null)
        {
            return true;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            // A failing callback is logged and counts as having run; the tween goes on.
            Log.Error($"A tween callback on {Owner} failed: {e}");
        }

        // Looks at the sequence for a nested tween, since that is what a callback can end.
        return Root.State == TweenState.Active;
    }

    /// <summary>
    /// Generation is left out on purpose of stale handles, and the Points array and Children list
    /// are kept for the next use.
    /// </summary>
    internal void Reset()
    {
        State = TweenState.Free;
        Owner = null!;
        Parent = null;
        IsSequence = false;
        IsCallback = false;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Clock = TimeKind.Scaled;
        Paused = false;
        KillOnHide = false;
        Started = false;
        CompleteFired = false;
        Completing = false;
        Elapsed = 0;
        StepsDone = 0;
        Kind = ValueKind.None;
        Curve = Curve.Lerp;
        Accessor = Accessor.Delegate;
        Transform = null;
        GetFloat = null;
        SetFloat = null;
        GetVector = null;
        SetVector = null;
        GetColor = null;
        SetColor = null;
        From = To = FromValue = default;
        HasFrom = false;
        Relative = false;
        RotateMode = RotateMode.Exact;
        Amplitude = default;
        Power = 0f;
        Count = 0;
        Randomness = 0f;
        Elasticity = 0f;
        FadeOut = false;
        PointCount = 0;
        KeyTarget = null;
        Channels = TweenChannels.None;
        Replace = false;
        Linked = false;
        NextOnTarget = PrevOnTarget = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Children?.Clear();
        LastStart = 0f;
        Head = 0;
        Pass = 0;
        StartAt = 0f;
        LastLocal = -1;
    }

    /// <summary>
    /// Passes count from 0, so in a yoyo 0 and 2 run forward and 1 and 3 run back.
    /// </summary>
    private bool PassBackward(int pass) => LoopType == LoopType.Yoyo && (pass & 1) == 1;

    private bool AfterRender(int loop, bool done, bool forward, Calls calls)
    {
        if (calls != Calls.None && !Invoke(OnUpdate))
        {
            return false;
        }

        // A loop index equals the number of loops finished before it; at the end the last loop
        // counts too. With 3 loops, the middle of loop 2 gives 2 and the end gives 3.
        var steps = done ? Math.Max(Loops, 1) : loop;
        if (forward && calls == Calls.All)
        {
            while (StepsDone < steps)
            {
                StepsDone++;
                if (!Invoke(OnStepComplete))
                {
                    return false;
                }
            }
        }
        else
        {
            // Jumps and backward moves set the count without callbacks, so a later forward move
            // reports from the right place.
            StepsDone = steps;
        }

        return done;
    }

    private void Begin(Calls calls)
    {
        // Set first, so a callback that completes the tween from inside this method does not begin
        // it a second time.
        Started = true;
        if (Loops < 0 && Duration <= 0f)
        {
            Log.Warning($"An endless tween of no length on {Owner} runs once.");
            Loops = 1;
        }

        // Parts of a sequence do not claim their targets. The claim comes before the start value
        // is read, so anything it changes is seen by Read.
        if (Parent is null && Replace && KeyTarget is not null && Channels != TweenChannels.None)
        {
            Runner.ClaimTarget(this);
            if (State != TweenState.Active)
            {
                return;
            }
        }

        if (Kind != ValueKind.None)
        {
            From = HasFrom ? FromValue : Read();
            if (Relative)
            {
                To += From;
            }
            else if (RotateMode == RotateMode.Shortest)
            {
                // Turns at most half a circle: from 350 to 10 the remainder is -340, which becomes
                // 20, so To is 370 and the value passes through 360 instead of going back.
                var turn = (To.X - From.X) % 360f;
                turn = turn > 180f ? turn - 360f : turn < -180f ? turn + 360f : turn;
                To = From + new Vector4(turn, 0f, 0f, 0f);
            }

            if (Curve == Curve.Shake)
            {
                MakeShakePoints();
            }
        }

        if (calls != Calls.None)
        {
            // The result is not needed here because the callers check State themselves.
            Invoke(OnStart);
        }
    }

    private void Locate(double p, out int loop, out double t, out bool done)
    {
        // A tween of no length is at its end as soon as it starts, on its last loop; this also
        // avoids dividing by zero.
        if (Duration <= 0f)
        {
            loop = Math.Max(Loops, 1) - 1;
            t = 1;
            done = true;
            return;
        }

        var n = Math.Floor(p / Duration);
        // The exact end belongs to the last loop at t = 1, not to a new one. With a duration of 2
        // and 3 loops, p = 5 gives loop 2 at 0.5, and p = 6 gives loop 2 at 1, done.
        if (Loops > 0 && n >= Loops)
        {
            loop = Loops - 1;
            t = 1;
            done = true;
            return;
        }

        // The cap keeps the cast in range on very long endless runs; t is taken from the uncapped
        // n.
        loop = (int)Math.Min(n, int.MaxValue - 1);
        t = (p - (n * Duration)) / Duration;
        done = false;
    }

    private void Apply(int loop, double t)
    {
        // A backward pass mirrors the time before easing, so it retraces the forward motion
        // exactly.
        var e = Easing.Evaluate(Ease, (float)(PassBackward(loop) ? 1 - t : t));
        Write(ValueAt(e));
    }

    private Vector4 ValueAt(float e)
    {
        switch (Curve)
        {
            case Curve.Punch:
            {
                // The sine is damped by 1 - e and so ends on From. With Count 1, e = 0.25 gives
                // 0.75 of Amplitude, and e = 0.75 gives -0.25 times Elasticity.
                var wave = MathF.Sin(2f * MathF.PI * Math.Max(Count, 1) * e);
                wave = wave < 0f ? wave * Elasticity : wave;
                return From + new Vector4(Amplitude * (wave * (1f - e)), 0f, 0f);
            }

            case Curve.Shake:
                return From + new Vector4(ShakeOffset(e), 0f, 0f);
            case Curve.Jump:
            {
                if (e >= 1f)
                {
                    return To;
                }

                var jumps = Math.Max(Count, 1);
                var u = e * jumps;
                // Fraction within the current hop, whose height 4f(1 - f) peaks at 1 halfway. With
                // 2 hops, e = 0.25 gives f = 0.5, the top of the first. The minimum keeps the
                // index on the last hop.
                var f = u - MathF.Min(MathF.Floor(u), jumps - 1);
                return From + ((To - From) * e) + new Vector4(0f, Power * 4f * f * (1f - f), 0f, 0f);
            }

            default:
                // The ends are returned as they are, so rounding cannot leave the value slightly
                // off From or To.
                return e == 0f ? From : e == 1f ? To : From + ((To - From) * e);
        }
    }

    private Vector2 ShakeOffset(float e)
    {
        var n = PointCount;
        var s = e * n;
        // At e = 1 the index would be one past the end; held at n - 1 the blend becomes 1 and
        // lands on the last point, which is zero.
        var i = Math.Min((int)s, n - 1);
        var previous = i == 0 ? Vector2.Zero : Points![i - 1];
        return Vector2.Lerp(previous, Points![i], s - i);
    }

    private void MakeShakePoints()
    {
        var random = Runner.Random;
        // Count 10 over 0.5 seconds gives 5 points. At least two are needed: one away from the
        // start and one back on it.
        var n = Math.Max(2, (int)(Math.Max(Count, 1) * Duration));
        if (Points is null || Points.Length < n)
        {
            Points = new Vector2[n];
        }

        PointCount = n;
        var strength = Amplitude.X;
        // With FadeOut, strength 10 and 5 points, the radii are 10, 8, 6 and 4 before the closing
        // zero.
        var decay = FadeOut ? strength / n : 0f;
        var angle = random.Range(0f, 360f);
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                // Roughly back the other way each time, so the shake stays around its start.
                angle = angle - 180f + random.Range(-Randomness, Randomness);
            }

            var radians = angle * (MathF.PI / 180f);
            Points[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * strength;
            strength -= decay;
        }

        // Brings the shake back to From at its end.
        Points[n - 1] = Vector2.Zero;
    }

    private Vector4 Read()
    {
        var tr = Transform;
        switch (Accessor)
        {
            case Accessor.Position:
                return new Vector4(tr!.Position, 0f, 0f);
            case Accessor.LocalPosition:
                return new Vector4(tr!.LocalPosition, 0f, 0f);
            case Accessor.PositionX:
                return new Vector4(tr!.Position.X, 0f, 0f, 0f);
            case Accessor.PositionY:
                return new Vector4(tr!.Position.Y, 0f, 0f, 0f);
            case Accessor.LocalPositionX:
                return new Vector4(tr!.LocalPosition.X, 0f, 0f, 0f);
            case Accessor.LocalPositionY:
                return new Vector4(tr!.LocalPosition.Y, 0f, 0f, 0f);
            case Accessor.Rotation:
                return new Vector4(tr!.Rotation, 0f, 0f, 0f);
            case Accessor.LocalRotation:
                return new Vector4(tr!.LocalRotation, 0f, 0f, 0f);
            case Accessor.LocalScale:
                return new Vector4(tr!.LocalScale, 0f, 0f);
            default:
                switch (Kind)
                {
                    case ValueKind.Float:
                        return new Vector4(GetFloat!(), 0f, 0f, 0f);
                    case ValueKind.Vector2:
                        return new Vector4(GetVector!(), 0f, 0f);
                    default:
                        var c = GetColor!();
                        return new Vector4(c.R, c.G, c.B, c.A);
                }
        }
    }

    private void Write(Vector4 v)
    {
        var tr = Transform;
        switch (Accessor)
        {
            case Accessor.Position:
                tr!.Position = new Vector2(v.X, v.Y);
                break;
            case Accessor.LocalPosition:
                tr!.LocalPosition = new Vector2(v.X, v.Y);
                break;
            case Accessor.PositionX:
                // The other axis is read at the moment of writing, so separate tweens can move X
                // and Y at once.
                tr!.Position = new Vector2(v.X, tr.Position.Y);
                break;
            case Accessor.PositionY:
                // Single-axis values travel in v.X, even when the axis is Y.
                tr!.Position = new Vector2(tr.Position.X, v.X);
                break;
            case Accessor.LocalPositionX:
                tr!.LocalPosition = new Vector2(v.X, tr.LocalPosition.Y);
                break;
            case Accessor.LocalPositionY:
                tr!.LocalPosition = new Vector2(tr.LocalPosition.X, v.X);
                break;
            case Accessor.Rotation:
                tr!.Rotation = v.X;
                break;
            case Accessor.LocalRotation:
                tr!.LocalRotation = v.X;
                break;
            case Accessor.LocalScale:
                tr!.LocalScale = new Vector2(v.X, v.Y);
                break;
            default:
                switch (Kind)
                {
                    case ValueKind.Float:
                        SetFloat!(v.X);
                        break;
                    case ValueKind.Vector2:
                        SetVector!(new Vector2(v.X, v.Y));
                        break;
                    default:
                        SetColor!(new Color(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W)));
                        break;
                }

                break;
        }
    }

    /// <summary>
    /// Clamping matters when an ease overshoots: 260 becomes 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel), 0f, 255f);

    private void MoveHead(double target, Calls calls)
    {
        var children = Children!;
        if (target >= Head)
        {
            var from = Head;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.IsCallback)
                {
                    // The range leaves out the old head and includes the new one, so a callback
                    // sitting exactly on a stopping point runs once, not again on the next step.
                    if (c.StartAt > from && c.StartAt <= target && calls != Calls.None && !c.Invoke(c.OnComplete))
                    {
                        return;
                    }

                    continue;
                }

                if (target < c.StartAt || c.Owner.Destroyed)
                {
                    continue;
                }

                // Held at the part's end once the head is past it: a part starting at 1 with
                // length 2 gets local time 2 when the head is at 5.
                var local = Math.Min(target - c.StartAt, c.FullLength);
                // A finished part is not written again, so it does not overwrite a later part that
                // moves the same target.
                if (local == c.LastLocal)
                {
                    continue;
                }

                c.LastLocal = local;
                var ended = c.RenderLeaf(local, true, calls);
                if (State != TweenState.Active)
                {
                    return;
                }

                if (ended && !c.CompleteFired)
                {
                    // Marked even when callbacks are off, so a silent completion uses up the
                    // part's OnComplete.
                    c.CompleteFired = true;
                    if (calls != Calls.None && !c.Invoke(c.OnComplete))
                    {
                        return;
                    }
                }
            }
        }
        else
        {
            // Backwards in reverse order, so the earliest entry's start value is the one left showing.
            var childCalls = calls == Calls.None ? Calls.None : Calls.NoSteps;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                // Placed callbacks do not run backwards, and a part that has not started has no
                // start value to restore.
                if (c.IsCallback || !c.Started || c.Owner.Destroyed)
                {
                    continue;
                }

                // Parts that lie wholly after the new head are taken to local time 0.
                var local = Math.Clamp(target - c.StartAt, 0, c.FullLength);
                if (local == c.LastLocal)
                {
                    continue;
                }

                c.LastLocal = local;
                c.RenderLeaf(local, false, childCalls);
                if (State != TweenState.Active)
                {
                    return;
                }
            }
        }

        // Moved last, since the loops above compare against the old position.
        Head = target;
    }
}
