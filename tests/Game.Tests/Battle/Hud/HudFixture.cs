using Game.Battle.Hud;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Support;

namespace Game.Tests.Battle.Hud;

/// <summary>A main scene with the game clock and a "Game" scene over it holding the HUD layer.</summary>
internal sealed class HudFixture : IDisposable
{
    public const double Dt = 0.02;

    public HudFixture(int textPool = 10, int barPool = 4, int playerTextPool = 3)
    {
        Time = Game.AddManager<TimeManager>();
        Game.Load(TimeManager.BattleSceneName, s =>
        {
            Battle = s.CreateNode("Battle");
            Parts = HudLayer.Build(Battle, textPool, barPool, playerTextPool);
        });

        // Let the smoothed frame time settle, so a game second is 50 frames.
        Game.Step(30, Dt);
    }

    public GameFixture Game { get; } = new();

    public TimeManager Time { get; }

    public Node Battle { get; private set; } = null!;

    public HudParts Parts { get; private set; } = null!;

    public HudTextManager Hud => Parts.Texts;

    public void Step(int frames = 1) => Game.Step(frames, Dt);

    /// <summary>Steps whole frames until at least this many game seconds have passed.</summary>
    public void Seconds(double seconds) => Game.Step((int)Math.Ceiling((seconds / Dt) - 1e-6), Dt);

    public void Dispose() => Game.Dispose();
}
