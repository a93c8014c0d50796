using Platform.Physics;

namespace Game.Battle;

/// <summary>The battle's physics layer names, the edge tag, and which layers meet.</summary>
public static class BattleLayers
{
    /// <summary>Monsters, bosses and their parts.</summary>
    public const string Ghost = "Ghost";

    /// <summary>The player's bombs and what hurts monsters like one (fire walls, a killed bomb monster's blast).</summary>
    public const string Bomb = "Bomb";

    /// <summary>Tag of the objects at the edge of the field.</summary>
    public const string OutTag = "Out";

    /// <summary>
    /// Names both layers and sets the matrix: bombs meet monsters; monsters do not meet monsters and
    /// bombs do not meet bombs (nothing there reacts, and the pairs would only cost contacts).
    /// </summary>
    public static void Define(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.Define(Ghost);
        layers.Define(Bomb);
        layers.SetMeet(Ghost, Bomb, true);
        layers.SetMeet(Ghost, Ghost, false);
        layers.SetMeet(Bomb, Bomb, false);
    }
}
