using System.Numerics;
using Platform;

namespace Game.Battle.Player;

/// <summary>The row of aiming dots; the player character shows it while charging and places the dots.</summary>
public sealed class DotLine : Component
{
    public Transform[] dots = [];

    /// <summary>World height below which a dot is hidden: the flight has passed every lane there.</summary>
    public float floorY = float.NegativeInfinity;

    /// <summary>World x past which a dot is hidden: the flight has left the field there.</summary>
    public float rightX = float.PositiveInfinity;

    public void SetPos(int index, Vector2 pos) => dots[index].LocalPosition = pos;

    /// <summary>Places a dot and shows it only while that point of the flight is still over the field.</summary>
    public void Place(int index, Vector2 pos)
    {
        var dot = dots[index];
        dot.LocalPosition = pos;
        var world = dot.Position;
        var shown = world.Y >= floorY && world.X <= rightX;
        if (dot.Node.ActiveSelf != shown)
        {
            dot.Node.SetActive(shown);
        }
    }

    /// <summary>How many dots show now.</summary>
    public int ShownCount
    {
        get
        {
            var n = 0;
            foreach (var d in dots)
            {
                n += d.Node.ActiveSelf ? 1 : 0;
            }

            return n;
        }
    }
}
