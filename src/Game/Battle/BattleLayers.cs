namespace Game.Battle;

/// <summary>The battle's physics layers and the tag of the field's edges.</summary>
public static class BattleLayers
{
    public const string Ghost = "Ghost";
    public const string Bomb = "Bomb";

    /// <summary>Marks the objects at the edges of the field; a piercing bomb stops at one.</summary>
    public const string OutTag = "Out";

    /// <summary>Names both layers; bombs do not touch each other.</summary>
    public static void Define(Platform.Physics.PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.Define(Ghost);
        layers.Define(Bomb);
        layers.SetMeet(Bomb, Bomb, false);
    }
}
