using Platform.Physics;

namespace Game.Battle;

/// <summary>The battle's physics layer names, the tag of the field's edge, and which layers meet.</summary>
public static class BattleLayers
{
    /// <summary>Monsters, bosses and boss parts.</summary>
    public const string Ghost = "Ghost";

    /// <summary>The player's bombs.</summary>
    public const string Bomb = "Bomb";

    /// <summary>The ally houses' triggers: only monsters reach them, bombs fly over.</summary>
    public const string House = "House";

    /// <summary>Tag of the colliders that mark the edge of the field.</summary>
    public const string OutTag = "Out";

    /// <summary>Names the layers (idempotent) and sets the contact matrix: bombs meet monsters, neither meets its own kind, houses meet only monsters.</summary>
    public static void Define(PhysicsLayers layers)
    {
        var ghost = layers.Define(Ghost);
        var bomb = layers.Define(Bomb);

        // Monsters walk through each other and a multi throw's bombs do not knock each other away.
        layers.SetMeet(ghost, ghost, false);
        layers.SetMeet(bomb, bomb, false);
        layers.SetMeet(ghost, bomb, true);
        var house = layers.Define(House);
        layers.SetMeet(house, ghost, true);
        layers.SetMeet(house, bomb, false);
        layers.SetMeet(house, house, false);
    }
}
