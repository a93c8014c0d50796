using BenchmarkDotNet.Attributes;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Progression.Achievements;
using Platform;
using Platform.Headless;
using Platform.Storage;

namespace Benchmarks;

/// <summary>Throws and kills report progress inside battle frames, with the screen registered; that must allocate nothing.</summary>
[MemoryDiagnoser]
public class AchievementReportBenchmark
{
    private EngineHost _engine = null!;
    private AchieveManager _achieve = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _engine = new EngineHost(new HeadlessBackend(), new ManualClock(), AssetsLocator.Find());
        GameHost.Engine = _engine;
        GameServices.Store = new MemoryPreferenceStore();
        CSVReader.TextSource = name => _engine.Resources.LoadText("Tables/" + name);
        _engine.Scenes.Load("Bench", scene => _achieve = scene.CreateNode("AchieveManager").AddComponent<AchieveManager>());
        _achieve.Init();
        _achieve.SetView(new MarkingView());
    }

    [Benchmark]
    public void HundredReports()
    {
        for (var i = 0; i < 50; i++)
        {
            _achieve.SendMission(EACHIEVEMENT.TAPBOMB, 1);
            _achieve.SendMission(EACHIEVEMENT.KILL, 1);
        }
    }

    // What a hidden screen does: marks the row and draws it when shown.
    private sealed class MarkingView : IAchieveView
    {
        private AchieveData? _dirty;

        public void Refresh(AchieveData achievement) => _dirty = achievement;

        public void SetRedDot(bool on) => _ = _dirty;
    }
}
