using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Platform.Physics;

/// <summary>
/// The engine's 2D physics: bodies and colliders of every loaded scene in one world, stepped in the
/// fixed-step phase (<see cref="EngineHost.FixedStepSeconds"/> of scaled time per step, zero or more
/// steps a frame). Each step: nodes moved by code move their bodies; dynamic bodies take their
/// pending forces and gravity; the world moves; nodes follow their bodies; trigger contacts are
/// found and reported (exits first, then enters) to <see cref="ITriggerHandler"/> components.
/// </summary>
/// <remarks>
/// Gravity and forces are integrated as kick-drift-kick: half the step's gravity before the move,
/// half after. Under constant gravity a body thrown with velocity v0 is then exactly on the arc
/// p0 + v0 t + g t^2 / 2 after every step, and a velocity read between steps is the arc's velocity.
/// A force applied with <see cref="ForceMode2D.Force"/> acts for the next step only, so it starts
/// the arc with v0 = force x step / mass.
/// </remarks>
public sealed class PhysicsWorld : IFixedStepper
{
    private readonly AetherWorld _world = new(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Fixture> _query = [];
    private readonly List<(Pair Pair, bool Enter)> _events = [];
    private readonly QueryReportFixtureDelegate _collect;

    // Trigger contacts look only into the trees of the layers they meet, so pairs the matrix forbids
    // (a crowd of monsters) are never visited.
    private readonly DynamicTree<Collider2D>?[] _trees = new DynamicTree<Collider2D>?[PhysicsLayers.MaxLayers];
    private readonly int[] _treeCounts = new int[PhysicsLayers.MaxLayers];
    private readonly List<Collider2D> _near = [];
    private readonly BroadPhaseQueryCallback _collectNear;
    private DynamicTree<Collider2D>? _walked;
    private HashSet<Pair> _touching = [];
    private HashSet<Pair> _found = [];
    private int _nextId;
    private int _created; // colliders with a fixture now
    private float _timeToSleep = 0.5f;

    internal PhysicsWorld()
    {
        _collect = fixture =>
        {
            _query.Add(fixture);
            return true;
        };
        _collectNear = proxy =>
        {
            _near.Add(_walked!.GetUserData(proxy));
            return true;
        };
        Layers.Changed += RefilterAll;
    }

    /// <summary>World units per second squared, for every body times its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The named layers and which of them meet.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>
    /// Seconds a dynamic body must stay still (slower than <see cref="SleepSpeed"/>) before it sleeps:
    /// it stops, takes no gravity and stays put until a velocity, a force or a code move wakes it.
    /// </summary>
    public float TimeToSleep
    {
        get => _timeToSleep;
        set => _timeToSleep = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Below this speed (world units per second) a body counts as still.</summary>
    public const float SleepSpeed = 0.01f;

    /// <summary>Below this turning speed (degrees per second) a body counts as still.</summary>
    public const float SleepTurn = 2f;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world now (shown), simulated or not.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders that take part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the layers of
    /// <paramref name="layerMask"/> whose shape comes within <paramref name="radius"/> of the point
    /// (touching counts), triggers included; returns how many. Runs at once, on any clock.
    /// </summary>
    public int OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return 0;
        }

        Query(point - new Vector2(radius), point + new Vector2(radius));
        var r2 = radius * radius;
        for (var i = 0; i < _query.Count; i++)
        {
            if (_query[i].Tag is Collider2D c && c.Participates && (layerMask & (1 << c.Layer)) != 0
                && c.GetWorldShape().DistanceSquaredTo(point) <= r2 && !results.Contains(c))
            {
                results.Add(c);
            }
        }

        _query.Clear();
        return results.Count;
    }

