using Platform.Backend;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>A GPU texture holding premultiplied colour, so bilinear filtering leaves no dark fringe at soft edges.</summary>
internal sealed class RaylibTexture(Texture2D native) : ITexture
{
    public Texture2D Native { get; } = native;

    public int Width => Native.Width;

    public int Height => Native.Height;
}

/// <summary>A glyph atlas rendered at <see cref="AtlasSize"/> and premultiplied like the textures.</summary>
internal sealed class RaylibFont(Font native, int baseSize) : IFont
{
    public Font Native { get; } = native;

    /// <summary>The size the caller asked for; the atlas may be larger so that big text stays sharp.</summary>
    public int BaseSize { get; } = baseSize;

    public int AtlasSize => Native.BaseSize;
}
