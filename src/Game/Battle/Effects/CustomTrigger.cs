using Game.Battle.Monsters;
using Game.Foundation.Core;
using Platform;
using Platform.Physics;

namespace Game.Battle.Effects;

/// <summary>
/// A trigger box that reports each object entering it to its parent with "HitMon", once per
/// activation: hiding or disabling the box forgets what it met.
/// </summary>
public sealed class CustomTrigger : Component, ITriggerHandler
{
    public readonly CustomList<Transform> touches = new();

    public void OnTriggerEnter(Collider2D other)
    {
        var tr = other.Transform;
        if (touches.list.Contains(tr))
        {
            return;
        }

        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug("Enter Obj Name : " + other.Node.Name);
        }

        // Remembered before the report, so a report that hides the box leaves nothing stale behind.
        touches.Add(tr);
        if (Node.Parent is { } parent)
        {
            Messages.Send(parent, BattleMessages.HIT_MON, tr);
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
    }

    protected override void OnHidden() => touches.Clear();
}
