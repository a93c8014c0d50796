using System.Numerics;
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

        // The wall comes from MageCollector.GetFireWall() once the battle effects exist: it moves to
        // the struck IEffect's GetPosition(), takes _damage, _lifeTime and _range and burns with
        // FireWall.Fire(TutorialManager.GetTimeIndepent()); with no IEffect it is hidden again.
        // The wall deals the damage, so no "Hit" goes out from here.
        Messages.Send(other.Node, "SetEntity", _entity);
    }
}
