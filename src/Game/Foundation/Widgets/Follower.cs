using System.Numerics;
using Platform;

namespace Game.Foundation.Widgets;

/// <summary>Keeps its node at the target's position plus an offset, every frame.</summary>
public sealed class Follower : Component
{
    public Transform? target;

    /// <summary>World units; the engine is flat, so there is no depth to offset.</summary>
    public Vector2 offset;

    protected override void OnFrame()
    {
        if (target is not null && !target.Node.Destroyed)
        {
            Transform.Position = target.Position + offset;
        }
    }
}
