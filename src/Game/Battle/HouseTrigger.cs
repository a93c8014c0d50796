using Game.Battle.Monsters;
using Platform;
using Platform.Physics;

namespace Game.Battle;

/// <summary>An ally house's trigger: whatever reaches the house is told to strike it.</summary>
public sealed class HouseTrigger : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider2D other) => Messages.Send(other.Node, BattleMessages.ATTACK);

    public void OnTriggerExit(Collider2D other)
    {
    }
}
