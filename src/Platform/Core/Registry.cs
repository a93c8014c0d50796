namespace Platform;

/// <summary>
/// A list of hooks the frame walks. Adding or removing makes a new array, so a walk in progress
/// sees the list as it was when the walk began; changes count from the next walk.
/// </summary>
public sealed class Registry<T>
    where T : class
{
    private T[] _items = [];

    internal T[] Items => _items;

    public int Count => _items.Length;

    public void Add(T item) => _items = [.. _items, item];

    /// <summary>Removes the first occurrence; false when absent.</summary>
    public bool Remove(T item)
    {
        var i = Array.IndexOf(_items, item);
        if (i < 0)
        {
            return false;
        }

        var next = new T[_items.Length - 1];
        Array.Copy(_items, next, i);
        Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
        _items = next;
        return true;
    }

    public bool Contains(T item) => Array.IndexOf(_items, item) >= 0;
}

/// <summary>Stepped in the fixed-step physics phase, zero or more times a frame.</summary>
public interface IFixedStepper
{
    /// <summary>One fixed step of <paramref name="step"/> scaled seconds.</summary>
    void FixedStep(float step);
}

/// <summary>Advanced once a frame in the tween and animation phase, after the late-frame calls.</summary>
public interface IFrameAdvancer
{
    void AdvanceFrame(Time time);
}

/// <summary>Drawn in canvas coordinates after the world, in registration order (the UI layer).</summary>
public interface ICanvasDrawable
{
    void DrawCanvas(Backend.IRenderer renderer);
}
