using System.Numerics;
using Game.Battle.Effects;
using Game.Battle.Monsters;
using Game.Foundation.Tutorial;
using Platform;
using Platform.Physics;

namespace Game.Battle.Player;

/// <summary>The fire bomb: on its first contact it hides and leaves a burning wall where it struck.</summary>
public sealed class FireBomb : GArrow
{
    public float _lifeTime = 5f;
    public float _range = 1f;

    public void Fire(float power) => Push(power);

    public void Fire(Vector2 tr_target, float maxHeight) => Shoot(Transform.Position, tr_target, maxHeight);

    public override void OnTriggerEnter(Collider2D other)
    {
        if (IsHit)
        {
            return;
        }

        IsHit = true;
        Node.SetActive(false);
        var wall = MageCollector.GetInstance?.GetFireWall();

        // The wall deals the damage, so no "Hit" goes out from here.
        Messages.Send(other.Node, BattleMessages.SET_ENTITY, _entity);
        if (wall is null)
        {
            return;
        }

        if (other.Node.GetComponent<IEffect>() is not { } target)
        {
            wall.Node.SetActive(false);
            return;
        }

        var at = target.GetPosition().Position;
        wall.Transform.Position = at;
        wall._damage = _damage;
        wall.lifeTime = _lifeTime;
        wall._range = _range;
        wall.Node.SetActive(true);
        wall.Fire(TutorialManager.GetInstance?.GetTimeIndepent() ?? false);
    }
}
