namespace Game.Battle.Monsters;

/// <summary>
/// The names of every battle message: weapons, allies, effects and boss parts reach their targets
/// by these names, so a sender and its receivers can never drift apart by a typo.
/// </summary>
public static class BattleMessages
{
    /// <summary>A hit of the player's weapons (critical hit, life steal, slowing); float damage.</summary>
    public const string HIT = "Hit";

    /// <summary>Any other damage; float damage.</summary>
    public const string HIT_WITHOUT_BONUS = "HitWithoutBonus";

    /// <summary>The throw id of the bomb that touched the target; int.</summary>
    public const string SET_ENTITY = "SetEntity";

    /// <summary>A hit effect at the target; text effect key.</summary>
    public const string PLAY_EFFECT = "PlayEffect";

    /// <summary>A jump back by the distance; float.</summary>
    public const string KNOCK_BACK = "KnockBack";

    /// <summary>A fire wall's first contact; the wall's transform.</summary>
    public const string FIRE_EXPLO = "FireExplo";

    /// <summary>An ally house struck by what entered it; no argument.</summary>
    public const string ATTACK = "Attack";

    /// <summary>Death without reward; no argument.</summary>
    public const string DIE = "Die";

    /// <summary>An HP bar switched itself off; no argument.</summary>
    public const string HP_BAR_OFF = "HpBarOff";

    /// <summary>Boss 1's weak point forwarding "Hit"; float damage.</summary>
    public const string WEAK_HIT = "WeakHit";

    /// <summary>Boss 1's weak point forwarding "HitWithoutBonus"; float damage.</summary>
    public const string WEAK_HIT_WITHOUT_BONUS = "WeakHitWithoutBonus";

    /// <summary>A snake head forwarding "Hit"; float damage.</summary>
    public const string DAMAGED = "Damaged";

    /// <summary>A snake head forwarding "HitWithoutBonus"; float damage.</summary>
    public const string DAMAGE_WITHOUT_BONUS = "DamageWithoutBonus";

    /// <summary>A snake head back in the ground; int lane.</summary>
    public const string SNAKE_ATTACK = "SnakeAttack";

    /// <summary>A snake head back at rest; no argument.</summary>
    public const string ATTACK_COMPLETE = "AttackComplete";

    /// <summary>The knock-back wave's trigger touched something; the touched transform.</summary>
    public const string HIT_MON = "HitMon";

    /// <summary>Every name above.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        HIT, HIT_WITHOUT_BONUS, SET_ENTITY, PLAY_EFFECT, KNOCK_BACK, FIRE_EXPLO, ATTACK, DIE, HP_BAR_OFF,
        WEAK_HIT, WEAK_HIT_WITHOUT_BONUS, DAMAGED, DAMAGE_WITHOUT_BONUS, SNAKE_ATTACK, ATTACK_COMPLETE, HIT_MON,
    ];
}
