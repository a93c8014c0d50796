namespace Platform.Animation;

/// <summary>Something the engine advances once a frame in the animation phase while it is active.</summary>
internal interface IAdvancing
{
    void Advance(Time time);
}

/// <summary>
/// The particle systems and skeletal animations that are shown, advanced in phase 8 in the order
/// they were shown. One that is shown during the walk starts next frame; one hidden during the walk
/// is skipped from then on.
/// </summary>
internal sealed class AdvanceList : IFrameAdvancer
{
    private static readonly Predicate<IAdvancing?> IsHole = static a => a is null;
    private readonly List<IAdvancing?> _items = [];
    private bool _walking;
    private bool _holes;

    public int Count => _items.Count;

    public void Join(IAdvancing item) => _items.Add(item);

    public void Leave(IAdvancing item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        if (_walking)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void AdvanceFrame(Time time)
    {
        _walking = true;
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            if (_items[i] is not { } item)
            {
                continue;
            }

            try
            {
                item.Advance(time);
            }
            catch (Exception e)
            {
                Log.Error($"Advancing {item} failed: {e}");
            }
        }

        _walking = false;
        if (_holes)
        {
            _items.RemoveAll(IsHole);
            _holes = false;
        }
    }
}
