namespace Game.Battle;

/// <summary>Sorting layers of the battle's world objects, back to front.</summary>
public static class BattleSorting
{
    public const int Background = -100;
    public const int Lanes = -90;
    public const int Houses = 0;

    /// <summary>Monsters of lane 0 (the farthest, at the top); each lower lane is drawn over the one above it.</summary>
    public const int FirstMonsterLayer = 10;

    public const int Player = 20;

    public static int MonsterLayer(int line) => FirstMonsterLayer + line;
}
