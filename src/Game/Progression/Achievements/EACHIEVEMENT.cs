namespace Game.Progression.Achievements;

/// <summary>The kinds of progress that the rest of the game reports; each maps to one achievement of the table.</summary>
public enum EACHIEVEMENT
{
    TAPBOMB = 0,
    KILL = 1,
    SKILL = 2,
    NSTAGE = 3,
    CSTAGE = 4,
    UPGBOMB = 5,
    UPGHP = 6,
    UPGFRI = 7,
    UPGTOWN = 8,
    OPENBOX = 9,
    AUTOTIME = 10,
}
