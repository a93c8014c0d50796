/*
 * Times the game's frames in a real window and sets them against plain raylib drawing the same
 * frame. Game and Items boot the game on a prepared store, reach their screen through one injected
 * click, time a run of frames and record the last as tab-separated lines. Reference turns such a
 * recording into raylib calls and Replay sends it through the game's renderer, so letter codes and
 * field order must match between what is written and both readers. Compare and crop work on saved
 * images. Times and memory come from Linux sources: clock_gettime and /proc.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Game.Scenes;
using Platform;
using Platform.Backend;
using Platform.Device;
using Platform.RaylibBackend;
using Platform.Services;
using Platform.Storage;
using Raylib_cs;

namespace WindowBench;

/// <summary>
/// The window benchmark (run it under a virtual display through run.sh):
///   game first|busy RECORDING  plays into the first battle or the busy late one in the real,
///                              uncapped window, times its frames and writes one frame's draw calls;
///   items RECORDING            the item screen open over the main screen, its head grid scrolling
///                              every frame (WINDOWBENCH_HIDE=PATH,... hides those nodes first, to
///                              see what they cost);
///   reference RECORDING        a bare raylib window drawing that frame naively (a texture per
///                              sprite, eight copies under outlined text), timed the same way;
///   replay RECORDING PNG       that frame drawn again through the game's renderer and saved, to
///                              compare the pictures of two builds;
///   bare FRAMES                an empty raylib window, for the start-up comparison.
/// </summary>
internal static partial class Program
{
    /// <summary>
    /// Frames run before the results count: Items steps them ahead of its measurement, and
    /// Reference times them and cuts them off.
    /// </summary>
    private const int Warm = 120;
    /// <summary>
    /// Wall-clock seconds, because an uncapped window draws a different number of frames on each
    /// machine.
    /// </summary>
    private const double BattleSeconds = 1.5;
    /// <summary>
    /// Game and Items record on the last of these frames, so index 299 is the one that is written
    /// out.
    /// </summary>
    private const int Measured = 300;
    private const string StartButton = "MainUI/StageButtons/StartButton";

    /// <summary>
    /// Picks a mode by the exact shape of the arguments. Crop and compare come before the display
    /// check because they open no window; the other modes end with 2 when there is no display.
    /// </summary>
    private static int Main(string[] args)
    {
        // Cuts a rectangle out of a picture and enlarges it four times without smoothing, so
        // single pixels stay visible: 50 by 30 becomes 200 by 120.
        if (args is ["crop", var from, var to, var cx, var cy, var cw, var ch])
        {
            var img = Raylib.LoadImage(from);
            Raylib.ImageCrop(ref img, new Rectangle(float.Parse(cx, CultureInfo.InvariantCulture), float.Parse(cy, CultureInfo.InvariantCulture), float.Parse(cw, CultureInfo.InvariantCulture), float.Parse(ch, CultureInfo.InvariantCulture)));
            Raylib.ImageResizeNN(ref img, img.Width * 4, img.Height * 4);
            Raylib.ExportImage(img, to);
            return 0;
        }

        // The slice accepts further arguments; the first of them is the path of the difference
        // picture.
        if (args is ["compare", var a, var b, ..])
        {
            return Compare(a, b, args.Length > 3 ? args[3] : null);
        }

        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 2;
        }

        // For "game" any word but "busy" means the first battle. List patterns match on length
        // too, so a missing argument falls through to Usage.
        return args switch
        {
            ["game", var which, var output] => Game(which == "busy" ? 147 : 0, output),
            ["items", var output] => Items(output),
            ["reference", var input] => Reference(input),
            ["replay", var input, var png] => Replay(input, png),
            ["bare", var frames] => Bare(int.Parse(frames, CultureInfo.InvariantCulture)),
            ["probe", var input] => Probe(input),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: WindowBench game first|busy RECORDING | items RECORDING | reference RECORDING | replay RECORDING PNG | bare FRAMES");
        return 2;
    }

    /// <summary>
    /// Boots with the given best level, clicks Start, lets the battle run and then measures. It
    /// writes the recording to the output path and the screenshot beside it.
    /// </summary>
    private static int Game(int bestStage, string output)
    {
        Log.MinimumLevel = LogLevel.Warning;
        var store = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        // Stored before the boot, so the game starts from this progress.
        store.SetInt(PlayerStat.BEST_LEVEL, bestStage);
        for (var k = 1; k <= 11; k++)
        {
            // Marks tutorial keys 1 to 11 complete before the game boots, so it starts with them
            // already done.
            store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }

        store.Commit();
        Steps($"before window: {Rss()}");
        // Uncapped, so a frame's time shows the work and not the wait for a frame limit.
        using var window = new RaylibBackend(new WindowOptions("Bomb Lanes") { Uncapped = true });
        var recorder = new Recorder(window.Renderer);
        var input = new Clicker(window.Input);
        // The engine sees this wrapper alone, so its drawing passes through the recorder and its
        // input through the clicker.
        using var backend = new Wrapped(window, recorder, input);
        var host = new EngineHost(backend, new SystemClock(), AssetsLocator.Find());
        Steps($"window open: {Rss()}");
        StartGame(host, store);
        Steps($"booted: {Rss()}");
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            // Prints memory after frames 1, 2, 5 and 16, closer together at the start, where
            // loading is likeliest to show.
            if (i is 0 or 1 or 4 or 15)
            {
                Steps($"frame {i + 1}: {Rss()}");
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after start-up: {Rss()}"));
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_TRIM") is not null)
        {
            // Asks the C library to return free heap pages to the system, so the next figure
            // leaves out memory that was merely kept for reuse.
            MallocTrim(0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trimmed: {Rss()}"));
        }

        if (host.Scenes.FindNode(StartButton)?.GetComponent<Platform.UI.RectTransform>() is not { } start)
        {
            Console.Error.WriteLine("no start button");
            return 1;
        }

        var r = start.CanvasRect;
        // Nothing is pressed yet: the clicker acts when the next two frames sample the input,
        // inside the loop below.
        input.ClickAt = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

        // Long enough for the waves to fill the lanes.
        var entered = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(entered).TotalSeconds < BattleSeconds)
        {
            host.RunFrame();
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"in battle: {Rss()}"));
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_SMAPS") is not null)
        {
            // Written beside the recording under the same name: a recording "busy.txt" gives
            // "busy.smaps".
            File.Copy("/proc/self/smaps", Path.ChangeExtension(output, ".smaps"), overwrite: true);
        }

        var times = Measure(Measured, i =>
        {
            // Recording is on for the last frame alone, so its cost touches one of the 300
            // samples.
            recorder.Recording = i == Measured - 1;
            if (recorder.Recording)
            {
                // Requested before the frame runs, because the screenshot is taken after the
                // measurement has ended.
                recorder.KeepNextFrame();
            }

            host.RunFrame();
        });
        // The run's own high-water, before the screenshot's read-back and encoding add theirs.
        var peak = PeakMegabytes();
        File.WriteAllText(output, recorder.Recorded);
        backend.Renderer.SaveScreenshot(Path.ChangeExtension(output, ".png"));
        Report(bestStage == 0 ? "game, first battle" : "game, stage 148", times, peak);
        host.Shutdown();
        return 0;
    }

    /// <summary>The item screen open with its head grid scrolling up and down every frame.</summary>
    private static int Items(string output)
    {
        Log.MinimumLevel = LogLevel.Warning;
        var store = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        for (var k = 1; k <= 11; k++)
        {
            store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }

        // Half the catalogue owned, so masks and pictures both show.
        for (var key = 0; key < 103; key += 2)
        {
            // Even keys from 0 to 102, which is 52 of the 103.
            store.SetBool(global::Game.Loadout.Items.ItemManager.HAVE_KEY + key.ToString(CultureInfo.InvariantCulture), true);
        }

        store.Commit();
        using var window = new RaylibBackend(new WindowOptions("Bomb Lanes") { Uncapped = true });
        var recorder = new Recorder(window.Renderer);
        var input = new Clicker(window.Input);
        using var backend = new Wrapped(window, recorder, input);
        var host = new EngineHost(backend, new SystemClock(), AssetsLocator.Find());
        StartGame(host, store);
        // Gives the start-up time to finish before the button is looked up.
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        if (host.Scenes.FindNode("MainUI/FriendAndItemPanel/ItemPanel/ItemMenuButton")?.GetComponent<Platform.UI.RectTransform>() is not { } button)
        {
            Console.Error.WriteLine("no item button");
            return 1;
        }

        var r = button.CanvasRect;
        input.ClickAt = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        // The first two of these frames press and release the button; the rest let the item screen
        // open and settle before timing.
        for (var i = 0; i < Warm; i++)
        {
            host.RunFrame();
        }

        foreach (var hide in (Environment.GetEnvironmentVariable("WINDOWBENCH_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Done once the screen is open, because nodes are found in the live scene. A path that
            // matches nothing is skipped.
            host.Scenes.FindNode(hide)?.SetActive(false);
        }

        // Reached through the manager's static instance, so this must come after the boot has
        // created it and its head grid.
        var grid = global::Game.Loadout.Items.ItemManager.GetInstance!._headUI!;
        var times = Measure(Measured, i =>
        {
            recorder.Recording = i == Measured - 1;
            if (recorder.Recording)
            {
                recorder.KeepNextFrame();
            }

            // The sine keeps the position between 0 and 1. At 0.05 a frame one full sweep takes
            // about 126 frames, so the 300 measured frames cover a little over two. It is set
            // before RunFrame so the frame being timed draws the move.
            grid.scrollView!.SetNormalizedPosition(new Vector2(0f, 0.5f + (0.5f * MathF.Sin(i * 0.05f))));
            host.RunFrame();
        });
        // Taken before the screenshot, whose own memory would raise the high-water mark.
        var peak = PeakMegabytes();
        File.WriteAllText(output, recorder.Recorded);
        backend.Renderer.SaveScreenshot(Path.ChangeExtension(output, ".png"));
        Report("game, item grid scrolling", times, peak);
        host.Shutdown();
        return 0;
    }

    // As the program boots, but on the benchmark's own store: sign-in is the local stand-in.
    private static void StartGame(EngineHost host, MemoryPreferenceStore store)
    {
        // Without the variable the data goes to a new temporary folder, so runs do not share it.
        var data = Environment.GetEnvironmentVariable("BOMBLANES_DATA_DIR") ?? Directory.CreateTempSubdirectory("windowbench-").FullName;
        // Assigned before Boot.Start, so the game finds these services in place when it starts.
        global::Game.Foundation.App.GameServices.Social = new LocalGameServices(host, data);
        Boot.Start(host, store, new DesktopDeviceInfo(store), new LogAnalytics());
    }

    /// <summary>
    /// Draws a recorded frame with raylib alone. The first pass loads fonts and textures and keeps
    /// the drawing lines in order, the second turns each line into an action, and the timed loop
    /// just runs the actions.
    /// </summary>
    private static int Reference(string input)
    {
        var lines = File.ReadAllLines(input);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        // Zero removes the frame limit, to match the uncapped window of the game modes.
        Raylib.SetTargetFPS(0);
        var fonts = new Dictionary<string, Font>();
        var textures = new Dictionary<string, Texture2D>();
        var frame = new List<string[]>();
        foreach (var line in lines)
        {
            var p = line.Split('\t');
            switch (p[0])
            {
                case "F":
                    var cps = p[4].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
                    var baseSize = int.Parse(p[3], CultureInfo.InvariantCulture);
                    // Baked at 64 pixels or more and scaled when drawn: a base size of 24 loads at
                    // 64, one of 80 stays 80. The line's fields are id, path, base size and code
                    // points.
                    fonts[p[1]] = Raylib.LoadFontEx(p[2], Math.Max(baseSize, 64), cps, cps.Length);
                    Raylib.SetTextureFilter(fonts[p[1]].Texture, TextureFilter.Bilinear);
                    break;
                case "T" or "Z":
                    // The path is the key, so a picture used by many sprites is loaded once.
                    if (!textures.ContainsKey(p[1]))
                    {
                        textures[p[1]] = Raylib.LoadTexture(p[1]);
                        Raylib.SetTextureFilter(textures[p[1]], TextureFilter.Bilinear);
                    }

                    frame.Add(p);
                    break;
                // Any other code is kept in its place, since clips and overlaps depend on the
                // order. Font lines are left out, as they draw nothing.
                default:
                    frame.Add(p);
                    break;
            }
        }

        // Parsed once, so the timed loop is raylib's drawing alone.
        var calls = frame.Select(p => Parse(p, fonts, textures)).ToArray();
        // Runs 420 frames and keeps the last 300.
        var times = Measure(Warm + Measured, _ =>
        {
            Raylib.BeginDrawing();
            foreach (var call in calls)
            {
                call();
            }

            Raylib.EndDrawing();
        })[Warm..];
        Report("bare raylib, same frame", times);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// A recorded frame drawn again through the game's own renderer and saved: the same recording
    /// replayed by two builds shows whether a change to the renderer changed the picture.
    /// </summary>
    private static int Replay(string input, string png)
    {
        // Split once, since the three passes below walk the same lines.
        var lines = File.ReadAllLines(input).Select(l => l.Split('\t')).ToArray();
        using var window = new RaylibBackend(new WindowOptions("replay") { Uncapped = true });
        var r = window.Renderer;
        var fonts = new Dictionary<string, IFont>();
        var textures = new Dictionary<string, ITexture>();
        // Reads a field of numbers separated by spaces, in the invariant culture so a decimal
        // point works in any locale.
        static float[] N(string s) => s.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        static Platform.Backend.Color Col(string s)
        {
            // Four numbers in the order red, green, blue, alpha.
            var c = N(s);
            return new Platform.Backend.Color((byte)c[0], (byte)c[1], (byte)c[2], (byte)c[3]);
        }

        // Fonts are loaded ahead because text lines look them up by id and do not load them.
        foreach (var p in lines.Where(p => p[0] == "F"))
        {
            fonts[p[1]] = r.LoadFont(p[2], int.Parse(p[3], CultureInfo.InvariantCulture), p[4].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray());
        }

        // Loads a picture on first use and keeps it, so the second and third pass reuse it.
        ITexture Tex(string path) => textures.TryGetValue(path, out var t) ? t : textures[path] = r.LoadTexture(path);

        // Three frames, so a still head of the frame is composed and then drawn from its quad.
        for (var frame = 0; frame < 3; frame++)
        {
            if (frame == 2)
            {
                // Asked for ahead of the third pass's drawing, because that is the frame
                // SaveScreenshot is meant to store.
                r.KeepNextFrame();
            }

            // An index and not a foreach, because an outlined text uses up ten lines at once.
            for (var i = 0; i < lines.Length; i++)
            {
                var p = lines[i];
                switch (p[0])
                {
                    // The clear line opens the frame, so it has to come before the recording's
                    // drawing lines; EndFrame closes it after the last.
                    case "B":
                        r.BeginFrame(Col(p[1]));
                        break;
                    case "T":
                        // Fields after the path: source, destination, origin, rotation and tint.
                        var s = N(p[2]);
                        var d = N(p[3]);
                        var o = N(p[4]);
                        r.DrawTexture(Tex(p[1]), new RectF(s[0], s[1], s[2], s[3]), new RectF(d[0], d[1], d[2], d[3]), new Vector2(o[0], o[1]), float.Parse(p[5], CultureInfo.InvariantCulture), Col(p[6]));
                        break;
                    case "R":
                        var rr = N(p[1]);
                        r.DrawRectangle(new RectF(rr[0], rr[1], rr[2], rr[3]), Col(p[2]));
                        break;
                    case "Y":
                        // Six numbers, read as the x and y of three corners.
                        var v = N(p[1]);
                        r.DrawTriangle(new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), Col(p[2]));
                        break;
                    case "Z":
                        // Corners come first, then their three texture positions, then the tint.
                        var zv = N(p[2]);
                        var uv = N(p[3]);
                        r.DrawTexturedTriangle(Tex(p[1]), new(zv[0], zv[1]), new(zv[2], zv[3]), new(zv[4], zv[5]), new(uv[0], uv[1]), new(uv[2], uv[3]), new(uv[4], uv[5]), Col(p[4]));
                        break;
                    case "O":
                        // The eight outline copies follow; the text itself is the ninth line.
                        var x = lines[i + 9];
                        var at = N(x[4]);
                        // This line gives the outline's colour and width, and the ninth line after
                        // it gives font, size, spacing, place, colour and text. A missing text
                        // field is read as empty.
                        r.DrawTextOutlined(fonts[x[1]], x.Length > 6 ? x[6] : "", new Vector2(at[0], at[1]), float.Parse(x[2], CultureInfo.InvariantCulture), float.Parse(x[3], CultureInfo.InvariantCulture), Col(x[5]), Col(p[1]), float.Parse(p[2], CultureInfo.InvariantCulture));
                        // With the outline line at 10, the copies are 11 to 18 and the text is 19.
                        // Adding 9 lands on 19 and the loop's own step moves to 20, so nothing is
                        // drawn twice.
                        i += 9;
                        break;
                    case "X":
                        var xa = N(p[4]);
                        r.DrawText(fonts[p[1]], p.Length > 6 ? p[6] : "", new Vector2(xa[0], xa[1]), float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture), Col(p[5]));
                        break;
                    case "C":
                        var c = N(p[1]);
                        r.PushClip(new RectF(c[0], c[1], c[2], c[3]));
                        break;
                    case "P":
                        r.PopClip();
                        break;
                }
            }

            r.EndFrame();
        }

        // A screenshot that could not be saved gives exit code 1.
        return r.SaveScreenshot(png) ? 0 : 1;
    }

    /// <summary>
    /// Turns one recorded line into an action. Numbers, colours and textures are resolved here and
    /// captured, so running the action does no parsing or lookup. The font and texture tables must
    /// be filled first, as a missing key throws.
    /// </summary>
    private static Action Parse(string[] p, Dictionary<string, Font> fonts, Dictionary<string, Texture2D> textures)
    {
        static float[] N(string s) => s.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        static Raylib_cs.Color Col(string s)
        {
            var c = N(s);
            return new Raylib_cs.Color((byte)c[0], (byte)c[1], (byte)c[2], (byte)c[3]);
        }

        switch (p[0])
        {
            case "B":
                var clear = Col(p[1]);
                return () => Raylib.ClearBackground(clear);
            case "T":
            {
                var t = textures[p[1]];
                var s = N(p[2]);
                var d = N(p[3]);
                var o = N(p[4]);
                var rot = float.Parse(p[5], CultureInfo.InvariantCulture);
                var tint = Col(p[6]);
                return () => Raylib.DrawTexturePro(t, new Rectangle(s[0], s[1], s[2], s[3]), new Rectangle(d[0], d[1], d[2], d[3]), new Vector2(o[0], o[1]), rot, tint);
            }

            case "R":
            {
                var r = N(p[1]);
                var col = Col(p[2]);
                return () => Raylib.DrawRectangleRec(new Rectangle(r[0], r[1], r[2], r[3]), col);
            }

            case "Y":
            {
                var v = N(p[1]);
                var col = Col(p[2]);
                return () =>
                {
                    // Drawn in both corner orders because raylib shows a triangle in one winding
                    // and culls the other; the recording may hold either.
                    Raylib.DrawTriangle(new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), col);
                    Raylib.DrawTriangle(new(v[0], v[1]), new(v[4], v[5]), new(v[2], v[3]), col);
                };
            }

            case "Z":
            {
                var t = textures[p[1]];
                var v = N(p[2]);
                var uv = N(p[3]);
                var col = Col(p[4]);
                return () =>
                {
                    Rlgl.SetTexture(t.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    // Quad mode takes four vertices, so the third corner is sent twice: k of 0, 1,
                    // 2, 3 gives j of 0, 1, 2, 2.
                    for (var k = 0; k < 4; k++)
                    {
                        var j = Math.Min(k, 2);
                        // The recording holds texture positions in pixels and raylib wants
                        // fractions: 64 in a texture 256 wide becomes 0.25.
                        Rlgl.TexCoord2f(uv[j * 2] / t.Width, uv[(j * 2) + 1] / t.Height);
                        Rlgl.Vertex2f(v[j * 2], v[(j * 2) + 1]);
                    }

                    Rlgl.End();
                    // Goes back to raylib's default texture, so later shapes are not drawn with
                    // this one.
                    Rlgl.SetTexture(0);
                };
            }

            case "X":
            {
                var font = fonts[p[1]];
                var size = float.Parse(p[2], CultureInfo.InvariantCulture);
                var spacing = float.Parse(p[3], CultureInfo.InvariantCulture);
                var at = N(p[4]);
                var col = Col(p[5]);
                // An empty text may leave no seventh field.
                var text = p.Length > 6 ? p[6] : "";
                return () => Raylib.DrawTextEx(font, text, new Vector2(at[0], at[1]), size, spacing, col);
            }

            case "C":
            {
                var r = N(p[1]);
                // Scissor rectangles are whole pixels: the corner is cut down and the size rounded
                // up, so 10.6 with a width of 20.2 becomes 10 and 21.
                return () => Raylib.BeginScissorMode((int)r[0], (int)r[1], (int)MathF.Ceiling(r[2]), (int)MathF.Ceiling(r[3]));
            }

            case "P":
                return Raylib.EndScissorMode;
            default:
                // An outline line ends up here and draws nothing, because the eight copies that
                // follow it in the recording draw the outline.
                return () => { };
        }
    }

    /// <summary>How far two screenshots differ: pixels that differ at all, by more than 8 in a channel, and the largest difference.</summary>
    private static unsafe int Compare(string a, string b, string? mask)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        // Both pictures are brought to four bytes a pixel, which the loops below rely on. It comes
        // before the pointers are taken, since the conversion can replace the pixel data.
        Raylib.ImageFormat(ref x, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref y, PixelFormat.UncompressedR8G8B8A8);
        // Different sizes end the comparison with 1. Otherwise the result is 0 however much the
        // pictures differ, so the printed line has to be read.
        if (x.Width != y.Width || x.Height != y.Height)
        {
            Console.WriteLine("sizes differ");
            return 1;
        }

        // A count of bytes and not pixels, which is why the loops step by 4.
        var n = x.Width * x.Height * 4;
        var px = (byte*)x.Data;
        var py = (byte*)y.Data;
        int differ = 0, far = 0, most = 0;
        for (var i = 0; i < n; i += 4)
        {
            var d = 0;
            // Red, green and blue only; alpha is not compared.
            for (var k = 0; k < 3; k++)
            {
                // A pixel's difference is its largest channel difference: (10, 20, 30) against
                // (12, 20, 45) gives 15, which counts as differing and as more than 8.
                d = Math.Max(d, Math.Abs(px[i + k] - py[i + k]));
            }

            differ += d > 0 ? 1 : 0;
            far += d > 8 ? 1 : 0;
            most = Math.Max(most, d);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{differ} of {n / 4} pixels differ, {far} by more than 8, at most by {most}"));
        if (mask is not null)
        {
            // The second picture, darkened, with the pixels that differ by more than 8 in red.
            for (var i = 0; i < n; i += 4)
            {
                var d = 0;
                for (var k = 0; k < 3; k++)
                {
                    // Worked out again before this pixel's bytes are overwritten below.
                    d = Math.Max(d, Math.Abs(px[i + k] - py[i + k]));
                }

                for (var k = 0; k < 3; k++)
                {
                    // Changed pixels become 255, 0, 0 and the others a third as bright, 150
                    // becoming 50. This overwrites the second picture, so it runs after the
                    // counting.
                    py[i + k] = d > 8 ? (byte)(k == 0 ? 255 : 0) : (byte)(py[i + k] / 3);
                }
            }

            Raylib.ExportImage(y, mask);
        }

        Raylib.UnloadImage(x);
        Raylib.UnloadImage(y);
        return 0;
    }

    /// <summary>
    /// Loads a recording's fonts one after another in an empty window and prints memory after each.
    /// Earlier fonts stay loaded, so a font's cost is the rise from the line before.
    /// </summary>
    private static int Probe(string input)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "probe");
        Console.WriteLine($"window {Rss()}");
        foreach (var line in File.ReadAllLines(input).Where(l => l.StartsWith('F')))
        {
            var p = line.Split('\t');
            var cps = p[4].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            // The same minimum of 64 as in Reference, so the atlas sizes match what that mode
            // loads.
            var f = Raylib.LoadFontEx(p[2], Math.Max(int.Parse(p[3], CultureInfo.InvariantCulture), 64), cps, cps.Length);
            Console.WriteLine($"font {p[3]} {cps.Length} cps atlas {f.Texture.Width}x{f.Texture.Height}: {Rss()}");
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Memory after each load step, when WINDOWBENCH_STEPS is set.</summary>
    private static void Steps(string line)
    {
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_STEPS") is not null)
        {
            Console.WriteLine(line);
        }
    }

    /// <summary>
    /// Shifting by 20 turns bytes into whole megabytes: 5,242,880 becomes 5. VmRSS is the memory
    /// resident now and VmHWM its highest value so far, both as the kernel prints them, with the
    /// spaces removed.
    /// </summary>
    private static string Rss() => $"alloc {GC.GetTotalAllocatedBytes() >> 20} MB gc0 {GC.CollectionCount(0)} gc2 {GC.CollectionCount(2)} committed {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB managed heap {GC.GetGCMemoryInfo().HeapSizeBytes >> 20} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB) " + string.Join(' ', File.ReadLines("/proc/self/status").Where(l => l.StartsWith("VmRSS", StringComparison.Ordinal) || l.StartsWith("VmHWM", StringComparison.Ordinal)).Select(l => l.Replace(" ", "", StringComparison.Ordinal)));

    private static int Bare(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        // Capped at 60 a second, unlike Reference, so the frame count sets how long the window
        // stays open: 120 frames take about two seconds.
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Calls the action with 0 up to frames - 1 and returns wall and CPU milliseconds in that
    /// order. Wall time includes waiting for the display; CPU time is this thread's work alone, so
    /// a gap between the two points to waiting or to other threads.
    /// </summary>
    private static (double Wall, double Cpu)[] Measure(int frames, Action<int> frame)
    {
        var result = new (double, double)[frames];
        for (var i = 0; i < frames; i++)
        {
            var cpu0 = ThreadCpuSeconds();
            var wall0 = Stopwatch.GetTimestamp();
            frame(i);
            result[i] = (Stopwatch.GetElapsedTime(wall0).TotalMilliseconds, (ThreadCpuSeconds() - cpu0) * 1000.0);
        }

        return result;
    }

    /// <param name="peak">The high-water before a screenshot was saved, when one was; else now.</param>
    private static void Report(string what, (double Wall, double Cpu)[] times, double? peak = null)
    {
        // Sorted for the median, which is the upper of the two middle values when the count is
        // even: index 150 of 300.
        var wall = times.Select(t => t.Wall).Order().ToArray();
        var cpu = times.Select(t => t.Cpu).ToArray();
        // With a peak passed in, the current high-water mark is printed beside it, which shows
        // what saving the picture added.
        var memory = peak is { } p
            ? string.Create(CultureInfo.InvariantCulture, $"peak memory {p:F0} MB ({PeakMegabytes():F0} MB with the screenshot)")
            : string.Create(CultureInfo.InvariantCulture, $"peak memory {PeakMegabytes():F0} MB");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: wall {wall.Average():F2} ms a frame (median {wall[wall.Length / 2]:F2}), main thread {cpu.Average():F2} ms, {memory}"));
    }

    private static double PeakMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // The kernel gives kilobytes, so "VmHWM: 204800 kB" becomes 200.
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        // Reached when the status file has no such line.
        return 0;
    }

    private static double ThreadCpuSeconds()
    {
        const int ThreadCpuClock = 3;
        // Seconds and nanoseconds are joined into one number, 2 and 500,000,000 making 2.5. A
        // failed call gives 0.
        return ClockGetTime(ThreadCpuClock, out var ts) == 0 ? ts.Seconds + (ts.Nanoseconds / 1e9) : 0;
    }

    /// <summary>
    /// Filled in by clock_gettime, so the order and the 64-bit width of the fields must match the C
    /// struct on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The window's input with one click, pressed and released on the next two frames.</summary>
    private sealed class Clicker(IInputSource inner) : IInputSource
    {
        /// <summary>
        /// 0 while the press is still to be sent, 1 when the release is next.
        /// </summary>
        private int _phase;

        /// <summary>
        /// Setting a point starts a click; it goes back to null once the release has been sampled.
        /// </summary>
        public Vector2? ClickAt { get; set; }

        public void Sample(ref InputSample sample)
        {
            inner.Sample(ref sample);
            if (ClickAt is { } at)
            {
                // The point is set on both samples, so the release lands on the same button as the
                // press.
                sample.Pointer = at;
                sample.PointerHeld = _phase == 0;
                // The first sample holds the pointer and moves to 1. The second lets go, reaches 2
                // and clears the state, ready for another click.
                if (++_phase == 2)
                {
                    ClickAt = null;
                    _phase = 0;
                }
            }
        }
    }

    /// <summary>
    /// Replaces the window's renderer and input with the given ones and leaves the audio as it is.
    /// Disposing it disposes the window backend it wraps.
    /// </summary>
    private sealed class Wrapped(IBackend inner, IRenderer renderer, IInputSource input) : IBackend
    {
        public IRenderer Renderer => renderer;

        public IInputSource Input => input;

        public IAudioBackend Audio => inner.Audio;

        public bool IsHeadless => false;

        public void Dispose() => inner.Dispose();
    }
}
