/*
 * Checks how Resources turns names without extensions into texts, textures, fonts and folder
 * listings. Each test that builds a Resources object gives it a temporary assets folder and a
 * renderer that needs no window, and tests of refused or broken input also register a
 * MemoryLogSink first, since failure shows as null or an empty list plus a logged error, not as an
 * exception. FontSpy stands between Resources and the headless renderer to reveal which characters
 * a font is loaded with. The last test looks at the real assets folder instead.
 */
using Platform.Backend;
using Platform.Headless;
using Support;

namespace Platform.Tests;

public class ResourcesTests
{
    /// <summary>
    /// The three entry points must agree on what they refuse. "Tables/../../secret" starts inside
    /// the folder and then climbs one level above it, so looking at the start of a name is not
    /// enough. The backslash and drive forms must be refused on every system, also where they would
    /// be legal file names.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Tables/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("~/secret")]
    [InlineData("Tables\\..\\..\\secret")]
    [InlineData("C:/secret")]
    [InlineData("")]
    public void A_name_that_would_leave_the_assets_folder_is_refused_and_logged(string name)
    {
        using var assets = new TempAssets();
        var sink = new MemoryLogSink();
        // Log is static, so the sink is held in a using that ends with the test.
        using var _s = Log.AddSink(sink);
        var resources = new Resources(new HeadlessRenderer(), assets.Root);

        Assert.Null(resources.LoadText(name));
        Assert.Null(resources.LoadTexture(name));
        Assert.Empty(resources.ListAssets(name));
        Assert.True(sink.Contains(LogLevel.Error, $"\"{name}\""));
    }

    [Fact]
    public void A_link_that_points_outside_the_assets_folder_is_refused()
    {
        using var assets = new TempAssets();
        using var elsewhere = new TempAssets();
        elsewhere.WriteText("Tables/Secret.csv", "key\nvalue");
        // Neither "Linked/Secret" nor "File" contains anything suspicious; only the target of the
        // link lies outside. The target exists and is readable, so a null cannot come from a
        // missing file. Creating links may need extra rights on Windows.
        Directory.CreateSymbolicLink(Path.Combine(assets.Root, "Linked"), Path.Combine(elsewhere.Root, "Tables"));
        File.CreateSymbolicLink(Path.Combine(assets.Root, "File.csv"), Path.Combine(elsewhere.Root, "Tables", "Secret.csv"));
        var sink = new MemoryLogSink();
        using var _s = Log.AddSink(sink);
        var resources = new Resources(new HeadlessRenderer(), assets.Root);

        Assert.Null(resources.LoadText("Linked/Secret"));
        Assert.Null(resources.LoadText("File"));
        Assert.True(sink.Contains(LogLevel.Error, "links outside"));
    }

    [Fact]
    public void Texts_textures_and_folder_listings_load_by_name()
    {
        using var assets = new TempAssets();
        assets.WriteText("Tables/InitData.csv", "key,value\r\na,1");
        assets.WriteText("Notes/readme.txt", "hello");
        assets.WritePng("UI/Button", 64, 32);
        assets.WritePng("Tutorial/2", 8, 8);
        assets.WritePng("Tutorial/10", 8, 8);
        // Shares its name with the picture "10", so the listing below must name it once and the
        // count must be 2.
        assets.WriteText("Tutorial/10.txt", "same name, other extension");
        var resources = new Resources(new HeadlessRenderer(), assets.Root);

        Assert.Equal("key,value\r\na,1", resources.LoadText("Tables/InitData"));
        Assert.Equal("hello", resources.LoadText("Notes/readme"));
        var texture = resources.LoadTexture("UI/Button");
        Assert.NotNull(texture);
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // The same instance, not an equal one: a second load by the same name comes from a cache.
        Assert.Same(texture, resources.LoadTexture("UI/Button"));
        // Names are sorted as text, so "10" comes before "2"; code that wants numeric order has to
        // sort for itself. A trailing slash on the folder name makes no difference.
        Assert.Equal(["10", "2"], resources.ListAssets("Tutorial/"));
        Assert.Equal(2, resources.CountAssets("Tutorial"));
        Assert.Equal(0, resources.CountAssets("Missing"));
        Assert.Null(resources.LoadTexture("UI/Missing"));
    }

