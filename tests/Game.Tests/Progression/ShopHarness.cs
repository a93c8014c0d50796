/*
 * Builds the smallest scene in which the upgrade shop can run, for tests that do not need the
 * whole game. The constructor attaches the log sink, optionally replaces one table, creates the
 * manager nodes, and then initialises the strings, the player state and the shop in that order.
 * When it returns, the shop is ready for purchases, and tests work through the exposed managers,
 * store and log lines.
 */
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Upgrades;
using Platform;
using Platform.Storage;
using Support;

namespace Game.Tests.Progression;

/// <summary>
/// The save manager, the UI strings, the player state and the upgrade shop in a main scene, started
/// as the start-up sequencer would, on the shipped tables or with an inline "BombUpgrade".
/// </summary>
internal sealed class ShopHarness : IDisposable
{
    private readonly IDisposable _logScope;

    public ShopHarness(string? bombUpgrade = null, MemoryPreferenceStore? store = null, bool withShop = true)
    {
        _logScope = Log.AddSink(LogLines);
        Game = new GameFixture(store: store);
        if (bombUpgrade is not null)
        {
            var shipped = CSVReader.TextSource!;
            // Must be in place before the shop's Init, which reads the table. Other table names
            // still go to the source captured above.
            CSVReader.TextSource = name => name == UpgradeManager.TABLE ? bombUpgrade : shipped(name);
        }

        Game.Load("Main", s =>
        {
            var managers = s.CreateNode("Managers");
            Save = managers.CreateChild("SaveManager").AddComponent<SaveManager>();
            managers.CreateChild("UIStringData").AddComponent<UIStringData>();
            Stat = managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
            if (withShop)
            {
                Shop = managers.CreateChild("UpgradeManager").AddComponent<UpgradeManager>();
            }

            // The property named Game hides the namespace here, so the name has to start from
            // global.
            global::Game.Scenes.NoticePanel.Build(s.CreateNode("UI"));
            Canvas = s.CreateNode("Canvas");
            Canvas.AddComponent<Platform.UI.Canvas>();
        });
        Game.Step();
        UIStringData.GetInstance!.Init();
        Stat.Init();
        Shop?.Init();
        Save.StartupFinished = true;
    }

    public GameFixture Game { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the sink already exists when it is
    /// attached there.
    /// </summary>
    public MemoryLogSink LogLines { get; } = new();

    /// <summary>
    /// Filled by the scene callback during the constructor, as are the player state and the canvas.
    /// </summary>
    public SaveManager Save { get; private set; } = null!;

    public PlayerStat Stat { get; private set; } = null!;

    /// <summary>
    /// Null when the harness was built without the shop.
    /// </summary>
    public UpgradeManager? Shop { get; private set; }

    public Node Canvas { get; private set; } = null!;

    public MemoryPreferenceStore Store => Game.Store;

    public void Dispose()
    {
        Game.Dispose();
        _logScope.Dispose();
    }
}
