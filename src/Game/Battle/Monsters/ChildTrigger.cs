using Game.Battle.Effects;
using Platform;

namespace Game.Battle.Monsters;

/// <summary>Boss 1's weak point: a child with its own collider that passes its hits on to the boss.</summary>
public sealed class ChildTrigger : Component, IEffect
{
    public int GetLine() => 1;

    public Transform GetPosition() => Transform;

    /// <summary>Message "Hit": forwarded as "WeakHit" to the boss, which must be there.</summary>
    public void Hit(float damage) => Forward(BattleMessages.WEAK_HIT, damage);

    /// <summary>Message "HitWithoutBonus": forwarded as "WeakHitWithoutBonus".</summary>
    public void HitWithoutBonus(float damage) => Forward(BattleMessages.WEAK_HIT_WITHOUT_BONUS, damage);

    private void Forward(string message, float damage)
    {
        if (Node.Parent is { } boss)
        {
            Messages.Send(boss, message, damage, required: true);
        }
        else
        {
            Log.Error("the weak point " + Node.Path + " has no boss above it");
        }
    }
}
