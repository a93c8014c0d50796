using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Support;

namespace Game.Tests.Foundation.App;

public sealed class DataCheckTests : IDisposable
{
    private const string Local = "Key,Value\nA,1\n";
    private const string Served = "Key,Value\nA,2\nB,3\n";

    private readonly TempAssets _assets = new();
    private readonly GameFixture _game;
    private readonly ScriptedServer _server;
    private readonly InitManager _init;
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _sink;

    public DataCheckTests()
    {
        _assets.WriteText("Tables/InitData.csv", Local);
        _game = new GameFixture(_assets.Root);
        _server = new ScriptedServer(_game);
        _sink = Log.AddSink(_log);
        InitManager? init = null;
        _game.Load("Main", s =>
        {
            NoticePanel.Build(s.CreateNode("UI"));
            var m = s.CreateNode("Managers");
            m.CreateChild("TimeManager").AddComponent<TimeManager>();
            m.CreateChild("SaveManager").AddComponent<SaveManager>();
            m.CreateChild("NetworkManager").AddComponent<NetworkManager>();
            init = m.CreateChild("InitManager").AddComponent<InitManager>();
            init.Steps = [("NetworkManager", () => NetworkManager.GetInstance?.Init())];
        });
        _game.Step(3);
        _init = init!;
    }

    public void Dispose()
    {
        _sink.Dispose();
        _game.Dispose();
        _assets.Dispose();
    }

    private string OnDisk => File.ReadAllText(Path.Combine(_assets.Root, "Tables", "InitData.csv"));

    [Fact]
    public void A_different_server_copy_replaces_the_table_and_the_game_reads_it_again()
    {
        _server.Reply = (_, _) => Game.Foundation.Core.SimpleJson.Write(new Dictionary<string, object?> { ["result"] = false, ["file"] = Served });

        _init.StartCheck();

#if DEVELOPER
        Assert.Equal(Served, OnDisk);
        Assert.Equal(2, _init.g_InitData.Count);
#else
        // Only a developer build replaces its tables; a player's build keeps what it shipped with.
        Assert.Equal(Local, OnDisk);
#endif
        var request = _server.Requests.Single(r => r.Service == "dataApi").Request;
        Assert.Contains("\"fName\":\"InitData.csv\"", request, StringComparison.Ordinal);
        Assert.Contains("\"hash\":\"" + Game.Foundation.Core.SimpleJson.GetHash(Local) + "\"", request, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.Combine(_assets.Root, "Tables"), "*.tmp"));
    }

    [Theory]
    [InlineData("{\"result\":true,\"file\":\"Key,Value\\nA,2\\n\"}")]
    [InlineData("{\"result\":false,\"file\":\"\"}")]
    [InlineData("{\"result\":false,\"file\":\"only a header\"}")]
    [InlineData("{\"result\":false}")]
    [InlineData(null)]
    public void Equal_failed_or_empty_replies_keep_the_table_and_still_reload(string? reply)
    {
        _server.Reply = (_, _) => reply;

        _init.StartCheck();

        Assert.Equal(Local, OnDisk);
        Assert.Single(_init.g_InitData);
        Assert.False(_init._loadingImage?.ActiveSelf ?? false);
    }

    [Fact]
    public void Offline_nothing_is_asked()
    {
        _game.Device.IsNetworkReachable = false;

        _init.StartCheck();

        Assert.DoesNotContain(_server.Requests, r => r.Service == "dataApi");
        Assert.Equal(Local, OnDisk);
    }
}