    /// <summary>One physics step of <paramref name="step"/> scaled seconds (the engine calls it in phase 6).</summary>
    public void FixedStep(float step)
    {
        StepCount++;
        SyncFromNodes();

        var halfGravity = Gravity * (0.5f * step);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.BodyType == BodyType2D.Dynamic && b.Simulated && !b.Asleep)
            {
                Kick(b, (b.PendingForce * (step / b.Mass)) + (halfGravity * b.GravityScale));
                b.PendingForce = Vector2.Zero;
            }
        }

        _world.Step(step);

        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.Simulated || b.BodyType == BodyType2D.Static)
            {
                continue;
            }

            if (b.BodyType == BodyType2D.Dynamic && !b.Asleep)
            {
                // Stillness is judged on the motion of the step itself, before the closing half of gravity.
                var still = b.LinearVelocity.LengthSquared() <= SleepSpeed * SleepSpeed && MathF.Abs(b.AngularVelocity) <= SleepTurn;
                b.StillTime = still ? b.StillTime + step : 0f;
                if (still && b.StillTime >= _timeToSleep)
                {
                    b.Sleep();
                }
                else
                {
                    Kick(b, halfGravity * b.GravityScale);
                }
            }

            var p = b.Body.Position;
            var t = b.Transform;
            t.Position = new Vector2(p.X, p.Y);
            t.Rotation = b.Body.Rotation * (180f / MathF.PI);
            b.SyncedPosition = t.Position;
            b.SyncedRotation = t.Rotation;
        }

        FindTriggers();
        Deliver();
    }

    internal void Create(Rigidbody2D b)
    {
        var t = b.Transform;
        b.Body = _world.CreateBody(new(t.Position.X, t.Position.Y), t.Rotation * (MathF.PI / 180f), Rigidbody2D.ToAether(b.BodyType));
        b.Body.Tag = b;
        b.Body.SleepingAllowed = false;
        b.Body.Enabled = false;
        b.ApplyMass();
    }

    internal void Join(Rigidbody2D b)
    {
        if (b.Listed)
        {
            return;
        }

        b.Listed = true;
        _bodies.Add(b);
        MoveBodyToNode(b);
        b.Body.Enabled = b.Simulated;
    }

    internal void Leave(Rigidbody2D b)
    {
        if (!b.Listed)
        {
            return;
        }

        b.Listed = false;
        _bodies.Remove(b);
        b.Body.Enabled = false;
    }

    internal void Release(Rigidbody2D b)
    {
        Leave(b);
        if (b.Body is { World: not null })
        {
            _world.Remove(b.Body);
        }
    }

    // The fixture is made when the collider is created (a pool's members get theirs as the scene
    // loads), so showing a pooled object for the first time in a frame allocates nothing.
    internal void Create(Collider2D c)
    {
        if (c.Fixture is not null)
        {
            return;
        }

        var rb = c.Node.GetComponent<Rigidbody2D>();
        if (rb is { Body: null })
        {
            // Its body is made later in the same creation pass; the fixture follows at the first showing.
            return;
        }

        Body body;
        if (rb is not null)
        {
            body = rb.Body;
            c.Attached = rb;
        }
        else
        {
            var t = c.Transform;
            body = c.OwnBody = _world.CreateBody(new(t.Position.X, t.Position.Y), t.Rotation * (MathF.PI / 180f), nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            body.Tag = c;
            body.Enabled = false;
        }

        c.SyncedScale = c.Transform.LossyScale;
        c.Fixture = body.CreateFixture(c.MakeShape(c.SyncedScale));
        c.Fixture.Tag = c;
        Refilter(c);
        c.Attached?.ApplyMass();

        // Room for as many touching pairs as there are colliders, made now rather than in a frame.
        _created++;
        _touching.EnsureCapacity(_created);
        _found.EnsureCapacity(_created);
        _events.EnsureCapacity(_created * 2);
        _colliders.EnsureCapacity(_created);
    }

    internal void Join(Collider2D c)
    {
        if (c.Listed)
        {
            return;
        }

        Create(c);

        // Ids follow the order of first showing: a pair's id order decides whose handler hears it first.
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        c.Listed = true;
        _colliders.Add(c);
        Refilter(c);
        if (c.Transform.LossyScale != c.SyncedScale)
        {
            // Resized or rescaled while hidden (or since it was made): fitted before it takes part.
            Refit(c, c.Transform.LossyScale);
        }

        if (c.OwnBody is { } own)
        {
            MoveOwnBodyToNode(c);
            own.Enabled = true;
        }

        AddProxy(c);
    }

    internal void Leave(Collider2D c)
    {
        if (!c.Listed)
        {
            return;
        }

        c.Listed = false;
        _colliders.Remove(c);
        RemoveProxy(c);
        Refilter(c);
        if (c.OwnBody is { } own)
        {
            own.Enabled = false;
        }
    }

    internal void Release(Collider2D c)
    {
        Leave(c);
        if (c.Fixture is not null)
        {
            _created--;
        }

        if (c.OwnBody is { World: not null } own)
        {
            _world.Remove(own);
        }
        else if (c.Fixture is { Body: { World: not null } body } f)
        {
            body.Remove(f);
            c.Attached?.ApplyMass();
        }

        c.Fixture = null;
        c.OwnBody = null;
    }

    /// <summary>Triggers and hidden colliders make no solid contacts; their contacts are found here.</summary>
    internal void Refilter(Collider2D c)
    {
        if (c.Fixture is not { } f)
        {
            return;
        }

        var solid = c.Listed && !c.IsTrigger;
        f.IsSensor = !solid;
        f.CollisionCategories = solid ? (Category)(1 << c.Layer) : Category.None;
        f.CollidesWith = solid ? (Category)Layers.MeetMask(c.Layer) : Category.None;
    }

    private void RefilterAll()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            Refilter(_colliders[i]);
        }
    }

    private void SyncFromNodes()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (t.Position != b.SyncedPosition || t.Rotation != b.SyncedRotation)
            {
                MoveBodyToNode(b);
                b.Wake();
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            var scale = t.LossyScale;
            if (scale != c.SyncedScale)
            {
                Refit(c, scale);
            }

            if (c.OwnBody is not null && (t.Position != c.SyncedPosition || t.Rotation != c.SyncedRotation))
            {
                MoveOwnBodyToNode(c);
            }
        }
    }

    private void Refit(Collider2D c, Vector2 scale)
    {
        c.SyncedScale = scale;
        var f = c.Fixture!;
        var body = f.Body;
        if (!c.FitShape(f.Shape, scale))
        {
            // Boxes are rebuilt: only when their size or scale changes, never in a steady frame.
            body.Remove(f);
            var made = body.CreateFixture(c.MakeShape(scale));
            made.Tag = c;
            c.Fixture = made;
            Refilter(c);
            c.Attached?.ApplyMass();
        }

        // Moving a body in place refreshes its fixtures' bounds in the broad phase.
        body.SetTransform(body.Position, body.Rotation);
    }

    private static void Kick(Rigidbody2D b, Vector2 dv)
    {
        var v = b.Body.LinearVelocity;
        b.Body.LinearVelocity = new(v.X + dv.X, v.Y + dv.Y);
    }

    private static void MoveBodyToNode(Rigidbody2D b)
    {
        var t = b.Transform;
        b.SyncedPosition = t.Position;
        b.SyncedRotation = t.Rotation;
        b.Body.SetTransform(new(b.SyncedPosition.X, b.SyncedPosition.Y), b.SyncedRotation * (MathF.PI / 180f));
    }

    private static void MoveOwnBodyToNode(Collider2D c)
    {
        var t = c.Transform;
        c.SyncedPosition = t.Position;
        c.SyncedRotation = t.Rotation;
        c.OwnBody!.SetTransform(new(c.SyncedPosition.X, c.SyncedPosition.Y), c.SyncedRotation * (MathF.PI / 180f));
    }

    private void Query(Vector2 min, Vector2 max)
    {
        _query.Clear();
        var box = new AABB(new(min.X, min.Y), new(max.X, max.Y));
        _world.QueryAABB(_collect, ref box);
    }

    private static AABB Box(Vector2 min, Vector2 max) => new(new(min.X, min.Y), new(max.X, max.Y));

    private void AddProxy(Collider2D c)
    {
        var (min, max) = c.GetWorldShape().Bounds();
        var box = Box(min, max);
        var layer = c.Layer;
        var tree = _trees[layer] ??= new DynamicTree<Collider2D>();
        c.ProxyId = tree.AddProxy(ref box);
        tree.SetUserData(c.ProxyId, c);
        c.ProxyLayer = layer;
        c.ProxyCentre = (min + max) * 0.5f;
        _treeCounts[layer]++;
    }

    private void RemoveProxy(Collider2D c)
    {
        if (c.ProxyId < 0)
        {
            return;
        }

        _trees[c.ProxyLayer]!.RemoveProxy(c.ProxyId);
        _treeCounts[c.ProxyLayer]--;
        c.ProxyId = -1;
    }

    /// <summary>Brings every collider's broad-phase entry to where it is now (and to its layer's tree).</summary>
    private void UpdateProxies()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.ProxyLayer != c.Layer || c.ProxyId < 0)
            {
                RemoveProxy(c);
                AddProxy(c);
                continue;
            }

            var (min, max) = c.GetWorldShape().Bounds();
            var box = Box(min, max);
            var centre = (min + max) * 0.5f;
            var d = centre - c.ProxyCentre;
            _trees[c.Layer]!.MoveProxy(c.ProxyId, ref box, new(d.X, d.Y));
            c.ProxyCentre = centre;
        }
    }

    private void FindTriggers()
    {
        _found.Clear();
        UpdateProxies();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger || !c.Participates)
            {
                continue;
            }

            var shape = c.GetWorldShape();
            var (min, max) = shape.Bounds();
            var box = Box(min, max);
            for (var meets = (uint)Layers.MeetMask(c.Layer); meets != 0; meets &= meets - 1)
            {
                var layer = System.Numerics.BitOperations.TrailingZeroCount(meets);
                if (_treeCounts[layer] == 0)
                {
                    continue;
                }

                _walked = _trees[layer];
                _walked!.Query(_collectNear, ref box);
            }

            for (var k = 0; k < _near.Count; k++)
            {
                var o = _near[k];
                if (o == c || !o.Participates || o.Node == c.Node || (o.Attached is not null && o.Attached == c.Attached))
                {
                    continue;
                }

                var other = o.GetWorldShape();
                if (WorldShape.Overlap(shape, other))
                {
                    _found.Add(new Pair(c, o));
                }
            }

            _near.Clear();
        }

        _walked = null;

        _events.Clear();
        foreach (var p in _touching)
        {
            if (!_found.Contains(p))
            {
                _events.Add((p, false));
            }
        }

        foreach (var p in _found)
        {
            if (!_touching.Contains(p))
            {
                _events.Add((p, true));
            }
        }

        (_touching, _found) = (_found, _touching);
        _found.Clear();
    }

    private void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var (p, enter) = _events[i];
            if (enter)
            {
                // A contact whose side was hidden by an earlier handler of this step never began.
                if (!p.A.IsActiveAndEnabled || !p.B.IsActiveAndEnabled)
                {
                    _touching.Remove(p);
                    continue;
                }

                Send(p.A, p.B, true);
                Send(p.B, p.A, true);
            }
            else
            {
                Send(p.A, p.B, false);
                Send(p.B, p.A, false);
            }
        }

        // Keep no reference to a destroyed collider past its exit.
        _events.Clear();
    }

    private static void Send(Collider2D to, Collider2D other, bool enter)
    {
        var node = to.Node;
        if (node.Destroyed || !node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerHandler h && components[i].IsActiveAndEnabled)
            {
                try
                {
                    if (enter)
                    {
                        h.OnTriggerEnter(other);
                    }
                    else
                    {
                        h.OnTriggerExit(other);
                    }
                }
                catch (Exception e)
                {
                    Log.Error($"Trigger {(enter ? "enter" : "exit")} of {components[i]} failed: {e}");
                }
            }
        }
    }

    /// <summary>Two touching colliders, the lower id first so each contact has one key.</summary>
    private readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider2D A;
        public readonly Collider2D B;

        public Pair(Collider2D x, Collider2D y)
        {
            (A, B) = x.Id < y.Id ? (x, y) : (y, x);
        }

        public bool Equals(Pair other) => A.Id == other.A.Id && B.Id == other.B.Id;

        public override bool Equals(object? obj) => obj is Pair p && Equals(p);

        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }
}
