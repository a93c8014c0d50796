using System.Numerics;
using Platform;

namespace Game.Foundation.Widgets;

/// <summary>
/// Culls a long scroll list: only the rows near the scroll position are shown, so a list of a few
/// hundred rows draws a handful. Bind <see cref="ValueChanged"/> to the scroll view's event.
/// </summary>
public sealed class ScrollDrawCallManager : Component
{
    /// <summary>The rows, in list order.</summary>
    public IScrollItem?[] _drawArrays = [];

    /// <summary>How many rows the list has (owners that fill the array themselves set it too).</summary>
    public int _mGrid;

    /// <summary>How many rows the view shows at once.</summary>
    public int maxShow = 4;

    /// <summary>The list scrolls the other way: position 1 is its end.</summary>
    public bool _inverse;

    public void DrawCallSet(IScrollItem?[] Arrays)
    {
        _drawArrays = Arrays;
        _mGrid = Arrays.Length;
    }

    /// <summary>Shows the rows around the scroll view's normalised position and hides the rest.</summary>
    public void ValueChanged(Vector2 pos)
    {
        var n = _mGrid;
        if (n <= 0)
        {
            return;
        }

        var y = float.IsFinite(pos.Y) ? Math.Clamp(pos.Y, 0f, 1f) : 0f;
        var a = _inverse ? (int)MathF.Ceiling(n * y) : (int)MathF.Floor(n * (1f - y));

        // A short list ends with s below zero and e at maxShow: every row shows.
        var s = a - (maxShow / 2);
        if (s < 0)
        {
            s = 0;
        }
        else if (s > n - maxShow - 1)
        {
            s = n - maxShow - 1;
        }

        var e = s + maxShow;
        if (e < maxShow)
        {
            e = maxShow;
        }
        else if (e > n)
        {
            e = n;
        }

        // One row beyond each end stays shown, so a row does not pop in at the edge.
        var rows = Math.Min(n, _drawArrays.Length);
        for (var i = 0; i < rows; i++)
        {
            if (_drawArrays[i] is not { } row)
            {
                continue;
            }

            if (i >= s - 1 && i <= e + 1)
            {
                row.Show();
            }
            else
            {
                row.Hide();
            }
        }
    }
}
