using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Game.Scenes;
using Platform;
using Platform.Storage;
using Platform.UI;
using Support;

namespace Game.Tests.Foundation.Tutorial;

/// <summary>
/// The main scene's clock, save, string and tutorial managers with the overlay, on the shipped
/// assets or on a throw-away folder of tutorial scripts. Script k, step s shows the line "k.s".
/// </summary>
internal sealed class TutorialHarness : IDisposable
{
    public const double Dt = 1.0 / 60.0;

    private readonly TempAssets? _assets;
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _logRemoval;

    /// <summary>On the shipped assets.</summary>
    public static TutorialHarness Shipped(MemoryPreferenceStore? store = null) => new(null, store);

    /// <summary>On the scripts, with other files beside them.</summary>
    public static TutorialHarness WithFiles(int[][] scripts, params string[] extraFiles) => new(WriteScripts(scripts, extraFiles), null);

    /// <summary>On scripts given as the target value of each step, one array per tutorial.</summary>
    public TutorialHarness(params int[][] scripts)
        : this(WriteScripts(scripts, []), null)
    {
    }

    private TutorialHarness(TempAssets? assets, MemoryPreferenceStore? store)
    {
        _assets = assets;
        _logRemoval = Log.AddSink(_log);
        Game = new GameFixture(assets?.Root, store);
        Game.Load("Main", scene =>
        {
            var managers = scene.CreateNode("Managers");
            Time = managers.CreateChild("TimeManager").AddComponent<TimeManager>();
            Save = managers.CreateChild("SaveManager").AddComponent<SaveManager>();
            managers.CreateChild("UIStringData").AddComponent<UIStringData>();
            Tuto = managers.CreateChild("TutorialManager").AddComponent<TutorialManager>();
            Screen = scene.CreateNode("Screen");
            Screen.AddComponent<Canvas>();
            Ui = TutorialOverlay.Build(scene, Tuto);
        });
        Game.Step(1, Dt);
        Save.StartupFinished = true;
        if (assets is not null)
        {
            // The scripts without the start-up's first tutorial: each test starts what it needs.
            Tuto.ReadScripts();
            Tuto.Load();
        }
    }

    public GameFixture Game { get; }

    public TimeManager Time { get; private set; } = null!;

    public SaveManager Save { get; private set; } = null!;

    public TutorialManager Tuto { get; private set; } = null!;

    public TutorialUI Ui { get; private set; } = null!;

    /// <summary>A canvas for the controls that tutorials point at.</summary>
    public Node Screen { get; private set; } = null!;

    public MemoryPreferenceStore Store => Game.Store;

    public TutorialManager.TutorialState State => Tuto._mState;

    public string Shown => Ui._tellText!.Text;

    public bool OverlayShown => Ui.Node.ActiveSelf;

    public bool BackgroundShown => Ui.Dimmed;

    public bool DialogueShown => Ui._tellGroup!.ActiveSelf;

    /// <summary>The error lines of the tutorial (a test folder has no font, which is not the tutorial's concern).</summary>
    public IEnumerable<string> Errors => _log.Lines
        .Where(l => l.Level >= LogLevel.Error && l.Message.StartsWith("Tutorial", StringComparison.Ordinal))
        .Select(l => l.Message);

    public static string Line(int tutorial, int step) =>
        string.Create(CultureInfo.InvariantCulture, $"line {tutorial}.{step}");

    /// <summary>A folder with the scripts and their lines, and extra files by name.</summary>
    public static TempAssets WriteScripts(int[][] scripts, string[] extraFiles)
    {
        var assets = new TempAssets();
        var text = new StringBuilder("Index,Korean,English\n");
        for (var k = 0; k < scripts.Length; k++)
        {
            var table = new StringBuilder("NameKey,TellKey,TargetIndex\n");
            for (var s = 0; s < scripts[k].Length; s++)
            {
                var key = TellKey(k, s);
                table.Append(CultureInfo.InvariantCulture, $"0,{key},{scripts[k][s]}\n");
                text.Append(CultureInfo.InvariantCulture, $"{key},{Line(k, s)},{Line(k, s)}\n");
            }

            assets.WriteText($"Tables/Tutorial/TutorialData{(k + 1).ToString(CultureInfo.InvariantCulture)}.csv", table.ToString());
        }

        assets.WriteText("Tables/UI_Text.csv", text.ToString());
        assets.WriteText("Tables/UI_StartIndex.csv", "Item,Friend_name,Friend_Stat\n1000,1100,1200\n");
        assets.WritePng("Sprites/UI/panel", 480, 360);
        assets.WritePng("Sprites/UI/narrator", 300, 300);
        assets.WritePng("Sprites/UI/tutorial_arrow", 120, 120);
        foreach (var name in extraFiles)
        {
            assets.WriteText(name, "x\n");
        }

        return assets;
    }

    public static int TellKey(int tutorial, int step) => 100 + (tutorial * 20) + step;

    /// <summary>Lets a line type to its end.</summary>
    public void Type() => Game.StepSeconds(TutorialUI.TYPE_SECONDS + 0.1, Dt);

    /// <summary>A press and release at a canvas point, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        Game.Host.Input.Press(at);
        Game.Step(1, Dt);
        Game.Host.Input.Release(at);
        Game.Step(1, Dt);
    }

    /// <summary>A tap on the dimming layer, away from the panel and the arrow.</summary>
    public void TapOverlay() => Tap(new Vector2(640f, 150f));

    /// <summary>A button on the screen canvas, centred at a canvas point, with a label.</summary>
    public Button AddButton(string name, Vector2 centre, Action onClick)
    {
        var node = Screen.CreateChild(name);
        var image = node.AddComponent<UIImage>();
        image.RectTransform.Place(Vector2.Zero, centre - new Vector2(120f, 50f), new Vector2(240f, 100f));
        var button = node.AddComponent<Button>();
        button.SceneListeners.Add(onClick);
        var label = node.CreateChild("Label").AddComponent<UIText>();
        label.RectTransform.Stretch();
        label.Text = name;
        return button;
    }

    public void Dispose()
    {
        Game.Dispose();
        _logRemoval.Dispose();
        _assets?.Dispose();
    }
}
