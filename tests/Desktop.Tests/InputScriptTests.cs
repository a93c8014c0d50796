/*
 * Checks input scripts in two halves: InputScript turns text or a file into actions sorted by
 * frame, or into null with an error, and ScriptedInputSource lays those actions over another input
 * source, one sample a frame. Playback tests move a captured frame counter by hand and read the
 * samples back. The file tests call InputScript.Load or start the whole program, since a bad path
 * must end in an error and not in a hang.
 */
using System.Numerics;
using Platform.Backend;

namespace Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void ReadsEveryActionInFrameOrder()
    {
        var script = InputScript.Parse(
            "# comment\n\nat 9 key Escape\r\nat 3 press 10 20.5\nat 4 release 1280 720\nat 5 click MainUI/Start Button\n",
            out var error);

        Assert.Null(script);
        Assert.Contains("line 6", error, StringComparison.Ordinal);

        script = InputScript.Parse("at 9 key Escape\nat 3 press 10 20.5\nat 4 release 1280 720\nat 5 click MainUI/StageButtons/StartButton\n", out error);
        Assert.Null(error);
        Assert.Equal(
            [
                new ScriptAction(3, ScriptVerb.Press, new Vector2(10f, 20.5f), null, Key.None),
                new ScriptAction(4, ScriptVerb.Release, new Vector2(1280f, 720f), null, Key.None),
                new ScriptAction(5, ScriptVerb.Click, default, "MainUI/StageButtons/StartButton", Key.None),
                new ScriptAction(9, ScriptVerb.Key, default, null, Key.Escape),
            ],
            script!.Actions);
    }

    /// <summary>
    /// Cases sit on the edges of the rules: 1281 is refused while 1280 passes in the test above,
    /// NaN fails every range comparison, and 99 and None are refused though .NET's enum parsing
    /// would accept both.
    /// </summary>
    [Theory]
    [InlineData("at 0 key Escape", "at least 1")]
    [InlineData("at x key Escape", "frame")]
    [InlineData("on 3 key Escape", "expected 'at")]
    [InlineData("at 3 key Esc", "unknown key")]
    [InlineData("at 3 key None", "unknown key")]
    [InlineData("at 3 key 99", "unknown key")]
    [InlineData("at 3 press 10", "expected click")]
    [InlineData("at 3 press -1 5", "inside the 1280x720")]
    [InlineData("at 3 press 10 NaN", "inside the 1280x720")]
    [InlineData("at 3 press 1281 5", "inside the 1280x720")]
    [InlineData("at 3 jump", "expected")]
    [InlineData("at 3 type", "the text to type")]
    [InlineData("at 3 click", "expected click")]
    [InlineData("at 3 click \"Overlay/Ok (copy)", "closing quote")]
    [InlineData("at 3 click \"Overlay/\"Ok\"", "closing quote")]
    [InlineData("at 3 click \"\"", "closing quote")]
    public void RefusesBadLinesNamingThem(string line, string expected)
    {
        Assert.Null(InputScript.Parse("at 1 key Space\n" + line, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("line 2", error, StringComparison.Ordinal);
    }

    [Fact]
    public void PlaysClicksPressesAndKeysOverTheWindowInput()
    {
        var script = InputScript.Parse("at 2 click Panel/Ok\nat 2 key Escape\nat 5 press 100 200\nat 7 release 110 210\nat 8 click Gone", out _)!;
        // The loop and the source's frame callback use this one variable, so each Sample sees the
        // frame the loop has reached.
        long frame = 0;
        var source = new ScriptedInputSource(new StillInput(), script, () => frame, p => p == "Panel/Ok" ? new Vector2(640f, 360f) : null);
        var samples = new List<InputSample>();
        for (frame = 1; frame <= 9; frame++)
        {
            var s = default(InputSample);
            source.Sample(ref s);
            samples.Add(s);
        }

        // Frame 1 untouched; the click holds for frame 2 and lets go in frame 3, where it pressed.
        Assert.False(samples[0].PointerHeld);
        Assert.Equal((true, new Vector2(640f, 360f)), (samples[1].PointerHeld, samples[1].Pointer));
        Assert.Equal((false, new Vector2(640f, 360f)), (samples[2].PointerHeld, samples[2].Pointer));
        Assert.True(samples[1].KeysHeld.Contains(Key.Escape));
        Assert.False(samples[2].KeysHeld.Contains(Key.Escape));
        // Index 0 is frame 1. The press at 5 holds through 6 until the release at 7, and the click
        // at 8 holds nothing because Gone has no position.
        Assert.Equal([false, true, false, false, true, true, false, false, false], samples.Select(x => x.PointerHeld));
        // After the release the pointer stays where the script left it, not at the (1, 1) of
        // StillInput.
        Assert.Equal(new Vector2(110f, 210f), samples[8].Pointer);
    }

    [Fact]
    public void TypesTheRestOfTheLineInItsFrameOnly()
    {
        var script = InputScript.Parse("at 2 type SPRING  2027 +x", out var error)!;
        Assert.Null(error);
        long frame = 0;
        var source = new ScriptedInputSource(new StillInput(), script, () => frame, _ => null);
        var typed = new List<string?>();
        for (frame = 1; frame <= 3; frame++)
        {
            var s = default(InputSample);
            source.Sample(ref s);
            typed.Add(s.Typed);
        }

        // The two spaces inside the text must survive, so the parser cannot split the line on
        // blanks and rejoin it with single ones.
        Assert.Equal([null, "SPRING  2027 +x", null], typed);
    }

    // A lesson's copy of a control carries a space in its name; only a quoted path can name it.
    [Fact]
    public void A_quoted_path_names_a_node_with_spaces()
    {
        // Blanks around the quotes are dropped; those inside are kept.
        var script = InputScript.Parse("at 2 click \"TutorialOverlay/Lifted/GoldDrawOneButton (tutorial)\"\nat 4 click  \"A B\"  ", out var error);
        Assert.Null(error);
        Assert.Equal(["TutorialOverlay/Lifted/GoldDrawOneButton (tutorial)", "A B"], script!.Actions.Select(a => a.NodePath));
    }

    [Fact]
    public void AScriptThatCannotBeReadIsAUsageError()
    {
        var run = DesktopProcess.Run(["--headless", "--frames", "5", "--script", "/nonexistent/bomblanes.script"], withoutDisplay: true);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("could not be read", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// xUnit's timeout works for async tests, and Load runs on a pool thread so that a blocked read
    /// leaves the test free to be timed out.
    /// </summary>
    [Fact(Timeout = 20_000)]
    public async Task A_pipe_or_a_device_is_refused_without_reading_it()
    {
        // Once a FIFO blocked the program before its window opened, and /dev/zero read forever.
        var folder = Directory.CreateTempSubdirectory("bomblanes-script-");
        try
        {
            var fifo = Path.Combine(folder.FullName, "script.fifo");
            var paths = new List<string> { "/dev/zero", folder.FullName };
            if (OperatingSystem.IsLinux())
            {
                // Nothing writes to this FIFO, so a plain open for reading would wait without end.
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo);
                await mkfifo.WaitForExitAsync();
                paths.Add(fifo);
            }

            foreach (var path in paths)
            {
                var script = await Task.Run(() => InputScript.Load(path, out var error) is null ? error : "accepted");
                Assert.Contains("could not be read", script, StringComparison.Ordinal);
            }

            // The control case: a regular file in the same folder still loads, so the refusals
            // above come from the kind of path.
            var regular = Path.Combine(folder.FullName, "ok.txt");
            await File.WriteAllTextAsync(regular, "at 1 key Escape\n");
            Assert.NotNull(InputScript.Load(regular, out _));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private sealed class StillInput : IInputSource
    {
        public void Sample(ref InputSample sample) => sample.Pointer = new Vector2(1f, 1f);
    }
}
