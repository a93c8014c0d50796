using System.Text;
using Platform.Backend;

namespace Platform;

/// <summary>
/// Texts, textures, fonts and sound clips by asset name: a path under assets/ with "/" between folders and no
/// extension. Results (misses too) are cached. A name that would leave assets/ (a "..", a rooted
/// or absolute path, a link pointing outside) is refused with a logged error and gives null.
/// </summary>
public sealed class Resources : IDisposable
{
    private const string DefaultFontName = "Fonts/NanumGothic";
    private const int DefaultFontSize = 32;

    private readonly IRenderer _renderer;
    private readonly IAudioBackend? _audio;
    private readonly string _rootReal;
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), (IFont? Font, int Version)> _fonts = [];
    private readonly List<IFont> _retiredFonts = [];
    private SortedSet<int>? _codepoints;
    private readonly FontCharacters _fontCharacters;
    private readonly List<string> _pendingCharacters = [];
    private int _codepointVersion;
    private bool _disposed;

    /// <param name="audio">Where clips are loaded; without one every clip is missing.</param>
    public Resources(IRenderer renderer, string assetsRoot, IAudioBackend? audio = null)
    {
        _renderer = renderer;
        _audio = audio;
        Root = Path.GetFullPath(assetsRoot);
        _rootReal = RealPath(Root);
        _fontCharacters = new FontCharacters(this);
    }

    /// <summary>The assets folder, absolute.</summary>
    public string Root { get; }

    /// <summary>NanumGothic at 32 px, loaded on first use; what labels without a font use.</summary>
    public IFont? DefaultFont => LoadFont(DefaultFontName, DefaultFontSize);

    /// <summary>Drops the cached text of <paramref name="name"/>, so the next read sees the file as it is now.</summary>
    public void ForgetText(string name) => _texts.Remove(name);

    /// <summary>The text of assets/name.csv, else assets/name.txt; null (logged) when neither exists.</summary>
    public string? LoadText(string name)
    {
        if (_texts.TryGetValue(name, out var cached))
        {
            return cached;
        }

        string? text = null;
        if (Resolve(name, "text") is { } basePath)
        {
            var path = FirstExisting(basePath, ".csv", ".txt");
            if (path is null)
            {
                Log.Error($"Text asset {name} not found.");
            }
            else if (Contained(path, name))
            {
                try
                {
                    text = File.ReadAllText(path, Encoding.UTF8);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Text asset {name} could not be read: {e.Message}");
                }
            }
        }

        _texts[name] = text;
        return text;
    }

    /// <summary>The texture of assets/name.png; null (logged) when missing or unreadable.</summary>
    public ITexture? LoadTexture(string name)
    {
        if (_textures.TryGetValue(name, out var cached))
        {
            return cached;
        }

        ITexture? texture = null;
        if (Resolve(name, "texture") is { } basePath)
        {
            var path = basePath + ".png";
            if (!File.Exists(path))
            {
                Log.Error($"Texture {name} not found.");
            }
            else if (Contained(path, name))
            {
                try
                {
                    texture = _renderer.LoadTexture(path);
                }
                catch (Exception e)
                {
                    Log.Error($"Texture {name} could not be loaded: {e.Message}");
                }
            }
        }

        _textures[name] = texture;
        return texture;
    }

    /// <summary>The sound clip of assets/name.wav, else assets/name.ogg; null (logged) when missing or undecodable.</summary>
    public IAudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var cached))
        {
            return cached;
        }

        IAudioClip? clip = null;
        if (_audio is null)
        {
            Log.Error($"Sound {name} cannot be loaded: there is no audio backend.");
        }
        else if (Resolve(name, "sound") is { } basePath)
        {
            var path = FirstExisting(basePath, ".wav", ".ogg");
            if (path is null)
            {
                Log.Error($"Sound {name} not found.");
            }
            else if (Contained(path, name))
            {
                try
                {
                    clip = _audio.LoadClip(path);
                }
                catch (Exception e)
                {
                    Log.Error($"Sound {name} could not be loaded: {e.Message}");
                }
            }
        }

        _clips[name] = clip;
        return clip;
    }

    /// <summary>The whole texture of that name as a sprite with its pivot at the centre, or null.</summary>
    public Sprite? LoadSprite(string name, float pixelsPerUnit = 100f) =>
        LoadTexture(name) is { } texture ? new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new(0.5f, 0.5f), pixelsPerUnit) { Name = name } : null;

    /// <summary>
    /// A font file (.ttf, else .otf) at a pixel size, with ASCII, every character of the tables
    /// under Tables/ and those given to <see cref="AddFontCharacters"/> (a renderer may instead make
    /// each glyph as it is first drawn). Added characters after a load make the next request load
    /// the font again.
    /// </summary>
    public IFont? LoadFont(string name, int size)
    {
        if (_fonts.TryGetValue((name, size), out var cached) && cached.Version == _codepointVersion)
        {
            return cached.Font;
        }

        IFont? font = null;
        if (Resolve(name, "font") is { } basePath)
        {
            var path = FirstExisting(basePath, ".ttf", ".otf");
            if (path is null)
            {
                Log.Error($"Font {name} not found.");
            }
            else if (Contained(path, name))
            {
                try
                {
                    font = _renderer.LoadFont(path, size, _fontCharacters);
                }
                catch (Exception e)
                {
                    Log.Error($"Font {name} could not be loaded: {e.Message}");
                }
            }
        }

        // A replaced font may still be held by labels; it is released with the rest at shutdown.
        if (cached.Font is not null)
        {
            _retiredFonts.Add(cached.Font);
        }

        _fonts[(name, size)] = (font, _codepointVersion);
        return font;
    }

    /// <summary>Adds the characters of a text to those fonts are loaded with.</summary>
    public void AddFontCharacters(string text)
    {
        if (_codepoints is null)
        {
            // Not read yet (nothing has asked for the table characters): they join when it is.
            _pendingCharacters.Add(text);
            _codepointVersion++;
            return;
        }

        var set = _codepoints;
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && set.Add(rune.Value))
            {
                grew = true;
            }
        }

        if (grew)
        {
            _codepointVersion++;
        }
    }

    /// <summary>How many distinct asset names (file names without extension) a folder holds; 0 when none.</summary>
    public int CountAssets(string folder) => ListAssets(folder).Count;

    /// <summary>The distinct asset names (without folder or extension) in a folder, ordinally sorted.</summary>
    public IReadOnlyList<string> ListAssets(string folder)
    {
        var trimmed = folder.TrimEnd('/');
        var dir = trimmed.Length == 0 ? Root : Resolve(trimmed, "folder");
        if (dir is null || !Directory.Exists(dir) || !Contained(dir, folder))
        {
            return [];
        }

        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return [.. names];
    }

    /// <summary>Releases loaded textures and fonts (those the backend made disposable).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var t in _textures.Values)
        {
            (t as IDisposable)?.Dispose();
        }

        foreach (var f in _fonts.Values)
        {
            (f.Font as IDisposable)?.Dispose();
        }

        foreach (var f in _retiredFonts)
        {
            (f as IDisposable)?.Dispose();
        }

        // Clips belong to the audio backend, which frees them when it closes.
        _clips.Clear();
        _textures.Clear();
        _fonts.Clear();
        _retiredFonts.Clear();
        _texts.Clear();
    }

    private SortedSet<int> Codepoints()
    {
        if (_codepoints is not null)
        {
            return _codepoints;
        }

        _codepoints = [];
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }

        var tables = Path.Combine(Root, "Tables");
        if (Directory.Exists(tables))
        {
            foreach (var file in Directory.EnumerateFiles(tables, "*.csv"))
            {
                try
                {
                    foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
                    {
                        if (rune.Value >= 32 && rune.Value != 0xFEFF)
                        {
                            _codepoints.Add(rune.Value);
                        }
                    }
                }
                catch (IOException e)
                {
                    Log.Warning($"Font characters of {file} skipped: {e.Message}");
                }
            }
        }

        foreach (var text in _pendingCharacters)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32)
                {
                    _codepoints.Add(rune.Value);
                }
            }
        }

        _pendingCharacters.Clear();
        return _codepoints;
    }

    /// <summary>
    /// The characters handed to the renderer, read from the tables only when it looks at them: one
    /// that makes glyphs as it draws them never does, and start-up skips reading every table.
    /// </summary>
    private sealed class FontCharacters(Resources owner) : IReadOnlyCollection<int>
    {
        public int Count => owner.Codepoints().Count;

        public IEnumerator<int> GetEnumerator() => owner.Codepoints().GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The absolute path for a name, or null (logged) when the name would leave assets/.</summary>
    private string? Resolve(string name, string what)
    {
        if (!IsSafeName(name))
        {
            Log.Error($"Refused {what} name \"{name}\": it must stay inside the assets folder.");
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, name));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Refused {what} name \"{name}\": it must stay inside the assets folder.");
            return null;
        }

        return full;
    }

    private static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal)
            || name.Contains(':', StringComparison.Ordinal) || name.StartsWith('~') || Path.IsPathRooted(name))
        {
            return false;
        }

        foreach (var part in name.Split('/'))
        {
            if (part is ".." or "." || part.Length == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>False (logged) when an existing file or folder is really elsewhere, through a link.</summary>
    private bool Contained(string path, string name)
    {
        var real = RealPath(path);
        if (real == _rootReal || real.StartsWith(_rootReal + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return true;
        }

        Log.Error($"Refused asset \"{name}\": it links outside the assets folder.");
        return false;
    }

    private static string? FirstExisting(string basePath, string ext1, string ext2) =>
        File.Exists(basePath + ext1) ? basePath + ext1 : File.Exists(basePath + ext2) ? basePath + ext2 : null;

    /// <summary>The path with every link on the way resolved.</summary>
    private static string RealPath(string path, int depth = 0)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is not null && depth < 32)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not null)
                {
                    current = RealPath(target.FullName, depth + 1);
                }
            }
        }

        return current;
    }
}
