using BenchmarkDotNet.Attributes;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Progression.Achievements;
using Game.Scenes;
using Platform;
using Platform.Headless;
using Platform.Storage;

namespace Benchmarks;

/// <summary>
/// Throws and kills report progress inside battle frames while the real achievement screen, with its
/// rows made, is registered and closed: it only marks rows, so the reports must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AchieveScreenReportBenchmark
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
        AchieveScreen screen = null!;
        _engine.Scenes.Load("Bench", scene =>
        {
            _achieve = scene.CreateNode("AchieveManager").AddComponent<AchieveManager>();
            screen = AchieveScreen.Build(UiKit.Canvas(scene, "Screens", 0), _achieve);
        });
        _achieve.Init();
        screen.Open();
        _engine.RunFrame();
        screen.Close();
        _engine.RunFrame();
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
}
