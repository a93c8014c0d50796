namespace Game.Progression.Towns;

/// <summary>What a town produces.</summary>
public enum TownReward
{
    NONE = 0,
    GOLD = 1,
    GEM = 2,
    WOOD = 3,
}
