/*
 * Starts the desktop program as a child process and judges it from outside, by its exit code, its
 * printed output and the screenshot it saves. The runs that take a picture go through
 * RunAndCheckScreenshot, which fails on a bad exit or a blank image and hands the output back, so
 * a scripted test can look for clicks that found no node. Scripts, data folders and screenshots
 * live under the temp folder and are deleted in finally blocks, also when an assertion throws. The
 * last theory covers the opposite case, where the child gets no display.
 */
using Platform.RaylibBackend;
using Raylib_cs;

namespace Desktop.Tests;

public class WindowSmokeTests
{
    /// <summary>Presses through the opening lines, then the start button: the frame shows the first battle.</summary>
    public const string IntoBattleScript = """
        # the opening tutorial: each press finishes a line or goes on
        at 30 click TutorialOverlay/Dim
        at 34 click TutorialOverlay/Dim
        at 38 click TutorialOverlay/Dim
        at 42 click TutorialOverlay/Dim
        at 46 click TutorialOverlay/Dim
        at 50 click TutorialOverlay/Dim
        at 54 click TutorialOverlay/Dim
        at 58 click TutorialOverlay/Dim
        at 70 click MainUI/StageButtons/StartButton
        """;

    /// <summary>Presses through the opening lines, then the item button of the main screen's shared panel.</summary>
    public const string ItemScreenScript = """
        at 30 click TutorialOverlay/Dim
        at 34 click TutorialOverlay/Dim
        at 38 click TutorialOverlay/Dim
        at 42 click TutorialOverlay/Dim
        at 46 click TutorialOverlay/Dim
        at 50 click TutorialOverlay/Dim
        at 70 click MainUI/FriendAndItemPanel/ItemPanel/ItemMenuButton
        """;

