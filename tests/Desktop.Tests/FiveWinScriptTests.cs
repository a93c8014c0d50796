/*
 * Plays the script over a GameHarness whose backend is wrapped so that scripted input lies over
 * the harness's own. The loop steps one frame at a time with a jittered delta and samples the
 * stage, the monsters on the lanes and the lose panel, until five wins, a first loss or the
 * script's last frame. The assertions come after the loop and share one report, so a failure shows
 * how far the run got.
 */
using System.Globalization;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Foundation.Player;
using Platform;
using Support;

namespace Desktop.Tests;

/// <summary>
/// The committed five-win script (tools/scripts/five_wins.txt), played through the window's own
/// script player over the headless game at 60 frames a second. README gives the window run.
/// </summary>
public sealed class FiveWinScriptTests
{
    private const string LosePath = GameHarness.ResultPopup + "/Frame/Lose";

    // The window's frames are only about 1/60 s apart, and slower on a busy machine.
    [Theory]
    [InlineData(60, 0.0)]
    [InlineData(60, 0.4)]
    [InlineData(45, 0.3)]
    public void The_five_win_script_wins_five_battles_in_a_row_from_a_fresh_save_each_with_monsters(int fps, double jitter)
    {
        // A fixed seed repeats the same jitter on each run of a case.
        var random = new Random(fps);
        var script = InputScript.Load(ScriptPath(), out var error) ?? throw new InvalidOperationException(error);
        // The wrapper's lambdas need the engine that the harness is still building, so they
        // capture this variable and answer frame 0 and no position until it is set below.
        EngineHost? host = null;
        using var game = new GameHarness(wrap: inner => new ScriptedBackend(
            inner,
            new ScriptedInputSource(inner.Input, script, () => host?.FrameCount ?? 0, p => host is null ? null : ScriptedInputSource.Locate(host, p))));
        host = game.Engine;

        var stat = PlayerStat.GetInstance!;
        var monsters = new Dictionary<int, int>();
        var lost = new List<int>();
        var wasLost = false;
        var last = script.Actions[^1].Frame;
        while (game.Engine.FrameCount < last && stat.g_BestStage < 5 && lost.Count == 0)
        {
            // The random factor lies between 1 - jitter and 1 + jitter: at 60 fps and 0.4 a step
            // lasts from about 10 to 23.3 ms.
            game.Game.Step(1, (1.0 + (jitter * ((2.0 * random.NextDouble()) - 1.0))) / fps);
            if (GameFrameWork.GetInstance is { } flow && GhostManager.GetInstance?.lineActive is { } lanes)
            {
                var now = lanes.Sum(l => l.Count);
                // Keeps the peak, so a later, lower count cannot hide that the stage had monsters.
                // Keys count from 0; the report adds 1.
                monsters[flow.g_currentStage] = Math.Max(monsters.GetValueOrDefault(flow.g_currentStage), now);
                var isLost = game.Shown(LosePath);
                if (isLost && !wasLost)
                {
                    lost.Add(flow.g_currentStage + 1);
                }

                wasLost = isLost;
            }
        }

        var report = $"best stage {stat.g_BestStage} at frame {game.Engine.FrameCount.ToString(CultureInfo.InvariantCulture)}, lost at [{string.Join(",", lost)}], "
            + $"monsters by stage [{string.Join(",", monsters.OrderBy(p => p.Key).Select(p => $"{p.Key + 1}:{p.Value}"))}], "
            + $"lesson {game.Tutorial!._tutoNumber} at step {game.Tutorial._currentIndex} ({game.Tutorial._mState})";
        Assert.True(stat.g_BestStage >= 5 && lost.Count == 0, report);
        Assert.All(Enumerable.Range(0, 5), s => Assert.True(monsters.GetValueOrDefault(s) > 0, $"stage {s + 1} had no monsters: {report}"));
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(game.Tutorial.IsCompleteTuto(i), $"lesson {i} was not played: {report}"));
    }

    private static string ScriptPath()
    {
        // Climbs from the tests' output folder to the root, where Parent is null and the loop
        // ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tools", "scripts", "five_wins.txt");
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("tools/scripts/five_wins.txt not found above " + AppContext.BaseDirectory);
    }
}