    [Fact]
    public void A_file_that_is_not_a_png_gives_no_texture_and_a_logged_error()
    {
        using var assets = new TempAssets();
        // The extension is right and the content is not, so the file is found by name and the
        // failure comes from reading it as an image.
        assets.WriteText("UI/Broken.png", "this is not an image at all");
        var sink = new MemoryLogSink();
        using var _s = Log.AddSink(sink);
        var resources = new Resources(new HeadlessRenderer(), assets.Root);

        Assert.Null(resources.LoadTexture("UI/Broken"));
        Assert.True(sink.Contains(LogLevel.Error, "UI/Broken"));
    }

    /// <summary>
    /// Notes the code points of each font load and hands the real work to a HeadlessRenderer. The
    /// drawing members do nothing because the font test never draws.
    /// </summary>
    private sealed class FontSpy : IRenderer
    {
        private readonly HeadlessRenderer _inner = new();

        public List<int[]> Loads { get; } = [];

        public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
        {
            // Copied into a new array, so the record stays as it was at the time of the call even
            // if the caller changes its collection later.
            Loads.Add([.. codepoints]);
            return _inner.LoadFont(path, baseSize, codepoints);
        }

        public ITexture LoadTexture(string path) => _inner.LoadTexture(path);

        public System.Numerics.Vector2 MeasureText(IFont font, string text, float size, float spacing) => default;

        public void BeginFrame(Color clear)
        {
        }

        public void DrawTexture(ITexture texture, RectF source, RectF dest, System.Numerics.Vector2 origin, float rotationDegrees, Color tint)
        {
        }

        public void DrawRectangle(RectF rect, Color color)
        {
        }

        public void DrawText(IFont font, string text, System.Numerics.Vector2 position, float size, float spacing, Color color)
        {
        }

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path) => false;
    }

    [Fact]
    public void Fonts_load_with_ascii_the_table_characters_and_added_ones()
    {
        using var assets = new TempAssets();
        assets.WriteText("Tables/UIString.csv", "id,text\n1,인터넷 연결이 필요합니다");
        assets.WriteText("Fonts/NanumGothic.ttf", "the headless backend does not read fonts");
        var spy = new FontSpy();
        var resources = new Resources(spy, assets.Root);

        var font = resources.LoadFont("Fonts/NanumGothic", 24);
        Assert.NotNull(font);
        Assert.Same(font, resources.LoadFont("Fonts/NanumGothic", 24));
        // The characters widen to int, which equals their code point for those used here. 'A' and
        // '~' stand for ASCII, and '넷' occurs only in the table written above, so the table must
        // have been read.
        Assert.Contains('A', spy.Loads[0]);
        Assert.Contains('~', spy.Loads[0]);
        Assert.Contains('넷', spy.Loads[0]);
        Assert.DoesNotContain('漢', spy.Loads[0]);

        resources.AddFontCharacters("漢");
        resources.LoadFont("Fonts/NanumGothic", 24);
        // Two loads for three LoadFont calls: the second call was served from the cache, and
        // adding characters made the third build the font again.
        Assert.Equal(2, spy.Loads.Count);
        Assert.Contains('漢', spy.Loads[1]);
    }

    [Fact]
    public void The_real_assets_folder_is_next_to_the_test_binaries()
    {
        var root = AssetsLocator.Find();

        // BaseDirectory ends with a separator, so one is added to root as well; otherwise a root
        // equal to that directory would not match.
        Assert.StartsWith(AppContext.BaseDirectory, root + "/", StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(root, "Fonts", "NanumGothic.ttf")));
    }
}
