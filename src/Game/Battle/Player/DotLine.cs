using System.Numerics;
using Platform;

namespace Game.Battle.Player;

/// <summary>The row of aiming dots; the player character shows it while charging and places the dots.</summary>
public sealed class DotLine : Component
{
    public Transform[] dots = [];

    public void SetPos(int index, Vector2 pos) => dots[index].LocalPosition = pos;
}
