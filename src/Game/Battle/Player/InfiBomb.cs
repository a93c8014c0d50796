using System.Numerics;
using Platform.Physics;

namespace Game.Battle.Player;

/// <summary>
/// The piercing bomb: hits each collider once and passes through maxAttack of them; it stops at
/// the next one (which is hit too) or at the field's edge.
/// </summary>
public sealed class InfiBomb : GArrow
{
    public readonly List<Collider2D> already = new(16);
    public int maxAttack;
    public int count;

    public void Infi(float power, int max)
    {
        maxAttack = max;
        Push(power);
    }

    public void Infi(Vector2 tr_target, int max, float maxHeight)
    {
        maxAttack = max;
        Shoot(Transform.Position, tr_target, maxHeight);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (already.Contains(other))
        {
            return;
        }

        if (other.Node.Tag == BattleLayers.OutTag || count >= maxAttack)
        {
            Node.SetActive(false);
        }

        count++;
        SendHit(other.Node);
        already.Add(other);
    }

    protected override void OnShown()
    {
        base.OnShown();
        count = 0;
        already.Clear();
    }

    protected override void BeginFlight()
    {
        base.BeginFlight();
        count = 0;
        already.Clear();
    }
}
