/*
 * Boots an InitManager inside a small hand-built scene and checks its start-up sequence frame by
 * frame. Boot wires the managers, the loading image and three dots, then GameFixture.Load runs the
 * first frame, so one step has already executed when a test gets control. Each later _game.Step
 * call advances the sequence, and one extra frame after the last step ends it. The last test loads
 * the real main scene instead.
 */
using Game.Foundation.App;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Support;

namespace Game.Tests.Foundation.App;

public sealed class InitManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Passing no steps leaves the component's own Steps untouched; otherwise the given list
    /// replaces them. Everything is assigned inside the load callback because the first step
    /// already runs before Load returns, so wiring done after it would come too late.
    /// </summary>
    private InitManager Boot(params (string, Action?)[] steps)
    {
        InitManager? init = null;
        _game.Load("Main", s =>
        {
            NoticePanel.Build(s.CreateNode("UI"));
            var m = s.CreateNode("Managers");
            m.CreateChild("TimeManager").AddComponent<TimeManager>();
            m.CreateChild("SaveManager").AddComponent<SaveManager>();
            init = m.CreateChild("InitManager").AddComponent<InitManager>();
            init._loadingImage = s.CreateNode("Loading");
            init._dotImage = [s.CreateNode("D0"), s.CreateNode("D1"), s.CreateNode("D2")];
            // The dots start hidden so that the blink test sees its first dot appear as a change.
            foreach (var d in init._dotImage)
            {
                d!.SetActive(false);
            }

            if (steps.Length > 0)
            {
                init.Steps = steps;
            }
        });
        return init!;
    }

    [Fact]
    public void Steps_run_one_per_frame_in_order_and_a_throwing_step_does_not_hang_start_up()
    {
        // Records the frame number with each step, so the test can prove one step per frame as
        // well as the order.
        var ran = new List<(string Step, long Frame)>();
        var sink = new MemoryLogSink();
        using var _ = Log.AddSink(sink);
        var steps = Enumerable.Range(0, 19)
            .Select(i => ($"M{i}", (Action?)new Action(() =>
            {
                ran.Add(($"M{i}", _game.Engine.FrameCount));
                // The fifth step throws after it was recorded, so the list still holds 19 entries
                // and only the log shows the failure.
                if (i == 4)
                {
                    throw new InvalidOperationException("bad table");
                }
            })))
            .ToArray();

        var init = Boot(steps);
        Assert.Single(ran); // the first step runs inside the creation step
        Assert.True(init._loadingImage!.ActiveSelf);

        // One step ran during Boot, so 18 more frames bring the total to 19. The loading image
        // must still be up at this point, because finishing takes a frame of its own.
        _game.Step(18);
        Assert.Equal(19, ran.Count);
        Assert.Equal(steps.Select(s => s.Item1), ran.Select(r => r.Step));
        Assert.Equal(Enumerable.Range(0, 19).Select(i => (long)i), ran.Select(r => r.Frame - ran[0].Frame));
        Assert.True(sink.Contains(LogLevel.Error, "start-up step M4 failed"));
        Assert.True(init._loadingImage.ActiveSelf);
        Assert.False(init.Finished);

        _game.Step();
        Assert.False(init._loadingImage.ActiveSelf);
        Assert.True(init.Finished);
        Assert.True(SaveManager.GetInstance!.StartupFinished);
    }

    [Fact]
    public void Dots_blink_on_real_time_while_game_time_stands_still()
    {
        var steps = Enumerable.Range(0, 19).Select(i => ($"M{i}", (Action?)null)).ToArray();
        var init = Boot(steps);
        // Pausing stops game time, so the dots can only move if they follow real time.
        TimeManager.GetInstance!.PauseTime();
        string Dots() => string.Concat(init._dotImage.Select(d => d!.ActiveSelf ? "o" : "."));

        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // One frame of 0.1 s per sample. Four states repeat (one, two, three, no dots), which
            // is why the fifth sample equals the first.
            _game.Step(1, 0.1);
            seen.Add(Dots());
        }

        Assert.Equal(new[] { "o..", "oo.", "ooo", "...", "o.." }, seen);
        Assert.Equal(0f, TimeManager.GetInstance.objTime);
    }

    [Fact]
    public void Offline_start_shows_the_notice_and_still_runs_every_step()
    {
        _game.Device.IsNetworkReachable = false;
        var count = 0;
        var init = Boot(Enumerable.Range(0, 19).Select(i => ($"M{i}", (Action?)new Action(() => count++))).ToArray());
        // One step ran in Boot, 18 run here, and the nineteenth frame finishes the sequence.
        _game.Step(19);

        var notice = NoticeManager.GetInstance!;
        Assert.True(notice.popup!.ActiveInHierarchy);
        Assert.Equal("인터넷 연결이 필요합니다", notice.notice!.Text);
        Assert.Equal(19, count);
        Assert.True(init.Finished);

        // Its button saves and quits.
        notice.btn!.Click();
        Assert.True(_game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("abc", 1.2f)]
    public void SetMaxTouch_parses_invariantly_and_ignores_bad_text(string text, float expected)
    {
        // German uses the point as a group separator, so a culture-dependent parse would read
        // "1.5" as 15. Text that is no number leaves maxTouchTime at 1.2. The culture belongs to
        // the thread and is put back in the finally block, since the thread may run other tests.
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var init = Boot();
            init.SetMaxTouch(text);
            Assert.Equal(expected, init.maxTouchTime);
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_real_main_scene_boots_into_a_loaded_player_state()
    {
        // This flag is static and set before loading; the boot itself must have cleared it by the
        // time it finishes.
        InitManager.IsDebug = true;
        _game.Load(MainScene.Name, MainScene.Build);
        _game.Step(20);

        Assert.True(InitManager.GetInstance!.Finished);
        Assert.False(InitManager.IsDebug);
        Assert.Equal(30, PlayerStat.GetInstance!.Gem);
        Assert.NotEmpty(InitManager.GetInstance.g_InitData);
    }
}
