using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;

namespace Support;

/// <summary>
/// A headless battle: a small main scene with the clock, the sprites and the battle tables (inline
/// ones override the shipped ones), the battle scene "Game" built by its builder, and a recording
/// stand-in for the player's battle numbers. Frames are stepped on the manual clock.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    /// <summary>Walkers (0, 1), ranged (2, 3: ranges 2 and 1.65), the three bosses (4, 5, 6), a minion (7) and the bomb monster (8).</summary>
    public const string Monsters =
        "_mType,_hp,_speed,_attack,_attackSpeed,_distance,_hp_levelBouns,_speed_levelBouns,_attack_levelBouns,IsBoss\n" +
        "0,100,1,10,0,0,20,0,1,FALSE\n" +
        "1,50,2,5,0,0,0,0,0,FALSE\n" +
        "2,30,1,4,1,2,0,0,0,FALSE\n" +
        "3,30,1,4,1,1.65,0,0,0,FALSE\n" +
        "4,500,1,6,4,8,0,0,0,TRUE\n" +
        "5,300,1,10,4,8,0,0,0,TRUE\n" +
        "6,400,1,15,6,9,0,0,0,TRUE\n" +
        "7,10,1,1,0,0,0,0,0,FALSE\n" +
        "8,14,1,25,0,0,0,0,0,FALSE";

    private readonly Dictionary<string, string> _tables = new();

    /// <summary>Boots the main scene; call <see cref="LoadBattle"/> after setting the tables.</summary>
    public BattleFixture(IReadOnlyDictionary<string, string>? tables = null)
    {
        Game = new GameFixture();
        _tables["MonsterData"] = Monsters;
        _tables["LevelData"] = StageTable();
        _tables["ChallengeData"] = StageTable();
        if (tables is not null)
        {
            foreach (var (k, v) in tables)
            {
                _tables[k] = v;
            }
        }

        var res = Game.Engine.Resources;
        CSVReader.TextSource = name => _tables.TryGetValue(name, out var t) ? t : res.LoadText("Tables/" + name);
        Game.Load(MainScene.Name, s =>
        {
            var m = s.CreateNode("Managers");
            m.CreateChild("TimeManager").AddComponent<TimeManager>();
            m.CreateChild("SpriteCollector").AddComponent<SpriteCollector>().LoadBattleSprites(MainScene.MonsterKinds, MainScene.BulletSprites);
            m.CreateChild("MonsterData").AddComponent<MonsterData>();
            m.CreateChild("LevelManager").AddComponent<LevelManager>();
        });
        MonsterData.GetInstance!.Init();
        LevelManager.GetInstance!.Init();
    }

    public GameFixture Game { get; }

    public EngineHost Engine => Game.Engine;

    public GhostManager Ghosts => GhostManager.GetInstance ?? throw new InvalidOperationException("the battle is not loaded");

    public GameFrameWork Flow => GameFrameWork.GetInstance ?? throw new InvalidOperationException("the battle is not loaded");

    public FakePlayer Player { get; } = new();

    public Scene? Battle { get; private set; }

    /// <summary>A stage table of one row per wave list, "kind:level:delay:period:amount:spawns" separated by spaces.</summary>
    public static string StageTable(params string[] stages)
    {
        var header = "Stage,Gold,incpow";
        for (var k = 0; k < 9; k++)
        {
            header += $",M_LV_{k},M_D_{k},M_P_{k},M_A_{k},M_W_{k}";
        }

        var lines = new List<string> { header };
        var n = 1;
        foreach (var stage in stages.Length == 0 ? ["0:0:1:1:4:1"] : stages)
        {
            var cells = new string[9 * 5];
            foreach (var wave in stage.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = wave.Split(':');
                var k = int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture);
                for (var c = 0; c < 5; c++)
                {
                    cells[(k * 5) + c] = p[c + 1];
                }
            }

            lines.Add($"{n++},100,1," + string.Join(",", cells));
        }

        return string.Join("\n", lines);
    }

    /// <summary>Loads "Game" with its builder; the monster pool is sized from the tables read.</summary>
    public void LoadBattle(EGameMode mode = EGameMode.NORMAL)
    {
        Battle = Game.Load(BattleScene.Name, s => BattleScene.Build(s, mode));
        Ghosts.player = Player;
        Step();
    }

    /// <summary>Starts stage <paramref name="stage"/> as a stage start does: counters at zero, pools reset, waves set.</summary>
    public void StartStage(int stage)
    {
        var f = Flow;
        f.makeMonster = f.killMonster = f.makeBoss = f.killBoss = f.nowMake = 0;
        f.bossStage = false;
        LevelManager.GetInstance!.GameStart(stage);
    }

    public void Step(int frames = 1, double dt = EngineFixture.DefaultStep) => Game.Step(frames, dt);

    public void StepSeconds(double seconds, double dt = EngineFixture.DefaultStep) => Game.StepSeconds(seconds, dt);

    /// <summary>Every monster of the lane lists, lane 0 first.</summary>
    public List<GMonster> Live() => Ghosts.lineActive?.SelectMany(l => l).ToList() ?? [];

    /// <summary>Places one monster of a kind and level in a lane at x, as the tutorial does.</summary>
    public GMonster Place(int kind, int level, int lane, float x)
    {
        Ghosts.TutoGener(kind, level, lane, x);
        return Ghosts.monList[(Ghosts.index - 1) % Ghosts.monList.Count];
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Records what the monsters ask of the player.</summary>
    public sealed class FakePlayer : IPlayerCombat
    {
        public float CriPercent;

        /// <summary>The allies' critical bonus, on top of <see cref="CriPercent"/>.</summary>
        public float BonusCri;

        public float OwnCriPercent => CriPercent;

        public float CriPow { get; set; } = 2f;

        public float Slow { get; set; } = 0.5f;

        public float Reflection { get; set; }

        public double NormalDamage { get; set; } = 7d;

        public List<float> Restored { get; } = [];

        public List<float> HpChanges { get; } = [];

        public List<int> TotalAttacks { get; } = [];

        public float GetCriPercent() => CriPercent + BonusCri;

        public void TotalAttack(int entity) => TotalAttacks.Add(entity);

        public void Restore(float damage) => Restored.Add(damage);

        public void HpSend(float amount, bool IsTwinkle) => HpChanges.Add(amount);
    }
}
