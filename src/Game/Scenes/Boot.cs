using Game.Foundation.Core;
using Platform;

namespace Game.Scenes;

/// <summary>The program's way into the game: points the game at the engine and loads the main scene.</summary>
public static class Boot
{
    public static void Start(EngineHost host)
    {
        GameHost.Engine = host;
        host.Scenes.Load(MainScene.Name, MainScene.Build);
    }
}
