/*
 * Draws known scenes through the raylib renderer in a real window and judges them by pixels,
 * counts and flags. Pixel checks go through Shot, which draws one frame, saves it as a PNG and
 * loads it again, and then through Pixel or a raw copy of rows. Solid-colour PNGs serve as
 * sprites, so a wrong neighbour, a stale picture or a second blend shows as a changed number. Each
 * test opens its own RaylibBackend before it loads textures, and unloads the images it shot.
 */
using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.RaylibBackend;
using Raylib_cs;
using Support;
using Color = Platform.Backend.Color;

namespace Desktop.Tests;

/// <summary>The window renderer's own drawing, in a real window (skipped without a display unless one is required).</summary>
public sealed unsafe class RaylibDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own TempAssets for PNGs and
    /// screenshots.
    /// </summary>
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>Forwards plain text only, so the interface's own nine-draw outline runs.</summary>
    private sealed class NineDraws(IRenderer inner) : IRenderer
    {
        public ITexture LoadTexture(string path) => inner.LoadTexture(path);

        public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => inner.LoadFont(path, baseSize, codepoints);

        public Vector2 MeasureText(IFont font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);

        public void BeginFrame(Color clear) => inner.BeginFrame(clear);

        public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) =>
            inner.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);

        public void DrawRectangle(RectF rect, Color color) => inner.DrawRectangle(rect, color);

        /// <summary>
        /// DrawTextOutlined is not among these members, so a call to it lands in the interface's
        /// default body, which comes back here for each plain draw. A forwarder for it would run
        /// the one-pass outline, and the comparison would then set that against itself.
        /// </summary>
        public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color) =>
            inner.DrawText(font, text, position, size, spacing, color);

        public void PushClip(RectF rect) => inner.PushClip(rect);

        public void PopClip() => inner.PopClip();

        public void EndFrame() => inner.EndFrame();

        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

        public void KeepNextFrame() => inner.KeepNextFrame();

        public void ReleaseUnused() => inner.ReleaseUnused();
    }

    /// <summary>
    /// The image is built in native memory, so it is unloaded by hand once the PNG is on disk for
    /// the renderer to load. The default side of 4 matches the source rectangle of the sprite
    /// tests.
    /// </summary>
    private string SolidPng(string name, Raylib_cs.Color color, int size = 4)
    {
        var path = Path.Combine(_assets.Root, name + ".png");
        var image = Raylib.GenImageColor(size, size, color);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return path;
    }

    /// <summary>
    /// KeepNextFrame comes before BeginFrame because it applies to the frame that follows, and the
    /// screenshot is saved after EndFrame. The loaded image is brought to 4 bytes a pixel, which
    /// Pixel and Labels count on. The caller owns it and must unload it.
    /// </summary>
    private static Image Shot(IRenderer renderer, string path, Action<IRenderer> draw)
    {
        renderer.KeepNextFrame();
        renderer.BeginFrame(Color.Black);
        draw(renderer);
        renderer.EndFrame();
        Assert.True(renderer.SaveScreenshot(path));
        var image = Raylib.LoadImage(path);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>
    /// The pointer arithmetic does not check x and y, so they must lie inside the image. In a
    /// 1280-wide image (10, 2) starts at byte 4 * (2 * 1280 + 10) = 10280. Alpha is left out.
    /// </summary>
    private static (int R, int G, int B) Pixel(Image image, int x, int y)
    {
        var p = (byte*)image.Data + (4 * ((y * image.Width) + x));
        return (p[0], p[1], p[2]);
    }

    [WindowFact]
    public void Packed_sprites_draw_without_bleeding_and_outlines_in_one_pass_match_nine_draws()
    {
        // WindowFact skips the test without a display unless one is required, so failing here
        // means that one was demanded and did not answer.
        Assert.True(DisplayProbe.HasDisplay(), "BOMBLANES_REQUIRE_DISPLAY=1 but no display answers.");

        using var backend = new RaylibBackend(new WindowOptions("drawing test"));
        var renderer = backend.Renderer;
        var red = renderer.LoadTexture(SolidPng("red", new Raylib_cs.Color(255, 0, 0, 255)));
        var blue = renderer.LoadTexture(SolidPng("blue", new Raylib_cs.Color(0, 0, 255, 255)));
        var broken = renderer.LoadTexture(_assets.WritePng("broken", 4, 4)); // a header and no pixels
        var font = renderer.LoadFont(Path.Combine(AssetsLocator.Find(), "Fonts", "NanumGothic.ttf"), 32, [.. Enumerable.Range(32, 95)]);
        var whole = new RectF(0, 0, 4, 4);

        // Neighbours on one atlas page, each stretched 16 times: every pixel keeps its own colour.
        var sprites = Shot(renderer, Path.Combine(_assets.Root, "sprites.png"), r =>
        {
            r.DrawTexture(red, whole, new RectF(0, 0, 64, 64), Vector2.Zero, 0f, Color.White);
            r.DrawTexture(blue, whole, new RectF(100, 0, 64, 64), Vector2.Zero, 0f, Color.White);
            r.DrawTexture(broken, whole, new RectF(200, 0, 64, 64), Vector2.Zero, 0f, Color.White);
        });
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                Assert.Equal((255, 0, 0), Pixel(sprites, x, y));
                Assert.Equal((0, 0, 255), Pixel(sprites, x + 100, y));
                // The broken sprite must draw nothing and leave the cleared black, not borrow
                // pixels from a neighbour.
                Assert.Equal((0, 0, 0), Pixel(sprites, x + 200, y));
            }
        }

        Raylib.UnloadImage(sprites);

        // The fractional position puts glyph edges between pixels, so the two ways are compared on
        // blended edges too, not just on solid ink.
        void Label(IRenderer r) => r.DrawTextOutlined(font, "Bomb Lanes 148", new Vector2(20.3f, 100.6f), 40f, 0f, new Color(255, 220, 80), new Color(20, 20, 60), 40f / 24f);
        var one = Shot(renderer, Path.Combine(_assets.Root, "one.png"), Label);
        var nine = Shot(new NineDraws(renderer), Path.Combine(_assets.Root, "nine.png"), Label);
        long total = 0;
        var most = 0;
        var inked = 0;
        for (var y = 90; y < 160; y++)
        {
            for (var x = 0; x < 400; x++)
            {
                var a = Pixel(one, x, y);
                var b = Pixel(nine, x, y);
                // Takes the worst channel: (255, 220, 80) against (250, 223, 80) gives 5.
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                total += d;
                most = Math.Max(most, d);
                // Counts the nine-draw picture's pixels, outline included, since even its dark
                // (20, 20, 60) differs from the black background.
                inked += b != (0, 0, 0) ? 1 : 0;
            }
        }

        Raylib.UnloadImage(one);
        Raylib.UnloadImage(nine);
        // Has to come before the mean: it proves that a label was drawn and keeps the divisor
        // above zero. With 2,500 inked pixels, the limit of 3.0 allows a summed difference of
        // 7,500.
        Assert.True(inked > 2000, $"the label drew only {inked} pixels");
        Assert.True(most <= 24 && total / (double)inked <= 3.0, $"one-pass outline differs from nine draws: at most {most}, {total / (double)inked:F2} a drawn pixel");
    }

    private sealed class CanvasDraw(Action<IRenderer> draw) : ICanvasDrawable
    {
        public void DrawCanvas(IRenderer renderer) => draw(renderer);
    }

    [WindowFact]
    public void A_big_texture_no_frame_draws_leaves_memory_after_a_scene_change_or_a_while_and_draws_again_when_asked()
    {
        Assert.True(DisplayProbe.HasDisplay(), "BOMBLANES_REQUIRE_DISPLAY=1 but no display answers.");

        using var backend = new RaylibBackend(new WindowOptions("release test"));
        var host = new EngineHost(backend, new ManualClock(), _assets.Root);
        // Larger than the atlas packs, so it has a texture of its own.
        var size = TextureAtlas.MaxPacked + 44;
        var big = (RaylibTexture)backend.Renderer.LoadTexture(SolidPng("big", new Raylib_cs.Color(0, 200, 0, 255), size));
        // The drawable stays registered throughout; this flag alone decides whether a frame uses
        // the texture.
        var drawing = true;
        host.CanvasDrawables.Add(new CanvasDraw(r =>
        {
            if (drawing)
            {
                r.DrawTexture(big, new RectF(0, 0, size, size), new RectF(10, 10, size, size), Vector2.Zero, 0f, Color.White);
            }
        }));
        // Runs whole host frames, not bare renderer frames, since scenes and the release delay
        // belong to EngineHost.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.RunFrame();
            }
        }

        host.Scenes.Load("Menu", _ => { });
        Frames(EngineHost.ReleaseDelayFrames + 5);
        Assert.True(big.Uploaded, "a texture drawn every frame was released");

        // Another screen that does not draw it: gone once the scene change has settled.
        drawing = false;
        host.Scenes.Load("Battle", _ => { });
        // Stops one frame short of the delay, so this check and the next pin the exact frame of
        // the release.
        Frames(EngineHost.ReleaseDelayFrames - 1);
        Assert.True(big.Uploaded);
        Frames(1);
        Assert.False(big.Uploaded);

        drawing = true;
        Frames(1);
        Assert.True(big.Uploaded);
        // The flag alone would not show that the content came back, so a pixel in the middle is
        // read too. The same RaylibTexture serves again with no second LoadTexture.
        var back = Shot(backend.Renderer, Path.Combine(_assets.Root, "back.png"), r => r.DrawTexture(big, new RectF(0, 0, size, size), new RectF(10, 10, size, size), Vector2.Zero, 0f, Color.White));
        Assert.Equal((0, 200, 0), Pixel(back, 10 + (size / 2), 10 + (size / 2)));
        Raylib.UnloadImage(back);

        // Without a scene change it goes too, after a longer while.
        drawing = false;
        Frames(TextureAtlas.IdleFrames + 30);
        Assert.False(big.Uploaded);
        host.Shutdown();
    }

    [WindowFact]
    public void Glyphs_are_made_once_each_for_the_characters_drawn_and_measure_as_raylib_measures()
    {
        Assert.True(DisplayProbe.HasDisplay(), "BOMBLANES_REQUIRE_DISPLAY=1 but no display answers.");

        using var backend = new RaylibBackend(new WindowOptions("glyph test"));
        var renderer = backend.Renderer;
        var path = Path.Combine(AssetsLocator.Find(), "Fonts", "NanumGothic.ttf");
        var font = renderer.LoadFont(path, 32, [.. Enumerable.Range(32, 95)]);
        var glyphs = ((RaylibFont)font).Glyphs;
        const string Label = "Bomb Lanes 148";
        // The second pass must find its glyphs already made; otherwise the counts below would be
        // higher.
        for (var i = 0; i < 2; i++)
        {
            renderer.BeginFrame(Color.Black);
            renderer.DrawTextOutlined(font, Label, new Vector2(20f, 100f), 40f, 0f, Color.White, new Color(20, 20, 60), 40f / 24f);
            renderer.EndFrame();
        }

        // The probe '?' made at load, then the label's 13 distinct characters (the space has only its advance).
        Assert.Equal(1 + 13, glyphs.GlyphCount);
        // The space has no outline, and the '?' was made at load without being drawn, which leaves
        // 13 - 1 = 12.
        Assert.Equal(12, glyphs.OutlineCount);

        // Characters outside those the font was asked for still draw as themselves, not as '?'.
        Assert.NotEqual(renderer.MeasureText(font, "??", 40f, 0f), renderer.MeasureText(font, "폭탄", 40f, 0f));

        // Raylib's own font is the reference for widths. The 97 must equal the length of the list,
        // 95 ASCII characters and two Hangul ones, and the list must cover the characters measured
        // below.
        var native = Raylib.LoadFontEx(path, RaylibRenderer.MinAtlasSize, [.. Enumerable.Range(32, 95), '폭', '탄'], 97);
        try
        {
            foreach (var (text, size, spacing) in new[] { (Label, 40f, 0f), ("폭탄 x2", 23.5f, 1.5f), ("two\nlines", 64f, 0f) })
            {
                Assert.Equal(Raylib.MeasureTextEx(native, text, size, spacing), renderer.MeasureText(font, text, size, spacing));
            }
        }
        finally
        {
            Raylib.UnloadFont(native);
        }
    }
    [Fact]
    public void A_still_head_of_the_frame_drawn_from_one_composed_quad_keeps_every_pixel_and_follows_changes()
    {
        if (!DisplayProbe.HasDisplay())
        {
            Assert.False(Environment.GetEnvironmentVariable("BOMBLANES_REQUIRE_DISPLAY") == "1", "BOMBLANES_REQUIRE_DISPLAY=1 but no display answers.");
            return;
        }

        using var backend = new RaylibBackend(new WindowOptions("backdrop test"));
        var renderer = backend.Renderer;
        var red = renderer.LoadTexture(SolidPng("red", new Raylib_cs.Color(255, 0, 0, 255)));
        var blue = renderer.LoadTexture(SolidPng("blue", new Raylib_cs.Color(0, 0, 255, 255)));
        var green = renderer.LoadTexture(SolidPng("green", new Raylib_cs.Color(0, 255, 0, 255)));
        var font = renderer.LoadFont(Path.Combine(AssetsLocator.Find(), "Fonts", "NanumGothic.ttf"), 32, [.. Enumerable.Range(32, 95)]);
        var whole = new RectF(0, 0, 4, 4);
        // Draw captures these variables, so the test alters the scene between frames by assigning
        // to them.
        var blueAt = 100f;
        var label = "Bomb Lanes";
        var frame = 0;
        var shot = Path.Combine(_assets.Root, "frame.png");

        // Background, two still squares (one half see-through), a see-through shade, two labels (one
        // outlined), then a square that moves every frame.
        void Draw(IRenderer r)
        {
            r.DrawTexture(red, whole, new RectF(0, 0, 1280, 720), Vector2.Zero, 0f, Color.White);
            r.DrawTexture(blue, whole, new RectF(blueAt, 100, 64, 64), Vector2.Zero, 0f, Color.White);
            r.DrawTexture(blue, whole, new RectF(400, 100, 64, 64), Vector2.Zero, 0f, new Color(255, 255, 255, 128));
            r.DrawRectangle(new RectF(80, 420, 600, 240), new Color(20, 14, 30, 170));
            r.DrawTextOutlined(font, label, new Vector2(100.4f, 460.6f), 40f, 0f, new Color(255, 220, 80), new Color(20, 20, 60), 2f);
            r.DrawText(font, "still 148", new Vector2(100f, 560f), 32f, 0f, Color.White);
            r.DrawTexture(green, whole, new RectF(600 + (frame * 10), 300, 32, 32), Vector2.Zero, 0f, Color.White);
            frame++;
        }

        // The shade and the labels, pixel for pixel.
        static byte[] Labels(Image image)
        {
            var bytes = new List<byte>();
            for (var y = 420; y < 660; y++)
            {
                var row = (byte*)image.Data + (4 * ((y * image.Width) + 80));
                // Copied while the image is still loaded, since the row points into native memory.
                // The 240 rows of 2,400 bytes cover exactly the shade's rectangle.
                bytes.AddRange(new ReadOnlySpan<byte>(row, 4 * 600).ToArray());
            }

            return [.. bytes];
        }

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                renderer.BeginFrame(Color.Black);
                Draw(renderer);
                renderer.EndFrame();
            }
        }

        var first = Shot(renderer, shot, Draw);
        // The blend is read from the first frame instead of worked out, and serves as the
        // reference for later ones.
        var halfBlue = Pixel(first, 420, 120);
        var labels = Labels(first);
        Raylib.UnloadImage(first);
        Assert.True(labels.Distinct().Count() > 20, "the labels drew nothing");

        Frames(4);
        var later = Shot(renderer, shot, Draw);
        Assert.Equal((0, 0, 255), Pixel(later, 120, 120));
        // A see-through square blended a second time on its way through the composed picture would
        // no longer match.
        Assert.Equal(halfBlue, Pixel(later, 420, 120));
        Assert.Equal(labels, Labels(later));
        // Draw raises the counter at its end, so the last frame drawn used frame - 1. Six draws
        // have run by now, which puts the square at 600 + 50 = 650 and its middle at 666.
        Assert.Equal((0, 255, 0), Pixel(later, 600 + ((frame - 1) * 10) + 16, 316));
        Assert.Equal((255, 0, 0), Pixel(later, 616, 316)); // where the moving square was at first
        Raylib.UnloadImage(later);

        // The change falls inside the still head, so the old place must show red at once, with no
        // blue left over from the composed picture.
        blueAt = 800f;
        var moved = Shot(renderer, shot, Draw);
        Assert.Equal((255, 0, 0), Pixel(moved, 120, 120));
        Assert.Equal((0, 0, 255), Pixel(moved, 820, 120));
        Raylib.UnloadImage(moved);

        // A text that changes inside the still run shows at once, and the rest stays as it was.
        Frames(4);
        label = "Bomb Lanez";
        var relabelled = Shot(renderer, shot, Draw);
        Assert.NotEqual(labels, Labels(relabelled));
        Assert.Equal((0, 0, 255), Pixel(relabelled, 820, 120));
        Raylib.UnloadImage(relabelled);
        label = "Bomb Lanes";
        Frames(4);
        var back = Shot(renderer, shot, Draw);
        // The first frame's bytes still serve as the reference, since the blue square, now at
        // (800, 100), lies outside the compared rectangle.
        Assert.Equal(labels, Labels(back));
        Raylib.UnloadImage(back);
    }
}
