using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Platform;
using Platform.Device;
using Platform.Headless;
using Platform.Services;
using Platform.Storage;

namespace Benchmarks;

/// <summary>
/// The whole game on the headless engine for the battle-frame benchmarks: every lesson done, the
/// real main scene booted from <see cref="Store"/>, stepped a sixtieth of a second a frame.
/// </summary>
internal sealed class BootedGame
{
    public readonly ManualClock Clock = new();
    public readonly EngineHost Engine;
    public readonly MemoryPreferenceStore Store = new(PreferenceStoreOptions.ToLog());

    // The desktop game's own game services keep their player file here.
    private readonly string _dataDir = Directory.CreateTempSubdirectory("bench-game-").FullName;

    public BootedGame()
    {
        Engine = new EngineHost(new HeadlessBackend(), Clock, AssetsLocator.Find());
        for (var k = 1; k <= 11; k++)
        {
            Store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }
    }

    /// <summary>The stage of the shipped table whose waves make the most monsters.</summary>
    public static int LargestStage()
    {
        var levels = LevelManager.GetInstance!.levelDataArray;
        return Enumerable.Range(0, levels.Count).MaxBy(i => levels[i].waves.Sum(w => w.TotalMonster()));
    }

    public void Boot()
    {
        Game.Scenes.Boot.Wire(Engine, Store, new FakeDeviceInfo(), new RecordingAnalytics());
        GameServices.Social = new LocalGameServices(Engine, _dataDir);
        Engine.Scenes.Load(Game.Scenes.MainScene.Name, Game.Scenes.MainScene.Build);
        Frames(40);
    }

    /// <summary>Into the battle of <paramref name="stage"/> through the start button's scene flow.</summary>
    public void Enter(int stage)
    {
        PlayerStat.GetInstance!.g_BestStage = stage;
        MSceneManager.GetInstance!.CurrentLoad();
        Frames(3);
    }

    /// <summary>Plays until the waves have put every monster out, four minutes at the most.</summary>
    public void UntilAllOut()
    {
        var flow = GameFrameWork.GetInstance!;
        for (var s = 0; s < 240 * 60 && flow.nowMake < flow.makeMonster; s++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        Clock.Advance(1.0 / 60.0);
        Engine.RunFrame();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    public void Stop()
    {
        Engine.Shutdown();
        GameHost.Engine = null;
        Directory.Delete(_dataDir, recursive: true);
    }
}
