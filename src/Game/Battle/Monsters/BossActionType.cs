using Game.Foundation.Time;
using Platform.Animation;

namespace Game.Battle.Monsters;

/// <summary>The state of a boss.</summary>
public enum BossActionType
{
    IDLE = 0,
    MOVE = 1,
    READY = 2,
    ATTACK = 3,
    HIDE = 4,
    DIE = 5,
}

/// <summary>How the bosses drive their skeletal animations.</summary>
public static class BossSkeleton
{
    /// <summary>The loop flag first, then the name: the name set last leaves the running animation as it is.</summary>
    public static void Play(SkeletonAnimation? skeleton, string name, bool loop)
    {
        if (skeleton is null)
        {
            return;
        }

        skeleton.Loop = loop;
        skeleton.AnimationName = name;
    }

    /// <summary>Steps the skeleton by the game's own step, so a pause or a lesson holds it.</summary>
    public static void OnGameTime(SkeletonAnimation? skeleton)
    {
        if (skeleton is not null)
        {
            skeleton.DeltaSource = TimeManager.GetManageTime;
        }
    }

    /// <summary>Back to the first animation, its clock at 0: a boss set up again starts afresh.</summary>
    public static void Restart(SkeletonAnimation? skeleton, string name)
    {
        if (skeleton is null)
        {
            return;
        }

        skeleton.TimeScale = 1f;
        skeleton.SetAnimation(name, true);
        skeleton.SkeletonTime = 0f;
    }
}
