using System.Numerics;

namespace Platform;

/// <summary>
/// Where a node sits: local position, rotation (degrees, counter-clockwise) and scale relative to
/// its parent, in world units with y up. The world matrix is cached and recomputed when it or a
/// parent changed.
/// </summary>
public sealed class Transform
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    internal Transform(Node node) => Node = node;

    public Node Node { get; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Degrees, counter-clockwise in the world.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local to world.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix3x2.CreateScale(_localScale)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition);
                var parent = Node.Parent;
                _world = parent is null ? local : local * parent.Transform.WorldMatrix;
                _dirty = false;
            }

            return _world;
        }
    }

    /// <summary>Position in the world.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = Node.Parent;
            if (parent is null || !Matrix3x2.Invert(parent.Transform.WorldMatrix, out var inverse))
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector2.Transform(value, inverse);
            }
        }
    }

    /// <summary>Rotation in the world, degrees (exact for uniform scales).</summary>
    public float Rotation
    {
        get => Node.Parent is { } p ? p.Transform.Rotation + _localRotation : _localRotation;
        set => LocalRotation = Node.Parent is { } p ? value - p.Transform.Rotation : value;
    }

    /// <summary>The product of the scales up the hierarchy (ignores skew from rotated parents).</summary>
    public Vector2 LossyScale => Node.Parent is { } p ? p.Transform.LossyScale * _localScale : _localScale;

    /// <summary>A point in this node's space to world space.</summary>
    public Vector2 ToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    internal void MarkDirty(bool force = false)
    {
        // A dirty node's subtree is always dirty too, so the walk can stop there.
        if (_dirty && !force)
        {
            return;
        }

        _dirty = true;
        var children = Node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }
}
