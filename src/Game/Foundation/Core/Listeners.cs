namespace Game.Foundation.Core;

/// <summary>
/// Listeners called in the order they joined, as a multicast event calls them, but joining and
/// leaving copy nothing: a multicast delegate copies its whole list on each, which in a battle
/// frame with a hundred listeners is a kilobyte a time. Listeners may join or leave during a call.
/// </summary>
public sealed class Listeners<T>
    where T : Delegate
{
    private readonly List<T> _list = [];
    private T[] _walk = [];
    private bool _walking;

    public int Count => _list.Count;

    public void Add(T listener) => _list.Add(listener);

    /// <summary>Forgets the latest joining of <paramref name="listener"/>, as leaving an event does.</summary>
    public void Remove(T listener)
    {
        var i = _list.LastIndexOf(listener);
        if (i >= 0)
        {
            _list.RemoveAt(i);
        }
    }

    /// <summary>
    /// Calls <paramref name="call"/> with each listener of this moment and <paramref name="arg"/>;
    /// a throwing listener stops the walk and the exception goes to the caller, as with an event.
    /// </summary>
    public void Invoke<TArg>(TArg arg, Action<T, TArg> call)
    {
        var n = _list.Count;
        if (n == 0)
        {
            return;
        }

        // A call made from inside a listener walks its own copy.
        var nested = _walking;
        var walk = nested ? new T[n] : Room(n);
        _list.CopyTo(walk);
        _walking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                call(walk[i], arg);
            }
        }
        finally
        {
            _walking = nested;
            if (!nested)
            {
                Array.Clear(walk, 0, n);
            }
        }
    }

    private T[] Room(int n)
    {
        if (_walk.Length < n)
        {
            _walk = new T[Math.Max(n, _walk.Length * 2)];
        }

        return _walk;
    }
}
