/*
 * Checks scene loading, component search, transforms and parenting through an EngineFixture.
 * f.Load runs a builder callback that creates the nodes, and created hooks run once that builder
 * is done. Unload only asks for the removal, so the tests call f.Step to let the frame end before
 * they expect the scene to be gone. Manager, SpecialManager and Finder exist only as things to
 * search for and to search with.
 */
using System.Numerics;
using Support;

namespace Platform.Tests;

public class SceneTests
{
    private class Manager : Component
    {
    }

    private sealed class SpecialManager : Manager
    {
    }

    /// <summary>
    /// Keeps what FindFirst returned at the moment its created hook ran, so a test can look at that
    /// answer after the load.
    /// </summary>
    private sealed class Finder : Component
    {
        public Manager? FoundAtCreation;

        protected internal override void OnCreated() => FoundAtCreation = Scenes().FindFirst<Manager>();

        private SceneManager Scenes() => Engine.Scenes;
    }

    /// <summary>
    /// The search passes over A, whose node is inactive, and over B's own Manager, which is
    /// disabled, yet still enters B and finds Deep before it gets to C. Destroying each hit in turn
    /// uncovers the next, down to the scene loaded last.
    /// </summary>
    [Fact]
    public void Find_first_goes_by_load_order_then_hierarchy_and_skips_inactive_disabled_and_destroyed()
    {
        using var f = new EngineFixture();
        Manager hidden = null!, disabled = null!, deep = null!, second = null!, later = null!;
        f.Load("Main", s =>
        {
            var a = s.CreateNode("A");
            hidden = a.AddComponent<Manager>();
            a.SetActive(false);
            var b = s.CreateNode("B");
            disabled = b.AddComponent<Manager>();
            disabled.Enabled = false;
            deep = b.CreateChild("Deep").AddComponent<SpecialManager>();
            second = s.CreateNode("C").AddComponent<Manager>();
        });
        f.Load("Game", s => later = s.CreateNode("X").AddComponent<Manager>());

        Assert.Same(deep, f.Scenes.FindFirst<Manager>()); // a subclass counts
        deep.Node.Destroy();
        Assert.Same(second, f.Scenes.FindFirst<Manager>()); // destroyed is never returned, even before the join point
        second.Node.Destroy();
        Assert.Same(later, f.Scenes.FindFirst<Manager>());
        f.Scenes.Unload("Game");
        // The unload takes effect at the end of a frame. After it, only the hidden and the
        // disabled Manager are left, hence null.
        f.Step();
        Assert.Null(f.Scenes.FindFirst<Manager>());
        Assert.False(f.Scenes.IsLoaded("Game"));

        // A new scene object of the type is found again.
        Manager again = null!;
        f.Load("Game", s => again = s.CreateNode("X").AddComponent<Manager>());
        Assert.Same(again, f.Scenes.FindFirst<Manager>());
    }

    [Fact]
    public void Created_hooks_of_a_scene_run_after_its_builder_so_they_find_objects_built_later()
    {
        using var f = new EngineFixture();
        Finder finder = null!;
        Manager manager = null!;
        f.Load("Main", s =>
        {
            // Added before the Manager exists. A hook that ran inside AddComponent would find
            // nothing and leave FoundAtCreation null.
            finder = s.CreateNode("Init").AddComponent<Finder>();
            manager = s.CreateNode("Manager").AddComponent<Manager>();
        });

        Assert.Same(manager, finder.FoundAtCreation);
    }

    [Fact]
    public void Unloading_is_raised_at_the_end_of_the_frame_with_the_scene_still_holding_its_nodes()
    {
        using var f = new EngineFixture();
        f.Load("Main", _ => { });
        f.Load("Game", s => s.CreateNode("Pool"));
        var seen = new List<string>();
        // Takes its snapshot inside the event. "Game 1 True" means that the scene still has its
        // one root, Pool, and still counts as loaded while handlers run.
        f.Scenes.Unloading += s => seen.Add($"{s.Name} {s.Roots.Count} {f.Scenes.IsLoaded(s.Name)}");

        f.Scenes.Unload("Game");
        Assert.Empty(seen);
        Assert.True(f.Scenes.IsLoaded("Game"));
        f.Step();

        Assert.Equal(["Game 1 True"], seen);
        Assert.Equal(["Main"], f.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void World_transforms_compose_and_follow_parent_changes()
    {
        using var f = new EngineFixture();
        Node parent = null!, child = null!;
        f.Load("Main", s =>
        {
            parent = s.CreateNode("Parent");
            child = parent.CreateChild("Child");
        });
        parent.Transform.LocalPosition = new Vector2(10, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector2(2, 2);
        child.Transform.LocalPosition = new Vector2(1, 0);
        child.Transform.LocalRotation = 10;

        // Scale comes first, then rotation, then the offset: (1, 0) doubles to (2, 0), turns by 90
        // degrees to (0, 2) and moves by (10, 0) to (10, 2). This read also fills the cache that
        // the next move must make stale.
        AssertNear(new Vector2(10, 2), child.Transform.Position);
        Assert.Equal(100, child.Transform.Rotation, 4);
        Assert.Equal(new Vector2(2, 2), child.Transform.LossyScale);

        // The cached world position is refreshed when a parent moves.
        parent.Transform.LocalPosition = new Vector2(0, 5);
        AssertNear(new Vector2(0, 7), child.Transform.Position);

        // Setting the world position has to solve for the local one: (3, 3) less the parent's (0,
        // 5) is (3, -2), turned back by 90 degrees (-2, -3), and halved (-1, -1.5).
        child.Transform.Position = new Vector2(3, 3);
        AssertNear(new Vector2(3, 3), child.Transform.Position);

        // Without a parent, local and world position must be the same. The path is rebuilt as
        // well, so the old one finds nothing.
        child.SetParent(null);
        AssertNear(child.Transform.LocalPosition, child.Transform.Position);
        Assert.Equal("Child", child.Path);
        Assert.Same(child, f.Scenes.FindNode("Child"));
        Assert.Null(f.Scenes.FindNode("Parent/Child"));
    }

    [Fact]
    public void Set_parent_refuses_a_cycle()
    {
        using var f = new EngineFixture();
        Node a = null!, b = null!;
        f.Load("Main", s =>
        {
            a = s.CreateNode("A");
            b = a.CreateChild("B");
        });

        // A is already B's parent. The call is ignored without an exception, and the tree stays as
        // it was.
        a.SetParent(b);

        Assert.Null(a.Parent);
        Assert.Same(b, f.Scenes.FindNode("A/B"));
    }

    /// <summary>
    /// Compares by distance, since turning by 90 degrees in floating point does not give exact
    /// zeros.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
