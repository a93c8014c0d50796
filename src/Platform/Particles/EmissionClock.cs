namespace Platform.Particles;

/// <summary>What an emitter does with the particles its clock says are due.</summary>
internal interface IEmitter
{
    void Emit(int count);
}

/// <summary>
/// An emitter's place in its pass and the fraction of a particle its rate still owes; shared by the
/// world's and the UI's particles so both emit the same counts at the same instants.
/// </summary>
internal struct EmissionClock
{
    public float Time;
    private float _debt;

    /// <summary>A new pass from time 0, its bursts at 0 fired.</summary>
    public void Start<T>(List<Burst> bursts, T emitter)
        where T : IEmitter
    {
        Time = 0f;
        _debt = 0f;
        EmitBursts(-1f, 0f, bursts, emitter);
    }

    /// <summary>Emits what falls due in the next dt; false once a pass that does not loop has ended.</summary>
    public bool Run<T>(float dt, float duration, bool looping, float rate, List<Burst> bursts, T emitter)
        where T : IEmitter
    {
        var from = Time;
        var to = Time + dt;
        duration = MathF.Max(duration, 1e-4f);
        while (true)
        {
            var end = MathF.Min(to, duration);
            EmitBursts(from, end, bursts, emitter);
            _debt += rate * (end - from);
            // A little slack so that steps which sum to a whole particle in decimals emit it.
            var n = (int)(_debt + 1e-4f);
            _debt -= n;
            emitter.Emit(n);
            if (to < duration)
            {
                Time = to;
                return true;
            }

            if (!looping)
            {
                Time = duration;
                return false;
            }

            // The next pass begins with its own bursts at time 0.
            from = 0f;
            to -= duration;
            EmitBursts(-1f, 0f, bursts, emitter);
        }
    }

    /// <summary>Bursts whose time falls in (from, to]; a pass's start fires those at 0.</summary>
    private static void EmitBursts<T>(float from, float to, List<Burst> bursts, T emitter)
        where T : IEmitter
    {
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Time > from && b.Time <= to)
            {
                emitter.Emit(b.Count);
            }
        }
    }
}
