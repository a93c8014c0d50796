using Game.Foundation.Core;
using Platform;

namespace Support;

/// <summary>
/// The engine fixture with the game's static engine pointer set to it, so managers' GetInstance
/// find the objects this test loads. Game tests run one at a time for the same reason.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string? assetsRoot = null)
    {
        Host = new EngineFixture(assetsRoot);
        GameHost.Engine = Host.Engine;
    }

    public EngineFixture Host { get; }

    public EngineHost Engine => Host.Engine;

    public void Step(int frames = 1, double dt = EngineFixture.DefaultStep) => Host.Step(frames, dt);

    public void StepSeconds(double seconds, double dt = EngineFixture.DefaultStep) => Host.StepSeconds(seconds, dt);

    public Scene Load(string name, Action<Scene> build) => Host.Load(name, build);

    /// <summary>Loads a scene with one node carrying a new component of type T, and returns it.</summary>
    public T AddManager<T>(string scene = "Main")
        where T : Component, new()
    {
        T? made = null;
        var existing = Engine.Scenes.Get(scene);
        if (existing is null)
        {
            Load(scene, s => made = s.CreateNode(typeof(T).Name).AddComponent<T>());
        }
        else
        {
            made = existing.CreateNode(typeof(T).Name).AddComponent<T>();
        }

        return made!;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameHost.Engine = null;
    }
}
