using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Platform.Physics;

/// <summary>
/// Receives trigger contacts of the colliders on its node. Called in the physics phase after the
/// step in which the contact began or ended, on every active component of both nodes that implements it.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>A collider of the other node began to touch a collider of this node (one of them a trigger).</summary>
    void OnTriggerEnter(Collider2D other);

    /// <summary>The touch ended: they moved apart, or one was hidden, destroyed, disabled or taken out of the simulation.</summary>
    void OnTriggerExit(Collider2D other);
}

/// <summary>
/// A shape on a node for contacts and queries. It belongs to the node's <see cref="Rigidbody2D"/>
/// when there is one (add the body first), otherwise to a static body of its own that follows the
/// node each physics step. Size and offset are in the node's local units and follow its scale.
/// While hidden or disabled it takes part in nothing.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private int _layer;

    internal Fixture? Fixture;
    internal Body? OwnBody;
    internal Rigidbody2D? Attached;
    internal int Id;
    internal bool Listed;
    internal Vector2 SyncedScale;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    // Its entry in the trigger broad phase: the tree of its layer, and the centre of the bounds it was given.
    internal int ProxyId = -1;
    internal int ProxyLayer;
    internal Vector2 ProxyCentre;

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports contacts and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            PhysicsOrNull?.Refilter(this);
        }
    }

    /// <summary>Its layer in <see cref="PhysicsWorld.Layers"/> (0, "Default", at first).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            PhysicsLayers.Check(value);
            _layer = value;
            PhysicsOrNull?.Refilter(this);
        }
    }

    /// <summary>The body it moves with, or null for a collider of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached;

    /// <summary>Takes part in contacts and queries now.</summary>
    public bool Participates => Listed && Fixture?.Body is { Enabled: true };

    private PhysicsWorld? PhysicsOrNull => Node is null ? null : Engine.Physics;

    /// <summary>Sets <see cref="Layer"/> by name; the layer must be defined.</summary>
    public void SetLayer(string name)
    {
        var i = Engine.Physics.Layers.IndexOf(name);
        if (i < 0)
        {
            throw new ArgumentException($"Unknown physics layer \"{name}\".", nameof(name));
        }

        Layer = i;
    }

    protected internal sealed override void OnCreated() => Engine.Physics.Create(this);

    protected internal sealed override void OnShown() => Engine.Physics.Join(this);

    protected internal sealed override void OnHidden() => Engine.Physics.Leave(this);

    protected internal sealed override void OnDestroyed() => Engine.Physics.Release(this);

    /// <summary>The shape in world space now.</summary>
    internal abstract WorldShape GetWorldShape();

    /// <summary>A body-local shape for the given node scale.</summary>
    internal abstract Shape MakeShape(Vector2 scale);

    /// <summary>Brings a made shape to the given scale; false when it must be made again.</summary>
    internal abstract bool FitShape(Shape shape, Vector2 scale);

    protected void ShapeChanged()
    {
        // A NaN scale never equals itself, so the next step refits the shape.
        SyncedScale = new Vector2(float.NaN);
    }

    internal static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}

/// <summary>A box of <see cref="Size"/> centred on the offset, turning with the node.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the node's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = Abs(value);
            ShapeChanged();
        }
    }

    internal override WorldShape GetWorldShape()
    {
        var t = Transform;
        return new WorldShape(t.ToWorld(Offset), _size * 0.5f * Abs(t.LossyScale), t.Rotation);
    }

    internal override Shape MakeShape(Vector2 scale)
    {
        var half = _size * 0.5f * Abs(scale);
        var center = Offset * scale;
        var vertices = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(
            MathF.Max(half.X, 0.001f), MathF.Max(half.Y, 0.001f), new(center.X, center.Y), 0f);
        return new PolygonShape(vertices, 0f);
    }

    internal override bool FitShape(Shape shape, Vector2 scale) => false;
}

/// <summary>A circle of <see cref="Radius"/> centred on the offset; the larger scale axis sizes it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override WorldShape GetWorldShape()
    {
        var t = Transform;
        var s = Abs(t.LossyScale);
        return new WorldShape(t.ToWorld(Offset), _radius * MathF.Max(s.X, s.Y));
    }

    internal override Shape MakeShape(Vector2 scale)
    {
        var shape = new CircleShape(1f, 0f);
        FitShape(shape, scale);
        return shape;
    }

    internal override bool FitShape(Shape shape, Vector2 scale)
    {
        var circle = (CircleShape)shape;
        var s = Abs(scale);
        circle.Radius = MathF.Max(_radius * MathF.Max(s.X, s.Y), 0.001f);
        var center = Offset * scale;
        circle.Position = new(center.X, center.Y);
        return true;
    }
}
