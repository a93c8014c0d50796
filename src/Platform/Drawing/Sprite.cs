using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>
/// A part of a texture to draw: the source rectangle in texture pixels, the pivot (0..1 of the
/// rectangle, from its bottom-left; (0.5, 0.5) is the centre) and how many texture pixels make one
/// world unit.
/// </summary>
public sealed class Sprite(ITexture texture, RectF source, Vector2 pivot, float pixelsPerUnit = 100f)
{
    public ITexture Texture { get; } = texture;

    public RectF Source { get; } = source;

    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Name for logs and finders (the asset name when made by <see cref="Resources.LoadSprite"/>).</summary>
    public string Name { get; init; } = "";

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(ITexture texture, float pixelsPerUnit = 100f) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
