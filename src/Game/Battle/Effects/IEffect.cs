using Platform;

namespace Game.Battle.Effects;

/// <summary>Something a bomb can touch: a monster, a snake head, a weak point.</summary>
public interface IEffect
{
    /// <summary>The lane, 0 to 3.</summary>
    int GetLine();

    void Hit(float damage);

    /// <summary>Where a fire wall is placed when a fire bomb lands on it.</summary>
    Transform GetPosition();
}