    [Fact]
    public void ScriptedRunOpensTheItemScreen()
    {
        // The GUID in the name keeps runs that overlap on one machine from sharing a script file.
        var script = Path.Combine(Path.GetTempPath(), "bomblanes-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, ItemScreenScript);
        try
        {
            var output = RunAndCheckScreenshot(["--frames", "100", "--script", script]);
            if (output is not null)
            {
                // A varied screenshot alone would not show that the item button was reached, so
                // the output is searched too. Only this panel's path counts: a tutorial press that
                // finds no overlay does not fail the test.
                Assert.DoesNotContain("no shown node MainUI/FriendAndItemPanel", output, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>On a save past stage 5: the day's check-in closed, two allies placed on the friends screen, then the battle with them in their houses.</summary>
    public const string AlliesIntoBattleScript = """
        at 27 click Screens/AttendScreen/Panel/Close
        at 30 click MainUI/Menu/AllyMenuButton
        at 36 click Screens/FriendScreen/Panel/AllyList/Viewport/Content/Row1/TutorialAllyEquipButton
        at 42 click Screens/FriendScreen/Panel/NormalSlots/Slot1
        at 48 click Screens/FriendScreen/Panel/AllyList/Viewport/Content/Row0/EquipButton
        at 54 click Screens/FriendScreen/Panel/AllyScreenCloseButton
        at 62 click MainUI/StageButtons/StartButton
        """;

    /// <summary>
    /// Seeds a save, lets the script place the allies, then reads the save back. The data folder is
    /// passed through the environment, so the child opens the same prefs.db that the test wrote.
    /// </summary>
    [WindowFact]
    public void SeededRunPlacesTwoAlliesAndTakesThemIntoTheBattle()
    {
        var data = Directory.CreateTempSubdirectory("bomblanes-seed-").FullName;
        var script = Path.Combine(Path.GetTempPath(), "bomblanes-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // A player past stage 5, every lesson done: the lancer and the blast archer are open, and two lanes.
            using (var store = new Platform.Storage.SqlitePreferenceStore(Path.Combine(data, "prefs.db")))
            {
                store.SetInt(Game.Foundation.Player.PlayerStat.BEST_LEVEL, 5);
                // Marks lessons 1 to 11 complete under the key prefix plus the number. The script
                // has no tutorial presses, so an overlay left open would stand in the way of its
                // clicks.
                for (var k = 1; k <= 11; k++)
                {
                    store.SetBool(Game.Foundation.Tutorial.TutorialManager.COMPLETE_KEY + k.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
                }

                // The values must be committed and the store disposed before the child starts, or
                // it could miss them or find the file still in use.
                store.Commit();
            }

            File.WriteAllText(script, AlliesIntoBattleScript);
            var output = RunAndCheckScreenshot(["--frames", "240", "--script", script], new Dictionary<string, string> { [Platform.Storage.DataPaths.DataDirVariable] = data });
            if (output is not null)
            {
                // Stricter than the other scripted tests: no click at all may miss, since each
                // placement depends on the screen opened by the click before it.
                Assert.DoesNotContain("no shown node", output, StringComparison.Ordinal);
                using var saved = new Platform.Storage.SqlitePreferenceStore(Path.Combine(data, "prefs.db"));
                // Row1 is equipped first and Row0 second, so key 0 is expected to hold 1 and key 1
                // to hold 0. The default of -1 makes a key that was never saved fail, where a
                // default of 0 would let the second check pass.
                Assert.Equal(1, saved.GetInt("SelectFriend0", -1));
                Assert.Equal(0, saved.GetInt("SelectFriend1", -1));
            }
        }
        finally
        {
            File.Delete(script);
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void RealWindowRunsSixtyFramesAndSavesTheCanvas() => RunAndCheckScreenshot(["--frames", "60"]);

    [WindowFact]
    public void ScriptedRunPlaysIntoTheBattleAndSavesIt()
    {
        var script = Path.Combine(Path.GetTempPath(), "bomblanes-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, IntoBattleScript);
        try
        {
            // The last click comes at frame 70, so a run of 160 frames leaves 90 for the battle to
            // load and be drawn.
            var output = RunAndCheckScreenshot(["--frames", "160", "--script", script]);
            if (output is not null)
            {
                Assert.DoesNotContain("no shown node MainUI/StageButtons/StartButton", output, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Runs the program with the caller's arguments plus a screenshot path, checks the picture and
    /// returns the printed output. It is unsafe because raylib hands back the pixels as a raw
    /// pointer.
    /// </summary>
    private static unsafe string? RunAndCheckScreenshot(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // WindowFact lets a test run without a display only when the variable demands one. This
        // check turns that case into a clear failure before a child process is started.
        Assert.True(DisplayProbe.HasDisplay(), "BOMBLANES_REQUIRE_DISPLAY=1 but no display answers: the window smoke test cannot run.");

        var dir = Directory.CreateTempSubdirectory("bomblanes-shot-").FullName;
        try
        {
            // A folder that does not exist yet: the program must create it.
            var shot = Path.Combine(dir, "nested", "shot.png");
            var run = DesktopProcess.Run([.. args, "--screenshot", shot], environment: environment);

            // The exit code is checked before the file, so a crash is reported with the program's
            // own output and not just as a missing screenshot.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(shot), "no screenshot written");
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                // This is a second native buffer, separate from the image. The garbage collector
                // frees neither, so each has its own finally.
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    var first = colors[0];
                    var varied = false;
                    // Compares each pixel with the first and stops at the first difference; only a
                    // flat picture costs the full 1280 x 720 = 921,600 steps. Alpha is left out,
                    // so a picture that varies in transparency alone still counts as flat.
                    for (var i = 1; i < image.Width * image.Height && !varied; i++)
                    {
                        var c = colors[i];
                        varied = c.R != first.R || c.G != first.G || c.B != first.B;
                    }

                    Assert.True(varied, "the screenshot is one flat colour: nothing was drawn");
                }
                finally
                {
                    Raylib.UnloadImageColors(colors);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            return run.Output;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void RealWindowRunsWithoutASoundDevice()
    {
        Assert.True(DisplayProbe.HasDisplay(), "BOMBLANES_REQUIRE_DISPLAY=1 but no display answers.");

        // A home without an ALSA config: on a machine with no sound card no device opens.
        var home = Directory.CreateTempSubdirectory("bomblanes-home-").FullName;
        try
        {
            var run = DesktopProcess.Run(["--frames", "30"], environment: new Dictionary<string, string> { ["HOME"] = home });

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
            var notices = run.Output.Split('\n').Count(l => l.Contains("No sound device is ready", StringComparison.Ordinal));
            // Zero notices is fine, as a device may still open on some machines. Two or more would
            // mean the program repeats the message.
            Assert.True(notices <= 1, $"the missing device was reported {notices} times\n{run.Output}");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Each case gives the arguments, the exit code wanted and a text the output must contain, or
    /// null to skip that check. The third case is refused although it is headless, because --speed
    /// comes last with no value after it: exit code 2 and the usage text.
    /// </summary>
    [Theory]
    // Without a display the window is refused before raylib is touched, which would crash natively.
    [InlineData(new[] { "--frames", "5" }, 2, DisplayProbe.NoDisplayMessage)]
    [InlineData(new[] { "--headless", "--frames", "5" }, 0, null)]
    [InlineData(new[] { "--headless", "--frames", "5", "--speed" }, 2, "Usage: Desktop")]
    public void WithoutADisplay(string[] args, int expectedExit, string? expectedLine)
    {
        var run = DesktopProcess.Run(args, withoutDisplay: true);

        Assert.True(run.ExitCode == expectedExit, $"exit {run.ExitCode}, wanted {expectedExit}\n{run.Output}");
        if (expectedLine is not null)
        {
            Assert.Contains(expectedLine, run.Output, StringComparison.Ordinal);
        }
    }
}
