using System.Numerics;
using Game.Battle.Monsters;
using Platform;
using Platform.Physics;

namespace Game.Loadout.Friends;

/// <summary>
/// The single shot's blast over all four lanes at one column (on the effect "Fri_Single"): each
/// monster within a circle of any lane takes the damage once.
/// </summary>
public sealed class FSingleADV2 : Component
{
    public const float RADIUS = 1.4f;

    public Collider2D?[] colliders = new Collider2D?[FriendManager.LANES];
    public float _damage;
    public readonly List<Transform> collisionList = new(16);

    private readonly List<Collider2D> _found = new(32);
    private readonly Action _off;

    public FSingleADV2()
    {
        _off = () =>
        {
            CollidersOff();
            if (Node.GetComponent<Platform.Particles.ParticleSystem>() is { } own)
            {
                Foundation.Time.TimeManager.GetInstance?.RemoveParticle(own);
            }
        };
    }

    /// <summary>The blast at column x, one circle at the height of each lane's house.</summary>
    public void Bomb(float x)
    {
        ColliderOnOff(true);
        collisionList.Clear();
        var houses = FriendManager.GetInstance?.houseArray;
        for (var i = 0; i < FriendManager.LANES; i++)
        {
            if (houses?[i] is not { } house)
            {
                continue;
            }

            var point = new Vector2(x, house.Transform.Position.Y);
            if (colliders[i] is { } c)
            {
                c.Transform.Position = point;
            }

            var n = Engine.Physics.OverlapCircle(point, RADIUS, -1, _found);
            if (Log.IsEnabled(LogLevel.Debug))
            {
                Log.Debug("ally blast lane " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " colliders");
            }
            foreach (var hit in _found)
            {
                var tr = hit.Transform;
                if (collisionList.Contains(tr) || colliders.Contains(hit))
                {
                    continue;
                }

                collisionList.Add(tr);
                Messages.Send(hit.Node, GMonster.HIT_WITHOUT_METHOD, _damage);
            }
        }
    }

    public void ColliderOnOff(bool onoff)
    {
        if (onoff)
        {
            collisionList.Clear();
        }

        foreach (var c in colliders)
        {
            if (c is not null)
            {
                c.Enabled = onoff;
            }
        }
    }

    public void CollidersOff() => ColliderOnOff(false);

    /// <summary>The blast's end, once its effect has played: circles off and the effect off the pause list.</summary>
    internal Action EndAction => _off;

    public void SetDamage(float damage) => _damage = damage;

    public void MoveX(float moveX) => Transform.Position = new Vector2(moveX, Transform.Position.Y);
}
