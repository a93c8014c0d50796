using System.Globalization;
using BenchmarkDotNet.Attributes;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Game.Progression.Attendance;
using Game.Progression.Ranking;
using Game.Progression.Towns;
using Game.Scenes;
using Platform;
using Platform.Device;
using Platform.Headless;
using Platform.Net;
using Platform.Services;
using Platform.Storage;
using Server;

namespace Benchmarks;

/// <summary>
/// The booted main scene at best stage 25 on the embedded server: the red-dot pass of the return to
/// the main screen (the towns ask the server for the time, blocking; goal under 10 ms), and a
/// main-scene frame with the town panel counting down and the ranking panel holding 100 rows
/// (goal 0 bytes while no text changes: the clock stands between two seconds of the countdown).
/// </summary>
[MemoryDiagnoser]
public class LiveFeaturesBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private EmbeddedServer _server = null!;
    private NetHttpService _http = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        _folder = Directory.CreateTempSubdirectory("bl-bench-live-").FullName;
        var assets = AssetsLocator.Find();
        _server = EmbeddedServer.Start(_folder, Path.Combine(assets, "Tables", "InitData.csv"));
        _http = new NetHttpService();

        var store = new MemoryPreferenceStore();
        store.SetInt(PlayerStat.BEST_LEVEL, 25);
        for (var k = 1; k <= 11; k++)
        {
            store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }

        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, assets);
        Boot.Wire(_engine, store, new FakeDeviceInfo(), new RecordingAnalytics());
        GameServices.Http = _http;
        GameServices.Server = new ServerLink(_server.BaseUrl, _server.Key);
        GameServices.Social = new FakeGameServices();
        _engine.Scenes.Load(MainScene.Name, MainScene.Build);
        Frames(60);
        AttendManager.GetInstance?.ClosePopup();

        TownManager.GetInstance!.Connect();
        var rows = string.Join(",", Enumerable.Range(1, 100).Select(i =>
            "{\\\"id\\\":\\\"\\\",\\\"uid\\\":\\\"player " + i.ToString(CultureInfo.InvariantCulture) + "\\\",\\\"rank\\\":" + i.ToString(CultureInfo.InvariantCulture) + ",\\\"amount\\\":" + (1000 - i).ToString(CultureInfo.InvariantCulture) + "}"));
        RankingManager.GetInstance!.AccessCallBack("{\"score\":\"[" + rows + "]\"}");
        Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        GameHost.Engine = null;
        _server.Dispose();
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>What the return to the main screen runs last: every badge, the towns' blocking time request included.</summary>
    [Benchmark]
    public void ReturnRedDotPass() => MSceneManager.GetInstance!.Alarm();

    /// <summary>One frame of the main scene between two countdown seconds.</summary>
    [Benchmark]
    public void MainFrameNoTextChange() => _engine.RunFrame();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _clock.Advance(1.0 / 60.0);
            _engine.RunFrame();
        }
    }
}
