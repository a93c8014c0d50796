/*
 * Plays the game in a real raylib window and prints how many managed bytes a frame allocates, and
 * in which part. The backend is wrapped so that counted calls read the thread's allocation counter
 * before and after the inner call and add the difference to one shared Counts object, whose
 * snapshots Run subtracts at each report. The wrapped input also plays the game by overwriting the
 * pointer, so it needs the host once and the frame number before each frame. Calls that pass
 * straight through uncounted show in the total alone. The memory columns read /proc, so this runs
 * on Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.RaylibBackend;
using Platform.UI;

namespace Soak;

/// <summary>
/// The same play in the real window (run under a virtual display): the window backend wrapped so
/// that the managed bytes allocated inside the renderer, the input and the audio are counted apart
/// from the engine and the game. Prints, every EVERY frames, each share per frame and the resident memory.
/// </summary>
internal static class WindowSoak
{
    /// <summary>
    /// Runs up to the given number of frames, or until the host asks to quit, and returns 0 either
    /// way. The interval is a divisor, so it must not be zero.
    /// </summary>
    public static int Run(int frames, int every)
    {
        Log.MinimumLevel = LogLevel.Error;
        var counts = new Counts();
        using var raylib = new RaylibBackend(new WindowOptions("Soak"));
        var input = new ClickingInput(raylib.Input, counts);
        using var backend = new CountingBackend(raylib, counts, input);
        var host = new EngineHost(backend, new SystemClock(), AssetsLocator.Find());
        // The backend needs the input source before the host can exist, so the host is filled in
        // afterwards. Until then Sample finds no target and passes the real input on.
        input.Host = host;
        var hold = Game.Scenes.Boot.Start(host);
        Console.WriteLine("frame  totalB/f  rendererB/f  inputB/f  audioB/f  rssKB  gen0  allThreadsB/f  gcCommittedKB  heapKB  anonKB  jitKB");
        // The three baselines are taken after the boot, which keeps its loading out of the first
        // row.
        var all = GC.GetTotalAllocatedBytes();
        var start = GC.GetAllocatedBytesForCurrentThread();
        var mark = counts.Snapshot();
        for (var f = 1; f <= frames && !host.QuitRequested; f++)
        {
            // Set before RunFrame, because Sample picks its click by this number.
            input.Frame = f;
            host.RunFrame();
            if (f % every == 0)
            {
                // Read before the row is built, so the row's own strings fall into the next
                // interval's totalB/f. The all-thread baseline is read again after printing and
                // starts behind them.
                var now = GC.GetAllocatedBytesForCurrentThread();
                var c = counts.Snapshot();
                // Shares are whole bytes a frame: 500 bytes over 2,000 frames print as 0. The gen0
                // column is a running count and not a share.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{f,6} {(now - start) / every,9} {(c.Renderer - mark.Renderer) / every,12} {(c.Input - mark.Input) / every,9} {(c.Audio - mark.Audio) / every,9} {Process.GetCurrentProcess().WorkingSet64 / 1024,6} {GC.CollectionCount(0),5} {(GC.GetTotalAllocatedBytes() - all) / every,13} {GC.GetGCMemoryInfo().TotalCommittedBytes / 1024,14} {Resident("[heap]"),7} {Resident("[anon]"),7} {Resident("/memfd:doublemapper"),6}"));
                all = GC.GetTotalAllocatedBytes();
                start = now;
                mark = c;
            }
        }

        host.Shutdown();
        host.Preferences?.Dispose();
        // Whatever Boot.Start returned is held through the loop and released after the host has
        // shut down.
        hold?.Dispose();
        return 0;
    }

    // Resident kilobytes of the mappings of that name (the malloc heap, anonymous maps, the JIT's code).
    private static long Resident(string name)
    {
        long total = 0;
        // Says whether the mapping being read is a wanted one; it holds from one header line to
        // the next.
        var match = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A header starts with an address range. Detail names such as AnonHugePages also start
            // with a hex digit, so the hyphen tells them apart.
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal) && !line.StartsWith("Rss", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The sixth field is the name, and a header without one counts as "[anon]".
                // Splitting at spaces also drops a suffix such as "(deleted)".
                match = (parts.Length > 5 ? parts[5] : "[anon]") == name;
            }
            else if (match && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                // "Rss:   132 kB" becomes 132.
                total += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        return total;
    }

    /// <summary>
    /// Running totals that are not reset; a report takes the difference of two snapshots. The
    /// additions are plain, so they rely on one thread doing the counting.
    /// </summary>
    internal sealed class Counts
    {
        public long Renderer;
        public long Input;
        public long Audio;

        public (long Renderer, long Input, long Audio) Snapshot() => (Renderer, Input, Audio);
    }

    /// <summary>
    /// Covers the calling thread alone, so work a backend does on other threads is missing from the
    /// shares.
    /// </summary>
    private static long Now() => GC.GetAllocatedBytesForCurrentThread();

    // Clicks Start once, then the attack button every 15 frames and Next or Retry every 300.
    private sealed class ClickingInput(IInputSource inner, Counts counts) : IInputSource
    {
        public EngineHost? Host;
        public int Frame;
        /// <summary>
        /// Set by a click so that the next sample lets go, which makes a press last one sample.
        /// </summary>
        private bool _release;

        public void Sample(ref InputSample sample)
        {
            var t = Now();
            inner.Sample(ref sample);
            // Added before any target is looked up, so the search for a button is not charged to
            // the input.
            counts.Input += Now() - t;
            if (_release)
            {
                _release = false;
                sample.PointerHeld = false;
                // The releasing frame starts no new click. If Next was pressed on frame 300, frame
                // 301 releases it; if Next was not there, frame 301 is free to try Retry.
                return;
            }

            // The order decides: 300 is also a multiple of 15, and Next must win over the attack
            // button there. Attacks start at frame 210, the first multiple of 15 above 200.
            var target = Frame == 120 ? "MainUI/StageButtons/StartButton"
                : Frame % 300 == 0 ? "BattlePopups/ResultPopup/Frame/Win/Buttons/NextButton"
                : Frame % 300 == 1 ? "BattlePopups/ResultPopup/Frame/Lose/Buttons/RetryButton"
                : Frame > 200 && Frame % 15 == 0 ? "Player/PlayerSide/PlayerCanvas/AttackButton"
                : null;
            // With no target due, or one that is absent or inactive, the real input stays as
            // sampled.
            if (target is null || Host?.Scenes.FindNode(target) is not { ActiveInHierarchy: true } node
                || node.GetComponent<RectTransform>() is not { } rect)
            {
                return;
            }

            var r = rect.CanvasRect;
            sample.Pointer = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
            sample.PointerHeld = true;
            _release = true;
        }
    }

    private sealed class CountingBackend(IBackend inner, Counts counts, IInputSource input) : IBackend
    {
        /// <summary>
        /// Wrapped once at construction, so callers get the same counting object each time.
        /// </summary>
        public IRenderer Renderer { get; } = new CountingRenderer(inner.Renderer, counts);

        public IInputSource Input => input;

        public IAudioBackend Audio { get; } = new CountingAudio(inner.Audio, counts);

        public bool IsHeadless => inner.IsHeadless;

        /// <summary>
        /// Empty because Run disposes the raylib backend through its own using.
        /// </summary>
        public void Dispose()
        {
        }
    }

    private sealed class CountingRenderer(IRenderer r, Counts c) : IRenderer
    {
        /// <summary>
        /// Loading is passed on uncounted, so its bytes show in the total and not in the renderer's
        /// share.
        /// </summary>
        public ITexture LoadTexture(string path) => r.LoadTexture(path);

        public void ReleaseUnused() => r.ReleaseUnused();

        public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => r.LoadFont(path, baseSize, codepoints);

        public Vector2 MeasureText(IFont font, string text, float size, float spacing)
        {
            var t = Now();
            var v = r.MeasureText(font, text, size, spacing);
            c.Renderer += Now() - t;
            return v;
        }

        /// <summary>
        /// The lambda is allocated before Count takes its first reading, so it adds to the total
        /// and not to the renderer's share.
        /// </summary>
        public void BeginFrame(Color clear) => Count(() => r.BeginFrame(clear));

        /// <summary>
        /// Measured in place and not through Count, since a lambda capturing these arguments would
        /// allocate on each draw and distort the total.
        /// </summary>
        public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
        {
            var t = Now();
            r.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);
            c.Renderer += Now() - t;
        }

        public void DrawRectangle(RectF rect, Color color)
        {
            var t = Now();
            r.DrawRectangle(rect, color);
            c.Renderer += Now() - t;
        }

        /// <summary>
        /// The third corner is cc because c is the counts object.
        /// </summary>
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 cc, Color color)
        {
            var t = Now();
            r.DrawTriangle(a, b, cc, color);
            c.Renderer += Now() - t;
        }

        public void DrawTexturedTriangle(ITexture texture, Vector2 a, Vector2 b, Vector2 cc, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
        {
            var t = Now();
            r.DrawTexturedTriangle(texture, a, b, cc, uvA, uvB, uvC, tint);
            c.Renderer += Now() - t;
        }

        public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
        {
            var t = Now();
            r.DrawText(font, text, position, size, spacing, color);
            c.Renderer += Now() - t;
        }

        public void DrawTextOutlined(IFont font, string text, Vector2 position, float size, float spacing, Color color, Color outline, float width)
        {
            var t = Now();
            r.DrawTextOutlined(font, text, position, size, spacing, color, outline, width);
            c.Renderer += Now() - t;
        }

        public void PushClip(RectF rect) => r.PushClip(rect);

        public void PopClip() => r.PopClip();

        public void EndFrame()
        {
            var t = Now();
            r.EndFrame();
            c.Renderer += Now() - t;
        }

        public bool SaveScreenshot(string path) => r.SaveScreenshot(path);

        private void Count(Action a)
        {
            var t = Now();
            a();
            c.Renderer += Now() - t;
        }
    }

    /// <summary>
    /// Playing, StopEffect and Update are counted; loading, StopMusic, volumes, muting and queries
    /// are passed on without measuring.
    /// </summary>
    private sealed class CountingAudio(IAudioBackend a, Counts c) : IAudioBackend
    {
        public bool DeviceReady => a.DeviceReady;

        public int EffectVoiceCount => a.EffectVoiceCount;

        public bool IsMusicPlaying => a.IsMusicPlaying;

        public IAudioClip LoadClip(string path) => a.LoadClip(path);

        public void PlayEffect(int voice, IAudioClip clip, bool loop) => Count(() => a.PlayEffect(voice, clip, loop));

        public void PlayEffectOneShot(int voice, IAudioClip clip) => Count(() => a.PlayEffectOneShot(voice, clip));

        public void StopEffect(int voice) => Count(() => a.StopEffect(voice));

        public bool IsEffectPlaying(int voice) => a.IsEffectPlaying(voice);

        public void SetEffectMuted(int voice, bool muted) => a.SetEffectMuted(voice, muted);

        public void SetEffectVolume(int voice, float volume) => a.SetEffectVolume(voice, volume);

        public void PlayMusic(IAudioClip clip) => Count(() => a.PlayMusic(clip));

        public void StopMusic() => a.StopMusic();

        public void SetMusicMuted(bool muted) => a.SetMusicMuted(muted);

        public void SetMusicVolume(float volume) => a.SetMusicVolume(volume);

        public void Update(float realDelta)
        {
            var t = Now();
            a.Update(realDelta);
            c.Audio += Now() - t;
        }

        private void Count(Action action)
        {
            var t = Now();
            action();
            c.Audio += Now() - t;
        }
    }
}
