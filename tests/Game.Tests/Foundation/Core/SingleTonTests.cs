/*
 * Checks how GetInstance finds manager components and when it must give up a remembered answer. A
 * lookup that finds nothing is remembered, so the tests ask first, then let a manager appear in
 * different ways and ask again. The constructor loads a "Main" scene with a "Managers" node, to
 * which most cases attach their components. Probe leaves its creation step empty and depends on
 * the search, while Stored keeps the inherited one.
 */
using Game.Foundation.Core;
using Platform;
using Support;

namespace Game.Tests.Foundation.Core;

public sealed class SingleTonTests : IDisposable
{
    private readonly GameFixture _game = new();

    public SingleTonTests()
    {
        _game.Load("Main", s => s.CreateNode("Managers"));
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Found by the search alone, like the managers whose own creation step does not store them.</summary>
    public class Probe : SingleTon<Probe>
    {
        protected override void OnCreated()
        {
        }
    }

    /// <summary>
    /// Inherits from SingleTon&lt;Probe&gt; through Probe, so it has to be found when Probe is
    /// asked for.
    /// </summary>
    public sealed class ProbeKind : Probe
    {
    }

    public sealed class Stored : SingleTon<Stored>
    {
    }

    private Node Managers => _game.Engine.Scenes.FindNode("Managers")!;

    public static TheoryData<string> WaysToAppear => new()
    {
        "added to a loaded scene",
        "added inactive, then its node shown",
        "added disabled, then enabled",
        "a subclass added",
        "in a scene loaded later",
    };

    [Theory]
    [MemberData(nameof(WaysToAppear))]
    public void A_manager_remembered_as_absent_is_found_once_it_exists(string way)
    {
        Assert.Null(Probe.GetInstance);
        Assert.Null(Probe.GetInstance); // the remembered answer
        _game.Step();

        Probe made;
        switch (way)
        {
            case "added to a loaded scene":
                made = Managers.CreateChild("Probe").AddComponent<Probe>();
                break;
            case "added inactive, then its node shown":
                var node = Managers.CreateChild("Probe");
                // The node is hidden before the component is added, so the component starts out on
                // an inactive node and must stay unfound, even after a step, until the node is
                // shown.
                node.SetActive(false);
                made = node.AddComponent<Probe>();
                _game.Step();
                Assert.Null(Probe.GetInstance);
                node.SetActive(true);
                break;
            case "added disabled, then enabled":
                made = Managers.CreateChild("Probe").AddComponent<Probe>();
                made.Enabled = false;
                // This lookup has the absence remembered again while the component already exists,
                // so enabling it must clear that answer.
                Assert.Null(Probe.GetInstance);
                made.Enabled = true;
                break;
            case "a subclass added":
                made = Managers.CreateChild("Probe").AddComponent<ProbeKind>();
                break;
            default:
                Probe? loaded = null;
                _game.Load("Game", s => loaded = s.CreateNode("Probe").AddComponent<Probe>());
                made = loaded!;
                break;
        }

        Assert.Same(made, Probe.GetInstance);
    }

    [Fact]
    public void A_destroyed_manager_is_never_returned_and_its_successor_is_found()
    {
        Stored? battle = null;
        _game.Load("Game", s => battle = s.CreateNode("Stored").AddComponent<Stored>());
        Assert.Same(battle, Stored.GetInstance);

        // Unloading destroys the manager in the engine, but its C# object lives on, so a plain
        // null check on a stored reference would still return the dead one.
        _game.Engine.Scenes.Unload("Game");
        _game.Step();
        Assert.Null(Stored.GetInstance);
        Assert.Null(Stored.GetInstance);

        var next = Managers.CreateChild("Stored").AddComponent<Stored>();
        // No step runs between the destruction and the lookup, so a destroyed manager must be
        // passed over within the same frame.
        next.Node.Destroy();
        Assert.Null(Stored.GetInstance);
        Assert.Null(Probe.GetInstance);

        var last = Managers.CreateChild("Stored").AddComponent<Stored>();
        Assert.Same(last, Stored.GetInstance);
    }
}
