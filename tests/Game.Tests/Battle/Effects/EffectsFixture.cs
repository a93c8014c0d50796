using System.Numerics;
using Game.Battle;
using Game.Battle.Effects;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Platform.Physics;
using Support;

namespace Game.Tests.Battle.Effects;

/// <summary>A main scene with the game clock and a "Game" scene over it holding the effects layer.</summary>
internal sealed class EffectsFixture : IDisposable
{
    public const double Dt = 0.02;

    public EffectsFixture(EffectPoolSizes? sizes = null)
    {
        Time = Game.AddManager<TimeManager>();
        Game.Load(TimeManager.BattleSceneName, s =>
        {
            Battle = s.CreateNode("Battle");
            Parts = EffectsLayer.Build(Battle, sizes ?? new EffectPoolSizes(3, 2, 2, 2));
        });

        // Let the smoothed frame time settle, so a game second is 50 frames.
        Game.Step(30, Dt);
    }

    public GameFixture Game { get; } = new();

    public TimeManager Time { get; }

    public Node Battle { get; private set; } = null!;

    public EffectParts Parts { get; private set; } = null!;

    public EffectManager Effects => Parts.Effects;

    public MageCollector Mages => Parts.Mages;

    public void Step(int frames = 1) => Game.Step(frames, Dt);

    /// <summary>A monster stand-in: a trigger circle on "Ghost" that records what it is sent.</summary>
    public Recorder Monster(Vector2 at, float radius = 0.3f)
    {
        var node = Battle.CreateChild("Monster");
        node.Transform.LocalPosition = at;
        var c = node.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = radius;
        c.SetLayer(BattleLayers.Ghost);
        return node.AddComponent<Recorder>();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Records the battle messages that reach its node.</summary>
internal sealed class Recorder : Component
{
    public List<float> Hits { get; } = [];

    public List<float> HitsWithoutBonus { get; } = [];

    public List<Transform> FireExplos { get; } = [];

    public List<Transform> HitMons { get; } = [];

    public void MoveTo(Vector2 at) => Transform.LocalPosition = at;

    private void Hit(float damage) => Hits.Add(damage);

    private void HitWithoutBonus(float damage) => HitsWithoutBonus.Add(damage);

    private void FireExplo(Transform tr) => FireExplos.Add(tr);

    private void HitMon(Transform tr) => HitMons.Add(tr);
}
