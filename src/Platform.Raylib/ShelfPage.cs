using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// One texture page filled in shelves: each shelf is as high as the first rectangle placed on it
/// and takes later ones up to its height that waste at most <c>1 - fillNum/fillDen</c> of it; a
/// taller or more wasteful one opens a new shelf below.
/// </summary>
internal sealed class ShelfPage(Texture2D texture, int width, int height, int fillNum, int fillDen)
{
    private readonly List<(int Y, int Height, int Used)> _shelves = [];
    private int _top;

    public Texture2D Texture { get; } = texture;

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        var shelves = CollectionsMarshal.AsSpan(_shelves);
        for (var i = 0; i < shelves.Length; i++)
        {
            ref var s = ref shelves[i];
            if (h <= s.Height && h * fillDen >= s.Height * fillNum && s.Used + w <= width)
            {
                x = s.Used;
                y = s.Y;
                s.Used += w;
                return true;
            }
        }

        if (_top + h > height || w > width)
        {
            x = y = 0;
            return false;
        }

        _shelves.Add((_top, h, w));
        x = 0;
        y = _top;
        _top += h;
        return true;
    }
}
