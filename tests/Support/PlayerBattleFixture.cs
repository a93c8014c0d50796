using System.Numerics;
using Game.Battle;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Progression.Upgrades;
using Game.Scenes;
using Platform;
using Platform.Physics;

namespace Support;

/// <summary>
/// A main scene with the game clock, the sprites, the player state and the upgrade shop, and a
/// "Game" scene over it with the player's layer, set up as a normal stage's start would. Frames are 0.02 s,
/// one physics step each; targets on the "Ghost" layer record the messages they get.
/// </summary>
public sealed class PlayerBattleFixture : IDisposable
{
    public const double Dt = 0.02;

    public PlayerBattleFixture(int bombPool = 8, int infiPool = 3, int firePool = 3, Action<PlayerStat>? beforeInit = null)
    {
        Game.Load("Main", s =>
        {
            var managers = s.CreateNode("Managers");
            Time = managers.CreateChild("TimeManager").AddComponent<TimeManager>();
            Save = managers.CreateChild("SaveManager").AddComponent<SaveManager>();
            Sprites = managers.CreateChild("SpriteCollector").AddComponent<SpriteCollector>();
            Stat = managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
            Upgrades = managers.CreateChild("UpgradeManager").AddComponent<UpgradeManager>();
        });
        Game.Step();
        Sprites.Init();
        Stat.Init();
        Upgrades.Init();
        Save.StartupFinished = true;
        beforeInit?.Invoke(Stat);

        Game.Load(TimeManager.BattleSceneName, s =>
        {
            Root = s.CreateNode("Battle");
            Parts = PlayerLayer.Build(Root, bombPool, infiPool, firePool);

            // As at a normal stage's start: the player stands still.
            Parts.Motion.Enabled = false;
        });

        // Let the smoothed frame time settle, so a game step equals a frame.
        Step(30);
        Parts.Manager.Init();
        Parts.Player.Init();
    }

    public GameFixture Game { get; } = new();

    public TimeManager Time { get; private set; } = null!;

    public SaveManager Save { get; private set; } = null!;

    public SpriteCollector Sprites { get; private set; } = null!;

    public PlayerStat Stat { get; private set; } = null!;

    public UpgradeManager Upgrades { get; private set; } = null!;

    public Node Root { get; private set; } = null!;

    public PlayerParts Parts { get; private set; } = null!;

    public EngineHost Engine => Game.Engine;

    public long PhysicsSteps => Engine.Physics.StepCount;

    public void Step(int frames = 1) => Game.Step(frames, Dt);

    /// <summary>A box on the "Ghost" layer with a trigger collider, recording what it is sent.</summary>
    public MessageRecorder Target(Vector2 at, Vector2 size, string tag = "", string name = "Target")
    {
        var node = Root.CreateChild(name);
        node.Tag = tag;
        node.Transform.Position = at;
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        box.SetLayer(BattleLayers.Ghost);
        return node.AddComponent<MessageRecorder>();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Records the battle messages a node receives, in order.</summary>
public sealed class MessageRecorder : Component
{
    public List<(string Name, object? Arg)> Got { get; } = new();

    public IEnumerable<float> Hits => Got.Where(m => m.Name == "Hit").Select(m => (float)m.Arg!);

    public void PlayEffect(string key) => Got.Add(("PlayEffect", key));

    public void SetEntity(int entity) => Got.Add(("SetEntity", entity));

    public void Hit(float damage) => Got.Add(("Hit", damage));
}
