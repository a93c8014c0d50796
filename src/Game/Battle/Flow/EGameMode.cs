namespace Game.Battle.Flow;

/// <summary>The play mode; it also picks the normal or the challenge equipment and ally slots.</summary>
public enum EGameMode
{
    NORMAL = 0,
    CHALLENGE = 1,
}
