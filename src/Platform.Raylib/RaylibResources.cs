using Platform.Backend;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// A texture of premultiplied colour (so bilinear filtering leaves no dark fringe at soft edges).
/// Only its size is read at load; the pixels are decoded and uploaded the first time it is drawn,
/// into a shared atlas page when small, so a screen's sprites share few textures and sprites that
/// are never shown cost nothing.
/// </summary>
internal sealed class RaylibTexture(string path, int width, int height) : ITexture
{
    public string Path { get; } = path;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Where the pixels are, once uploaded: the page (or own texture) and the offset in it.</summary>
    public Texture2D Native;

    public int X;

    public int Y;

    public bool Uploaded;

    /// <summary>Decoding or uploading failed (logged once); it draws nothing.</summary>
    public bool Failed;

    /// <summary>Holds a texture of its own rather than a place on a page.</summary>
    public bool Own;

    /// <summary>The renderer's frame number when it was last asked to draw this.</summary>
    public long LastDrawn;
}

/// <summary>A font at a size, drawn from the glyphs of a cache rasterised at <see cref="AtlasSize"/>.</summary>
internal sealed class RaylibFont(GlyphCache glyphs, int baseSize) : IFont
{
    public GlyphCache Glyphs { get; } = glyphs;

    /// <summary>The size the caller asked for; the atlas may be larger so that big text stays sharp.</summary>
    public int BaseSize { get; } = baseSize;

    public int AtlasSize => Glyphs.AtlasSize;
}
