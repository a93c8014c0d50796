using System.Numerics;
using Game.Foundation.Time;
using Platform;

namespace Game.Battle.Player;

/// <summary>
/// Sweeps the player between the top and the bottom lane while the attack button is not held.
/// The battle flow switches it off for normal stages and training.
/// </summary>
public sealed class PlayerUpDown : Component
{
    public const float Speed = 2f;
    public const float Top = 2f;
    public const float Bottom = -4f;

    public float Y;
    public bool up = true;

    protected override void OnFrame()
    {
        if (PlayerManager.GetInstance is { IsClickPressed: true })
        {
            return;
        }

        Bob(Transform, ref Y, ref up, TimeManager.GetManageTime());
    }

    /// <summary>One step of the sweep, shared with the clones.</summary>
    internal static void Bob(Transform transform, ref float y, ref bool up, float step)
    {
        if (up)
        {
            y += Speed * step;
            transform.LocalPosition = new Vector2(transform.LocalPosition.X, y);
            if (y >= Top)
            {
                up = false;
            }
        }
        else
        {
            y -= Speed * step;
            transform.LocalPosition = new Vector2(transform.LocalPosition.X, y);
            if (y <= Bottom)
            {
                up = true;
            }
        }
    }
}
