/*
 * Checks when the engine commits its preference store: at the end of a frame that wrote to it, and
 * at shutdown. Each test plugs a MemoryPreferenceStore into a fixture's engine, causes a write
 * from a component or a quitting handler, then lets the engine do the commit. The store's
 * CommitCount and HasPendingChanges are the evidence.
 */
using Platform.Storage;
using Support;

namespace Platform.Tests.Storage;

public class EngineCommitTests
{
    private sealed class Writer(IPreferenceStore store) : Component
    {
        public bool WriteNextFrame;

        protected internal override void OnFrame()
        {
            if (WriteNextFrame)
            {
                store.SetInt("k", 1);
                WriteNextFrame = false;
            }
        }
    }

    [Fact]
    public void A_frame_that_changed_the_store_commits_once_at_its_end_and_an_idle_frame_does_not()
    {
        using var f = new EngineFixture();
        var store = new MemoryPreferenceStore();
        f.Engine.Preferences = store;
        Writer writer = null!;
        f.Load("Main", s => writer = s.CreateNode("W").AddComponent(new Writer(store)));
        var pendingAtCommit = new List<bool>();
        f.Engine.PhaseTrace = p =>
        {
            // The trace runs before the commit does its work, so a write from the same frame is
            // still pending here; that gives the middle true of the three frames.
            if (p == FramePhase.Commit)
            {
                pendingAtCommit.Add(store.HasPendingChanges);
            }
        };

        f.Step();
        writer.WriteNextFrame = true;
        f.Step(2);

        Assert.Equal([false, true, false], pendingAtCommit);
        Assert.Equal(1, store.CommitCount);
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void Shutdown_commits_what_the_quitting_handlers_wrote()
    {
        var f = new EngineFixture();
        var store = new MemoryPreferenceStore();
        f.Engine.Preferences = store;
        f.Engine.Quitting += () => store.SetString("saved on quit", "yes");

        // Dispose is the act under test, so the fixture is not held by a using.
        f.Dispose();

        Assert.Equal(1, store.CommitCount);
        Assert.False(store.HasPendingChanges);
    }
}
