using Game.Foundation.Core;
using Platform;

namespace Game.Battle.Effects;

/// <summary>
/// The battle's pools of fire walls and explosions, each handed out in turn (the first call gives
/// member 1); a member still in use is taken over.
/// </summary>
public sealed class MageCollector : SingleTon<MageCollector>
{
    public readonly List<FireWall> firewallList = [];
    public int index;
    public readonly List<BombEffect> bombEffectList = [];
    public int indexBomb;

    /// <summary>Game seconds between two burns of a fire wall.</summary>
    public float _fireTickTime = FireWall.DefaultTickTime;

    // Carried with the pools; nothing reads it.
    public float _fireTickPow = 0.1f;

    /// <summary>The next fire wall, or null (with an error logged) when the pool is empty.</summary>
    public FireWall? GetFireWall() => Next(firewallList, ref index);

    /// <summary>The next explosion, or null (with an error logged) when the pool is empty.</summary>
    public BombEffect? GetBombEffect() => Next(bombEffectList, ref indexBomb);

    /// <summary>Every explosion put away with its pending strike cancelled (a stage start).</summary>
    public void ResetBlasts()
    {
        foreach (var b in bombEffectList)
        {
            b.ResetBlast();
        }
    }

    private static T? Next<T>(List<T> pool, ref int counter)
        where T : class
    {
        if (pool.Count == 0)
        {
            Log.Error("MageCollector: the " + typeof(T).Name + " pool is empty.");
            return null;
        }

        counter = counter == int.MaxValue ? counter % pool.Count : counter;
        counter++;
        return pool[counter % pool.Count];
    }
}
