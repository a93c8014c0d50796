using Platform;

namespace Game.Foundation.Core;

/// <summary>The engine the game is running on. Set once at boot; tests set it per harness.</summary>
public static class GameHost
{
    public static EngineHost? Engine { get; set; }
}
