using Game.Foundation.Core;
using Game.Foundation.Time;
using Platform;
using Platform.Headless;

namespace Benchmarks;

/// <summary>The headless engine the game benchmarks run on: a manual clock, quiet logs, a main scene with the game clock.</summary>
internal static class HeadlessGame
{
    public static (ManualClock Clock, EngineHost Engine) Start()
    {
        Log.MinimumLevel = LogLevel.Warning;
        var clock = new ManualClock();
        var engine = new EngineHost(new HeadlessBackend(), clock, AssetsLocator.Find());
        GameHost.Engine = engine;
        engine.Scenes.Load("Main", s => s.CreateNode("TimeManager").AddComponent<TimeManager>());
        return (clock, engine);
    }

    public static void Stop(EngineHost engine)
    {
        engine.Shutdown();
        GameHost.Engine = null;
    }
}
