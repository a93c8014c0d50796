using nkast.Aether.Physics2D.Dynamics;
using Platform.Simulation;
using Vector2 = System.Numerics.Vector2;

namespace Platform.Physics;

public enum BodyType2D
{
    /// <summary>Moved by velocity, forces and gravity; pushed by solid contacts.</summary>
    Dynamic,

    /// <summary>Moved by its velocity alone; no gravity, no forces, never pushed.</summary>
    Kinematic,

    /// <summary>Does not move by itself; follows its node when code moves it.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next physics step: velocity grows by force x step / mass.</summary>
    Force,

    /// <summary>A change of momentum applied at once: velocity grows by impulse / mass.</summary>
    Impulse,
}

/// <summary>
/// A physics body on a node. Each fixed step the node follows the body; a node moved by code between
/// steps moves the body at the start of the next step. Hidden or destroyed, the body leaves the world
/// (it comes back, with its velocity, when shown). Add it before the node's colliders.
/// </summary>
public sealed class Rigidbody2D : Component, IPausableBody
{
    private BodyType2D _type;
    private float _mass = 1f;
    private bool _simulated = true;

    internal Body Body = null!;
    internal Vector2 PendingForce;
    internal bool Listed;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal float StillTime;
    internal bool Asleep;

    public BodyType2D BodyType
    {
        get => _type;
        set
        {
            _type = value;
            if (Body is not null)
            {
                Body.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    /// <summary>Mass in kilograms, above 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Mass {value} of {this} refused; it stays {_mass}.");
                return;
            }

            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplies <see cref="PhysicsWorld.Gravity"/> for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public Vector2 LinearVelocity
    {
        get => Body is null ? Vector2.Zero : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set
        {
            if (Body is not null && _type != BodyType2D.Static)
            {
                Body.LinearVelocity = new(value.X, value.Y);
                Wake();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? 0f : Body.AngularVelocity * (180f / MathF.PI);
        set
        {
            if (Body is not null && _type != BodyType2D.Static)
            {
                Body.AngularVelocity = value * (MathF.PI / 180f);
                Wake();
            }
        }
    }

    /// <summary>
    /// Off: the body and its colliders leave the simulation (no motion, no contacts; touching triggers
    /// report their exit at the next step) and keep their velocities; on: they come back.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (Body is not null)
            {
                Body.Enabled = value && Listed;
            }
        }
    }

    /// <summary>Asleep after staying still for <see cref="PhysicsWorld.TimeToSleep"/>; see there.</summary>
    public bool IsSleeping => Asleep;

    /// <summary>The body's position in the world, as of the last physics step or code move.</summary>
    public Vector2 Position => Body is null ? Transform.Position : new Vector2(Body.Position.X, Body.Position.Y);

    /// <summary>Pushes a dynamic body; see <see cref="ForceMode2D"/>. Forces on other bodies are ignored.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_type != BodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            return;
        }

        if (mode == ForceMode2D.Force)
        {
            PendingForce += force;
            Wake();
        }
        else
        {
            LinearVelocity += force / _mass;
        }
    }

    internal void Sleep()
    {
        Asleep = true;
        Body.LinearVelocity = default;
        Body.AngularVelocity = 0f;
    }

    internal void Wake()
    {
        Asleep = false;
        StillTime = 0f;
    }

    protected internal override void OnCreated() => Engine.Physics.Create(this);

    protected internal override void OnShown() => Engine.Physics.Join(this);

    protected internal override void OnHidden() => Engine.Physics.Leave(this);

    protected internal override void OnDestroyed() => Engine.Physics.Release(this);

    /// <summary>Adding or removing fixtures lets the engine recompute mass from density; ours stands.</summary>
    internal void ApplyMass()
    {
        if (Body is not null && _type == BodyType2D.Dynamic && Body.World is { IsLocked: false })
        {
            Body.Mass = _mass;
        }
    }

    internal static BodyType ToAether(BodyType2D t) => t switch
    {
        BodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        BodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
