using System.Numerics;
using Platform.Backend;
using Raylib_cs;
using Color = Platform.Backend.Color;

namespace Platform.RaylibBackend;

internal enum DrawKind : byte
{
    Sprite,
    Rectangle,
    Text,
    OutlinedText,
}

/// <summary>One draw as the renderer was asked for it: a sprite, a filled rectangle or a run of text, plain or outlined.</summary>
internal readonly record struct StillDraw(
    DrawKind Kind, RaylibTexture? Texture, RaylibFont? Font, string? Text, RectF Source, RectF Dest, Vector2 Origin, float Rotation, Color Tint,
    float Size = 0f, float Spacing = 0f, Color Outline = default, float Width = 0f)
{
    public static StillDraw Sprite(RaylibTexture texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        new(DrawKind.Sprite, texture, null, null, source, dest, origin, rotation, tint);

    public static StillDraw Rectangle(RectF rect, Color color) =>
        new(DrawKind.Rectangle, null, null, null, default, rect, default, 0f, color);

    public static StillDraw Label(RaylibFont font, string text, Vector2 position, float size, float spacing, Color color) =>
        new(DrawKind.Text, null, font, text, default, default, position, 0f, color, size, spacing);

    public static StillDraw Outlined(RaylibFont font, string text, Vector2 position, float size, float spacing, Color color, Color outline, float width) =>
        new(DrawKind.OutlinedText, null, font, text, default, default, position, 0f, color, size, spacing, outline, width);
}

/// <summary>
/// The still back of the picture in one quad. A frame that begins with the same draws as the frame
/// before it (a background, lane strips, houses; or a whole screen under the panel over it) gets
/// those draws composed once into a canvas-sized texture; later frames that begin the same way
/// draw that texture instead, until the run changes. Composed over the same clear colour with the
/// same blending, it holds exactly the pixels the draws would leave. A font is compared as the
/// object it is, so a font rebuilt with more glyphs draws anew.
/// </summary>
internal sealed class Backdrop(Action<StillDraw> draw) : IDisposable
{
    /// <summary>Fewer draws than this are not worth a full-canvas quad.</summary>
    private const int MinDraws = 3;

    /// <summary>Only the head of a frame is watched: long enough for a menu screen under a panel.</summary>
    private const int MaxDraws = 1024;

    private const int W = Letterbox.CanvasWidth;
    private const int H = Letterbox.CanvasHeight;

    private readonly List<StillDraw> _cached = [];
    private List<StillDraw> _head = [];
    private List<StillDraw> _lastHead = [];
    private RenderTexture2D _texture;
    private Color _cachedClear;
    private Color _clear;
    private bool _valid;
    private bool _watching;
    private bool _deferring;
    private int _matched;
    private int _lastSame = -1;

    /// <summary>At the start of a frame, after the clear.</summary>
    public void Begin(Color clear)
    {
        _clear = clear;
        _head.Clear();
        _watching = true;
        _matched = 0;
        _deferring = _valid && clear == _cachedClear;
    }

    /// <summary>A draw: true when it is held back as part of the cached run.</summary>
    public bool Take(in StillDraw d)
    {
        if (_watching)
        {
            if (_head.Count < MaxDraws)
            {
                _head.Add(d);
            }
            else
            {
                _watching = false;
            }
        }

        if (_deferring)
        {
            if (_matched < _cached.Count && _cached[_matched] == d)
            {
                _matched++;
                return true;
            }

            Release();
        }

        return false;
    }

    /// <summary>Any other call: the head of the frame has ended, and what was held back is drawn.</summary>
    public void Interrupt()
    {
        _watching = false;
        if (_deferring)
        {
            Release();
        }
    }

    /// <summary>After the frame went out: learns the run that stayed the same and composes it when it changed.</summary>
    public void End()
    {
        Interrupt();
        var same = 0;
        while (same < _head.Count && same < _lastHead.Count && _head[same] == _lastHead[same])
        {
            same++;
        }

        (_head, _lastHead) = (_lastHead, _head);
        var stable = same == _lastSame;
        _lastSame = same;
        if (same < MinDraws || _clear.A != 255)
        {
            _valid = false;
            return;
        }

        if (_valid && same == _cached.Count && _cachedClear == _clear && Starts(_lastHead, _cached))
        {
            return;
        }

        // A run whose length moves from frame to frame would be composed on every one of them, drawing
        // it twice a frame: only a run that kept its length since the frame before is composed.
        if (!stable)
        {
            return;
        }

        Compose(_lastHead, same);
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_texture);
            _texture = default;
        }
    }

    private static bool Starts(List<StillDraw> list, List<StillDraw> prefix)
    {
        for (var i = 0; i < prefix.Count; i++)
        {
            if (list[i] != prefix[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Release()
    {
        _deferring = false;
        if (_matched == _cached.Count)
        {
            // Opaque (composed over an opaque clear), so it simply replaces what the clear left:
            // drawn without blending, the rasteriser need not read the canvas back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_texture.Texture, new Rectangle(0, 0, W, -H), new Rectangle(0, 0, W, H), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }

        for (var i = 0; i < _matched; i++)
        {
            draw(_cached[i]);
        }
    }

    private void Compose(List<StillDraw> from, int count)
    {
        if (_texture.Id == 0)
        {
            _texture = RenderTarget.Load(W, H);
            if (_texture.Id == 0)
            {
                _valid = false;
                return;
            }
        }

        _cached.Clear();
        for (var i = 0; i < count; i++)
        {
            _cached.Add(from[i]);
        }

        Raylib.BeginTextureMode(_texture);
        Raylib.ClearBackground(RaylibRenderer.Premultiply(_clear));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var d in _cached)
        {
            draw(d);
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _cachedClear = _clear;
        _valid = true;
    }
}
