using Game.Foundation.Core;
using Game.Foundation.Time;
using Platform;
using Platform.Particles;

namespace Game.Battle.Effects;

/// <summary>
/// The battle's pooled particle effects by key, each list handed out in turn. A member handed out
/// again while still in use is taken over: stopped, its pending release dropped, registered once more.
/// </summary>
public sealed class EffectManager : SingleTon<EffectManager>
{
    public const string MON_HIT_EFFECT_KEY = "MonsterHit";
    public const string BOMB_CHARACTER_EFFECT_KEY = "BombCharacter";
    public const string RANGEMONSTER_EFFECT_KEY = "Mon_Range_Atk";
    public const string FRIEND_EFFECT_KEY = "Fri_Dur";
    public const string FRIEND_MULTI_KEY = "Fri_Multi";
    public const string FRIEND_SINGLE_KEY = "Fri_Single";
    public const string MONSTER_ATK_KEY = "Mon_Atk";
    public const string BOSS2_SHIELD_KEY = "Boss_Shield";
    public const string BOSS2_ATTACK_KEY = "Boss2_Attack";
    public const string MINION_SUMMON_EFFECT_KEY = "Minion_Summon";
    public const string MINION_REVIVE_EFFECT_KEY = "Minion_Revive";
    public const string BOSS_SUMMON_EFFECT_KEY = "Boss_Summon";
    public const string BOSS_WEAK_POINT = "WeakPoint";
    public const string RELFECTION_KEY = "Reflection";
    public const string FRIEND_KNOCKBACK_KEY = "KnockBack";
    public const string FRIEND_SLOW_KEY = "SlowEffect";

    /// <summary>Every key the battle asks for.</summary>
    public static readonly IReadOnlyList<string> AllKeys =
    [
        MON_HIT_EFFECT_KEY, BOMB_CHARACTER_EFFECT_KEY, RANGEMONSTER_EFFECT_KEY, FRIEND_EFFECT_KEY,
        FRIEND_MULTI_KEY, FRIEND_SINGLE_KEY, MONSTER_ATK_KEY, BOSS2_SHIELD_KEY, BOSS2_ATTACK_KEY,
        MINION_SUMMON_EFFECT_KEY, MINION_REVIVE_EFFECT_KEY, BOSS_SUMMON_EFFECT_KEY, BOSS_WEAK_POINT,
        RELFECTION_KEY, FRIEND_KNOCKBACK_KEY, FRIEND_SLOW_KEY,
    ];

    public readonly Dictionary<string, CustomList<ParticleSystem>> _effectDic = new(StringComparer.Ordinal);

    /// <summary>Adds a system to the key's list, making the list on first use.</summary>
    public void AddEffect(string key, ParticleSystem item)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(item);
        if (!_effectDic.TryGetValue(key, out var list))
        {
            list = new CustomList<ParticleSystem>();
            _effectDic.Add(key, list);
        }

        list.Add(item);

        // Its release callback is made with the pool, not at its first hit.
        EffectRelease.For(item);
    }

    /// <summary>How many systems serve the key.</summary>
    public int Count(string key) => _effectDic.TryGetValue(key, out var list) ? list.list.Count : 0;

    /// <summary>
    /// The key's next system in turn (the first call gives member 1 of a longer list), stopped and on
    /// the pause list; callers move it, play it and release it. An unknown key logs an error and gives
    /// null, and the caller plays nothing.
    /// </summary>
    public ParticleSystem? GetEffect(string key)
    {
        if (key is null || !_effectDic.TryGetValue(key, out var list) || list.list.Count == 0)
        {
            Log.Error("EffectManager: no effect is registered under \"" + key + "\".");
            return null;
        }

        var system = list.GetItem();
        var time = TimeManager.GetInstance;
        system.Node.GetComponent<EffectItem>()?.CancelEnd(time);

        // Stopped first, so that the new user's Play starts a fresh pass where it wants it and the
        // pause list holds this system once, not once per hand-out.
        system.Stop(true);
        if (time is not null)
        {
            time.RemoveParticle(system);
            time.AddParitcle(system);
        }

        return system;
    }
}
