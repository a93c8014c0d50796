using System.Numerics;
using Game.Foundation.Widgets;
using Support;

namespace Game.Tests.Foundation.Widgets;

public sealed class ScrollDrawCallManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class Row : IScrollItem
    {
        public bool? Shown { get; private set; }

        public void Hide() => Shown = false;

        public void Show() => Shown = true;
    }

    private ScrollDrawCallManager Culler(int rows, out Row[] made, bool inverse = false)
    {
        var culler = _game.AddManager<ScrollDrawCallManager>();
        made = Enumerable.Range(0, rows).Select(_ => new Row()).ToArray();
        culler.DrawCallSet(made);
        culler._inverse = inverse;
        return culler;
    }

    [Theory]
    [InlineData(20, false, 1f, 0, 5)]   // top: a = 0, s = 0, e = 4
    [InlineData(20, false, 0f, 14, 19)] // bottom: a = 20, s = 15, e = 19
    [InlineData(20, false, 0.5f, 7, 13)] // middle: a = 10, s = 8, e = 12
    [InlineData(20, true, 1f, 14, 19)]  // an inverse list is at its end when the position is 1
    [InlineData(20, true, 0f, 0, 5)]
    [InlineData(20, false, 7f, 0, 5)]   // positions past the ends count as the ends
    [InlineData(3, false, 1f, 0, 2)]    // a short list shows every row wherever it is
    [InlineData(3, false, 0.5f, 0, 2)]
    [InlineData(3, false, 0f, 0, 2)]
    [InlineData(3, true, 1f, 0, 2)]
    public void Only_the_rows_around_the_scroll_position_are_shown(int rows, bool inverse, float y, int first, int last)
    {
        var culler = Culler(rows, out var made, inverse);

        culler.ValueChanged(new Vector2(0f, y));

        var shown = Enumerable.Range(0, rows).Where(i => made[i].Shown == true).ToArray();
        Assert.Equal(Enumerable.Range(first, last - first + 1), shown);
        Assert.All(made, r => Assert.NotNull(r.Shown));
    }

    [Fact]
    public void A_list_with_no_rows_yet_is_left_alone_and_rows_beyond_the_count_are_not_touched()
    {
        var culler = Culler(0, out _);
        culler.ValueChanged(Vector2.One);

        // An owner that keeps a pool bigger than its list sets the count itself.
        var pool = new[] { new Row(), new Row(), new Row() };
        culler._drawArrays = pool;
        culler._mGrid = 0;
        culler.ValueChanged(Vector2.One);
        Assert.All(pool, r => Assert.Null(r.Shown));

        culler._mGrid = 2;
        culler.ValueChanged(Vector2.One);
        Assert.Equal([true, true, null], pool.Select(r => r.Shown));
    }
}
