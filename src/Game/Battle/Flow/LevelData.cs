namespace Game.Battle.Flow;

/// <summary>One normal stage or one challenge floor: its waves and its gold columns.</summary>
public sealed class LevelData
{
    public LevelData(IReadOnlyList<Wave> waves, int rewardGold, float incPow)
    {
        this.waves = waves;
        this.rewardGold = rewardGold;
        this.incPow = incPow;
    }

    /// <summary>At most one wave per monster kind, in ascending order of kind.</summary>
    public IReadOnlyList<Wave> waves { get; }

    /// <summary>The "Gold" column; only stage row 0's is the base of every reward.</summary>
    public int rewardGold { get; }

    /// <summary>The stage's factor on row 0's gold; 0 for challenge floors.</summary>
    public float incPow { get; }

    /// <summary>One stream of monsters of one kind.</summary>
    public struct Wave
    {
        public int Monster_Index;
        public int Monster_Level;

        /// <summary>Game seconds before the first spawn.</summary>
        public float Monster_First_Delay;

        /// <summary>Game seconds between later spawns.</summary>
        public float Monster_Make_Period;

        /// <summary>Monsters per spawn; for ordinary kinds also the spawn pattern.</summary>
        public int Monster_Make_Amount;

        /// <summary>Number of spawns.</summary>
        public int Monster_Make_Wave;

        /// <summary>How many monsters the wave makes.</summary>
        public readonly int TotalMonster() => Monster_Make_Amount * Monster_Make_Wave;
    }
}
