using Game.Foundation.Core;

namespace Game.Battle.Flow;

/// <summary>
/// The conductor of one battle (a battle-scene manager). For now it holds the stage counters that
/// the monster manager and the monsters move; the starts, the stage tasks, the win and the loss
/// come with the battle flow.
/// </summary>
public sealed class GameFrameWork : SingleTon<GameFrameWork>
{
    /// <summary>Non-boss monsters planned for the current stage or floor.</summary>
    public int makeMonster;

    /// <summary>Bosses planned (a running total over a challenge run).</summary>
    public int makeBoss;

    /// <summary>Bosses killed (a running total over a challenge run).</summary>
    public int killBoss;

    /// <summary>The current stage or floor has a boss wave.</summary>
    public bool bossStage;

    /// <summary>Monsters that have left the lanes: killed, or spent on an ally house.</summary>
    public int killMonster;

    /// <summary>Monsters that have entered a lane so far.</summary>
    public int nowMake;

    /// <summary>Gold paid for a win; set at stage start.</summary>
    public BigInt _rewardGold;

    /// <summary>One monster has left its lane.</summary>
    public void KillMonster()
    {
        killMonster++;

        // AchieveManager.SendMission(KILL, 1) and the wave bar (nowMake / makeMonster) join here.
    }

    /// <summary>Locks or frees the special bombs.</summary>
    public void LockWeapon(bool isLock)
    {
        // GPlayer.LockWeapon(isLock) and Swipe.DisableBtn(isLock) go here with the player and the weapon bar.
        _ = isLock;
    }
}
