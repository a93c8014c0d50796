using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>
/// A list of listeners. Invoking walks the list as it was when the call began, so a listener may add
/// or remove listeners (itself too); a listener that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int Count => _listeners.Length;

    public void Add(Action listener) => _listeners = [.. _listeners, listener];

    /// <summary>Removes the last occurrence; false when absent.</summary>
    public bool Remove(Action listener) => UIEventList.Remove(ref _listeners, listener);

    public void Clear() => _listeners = [];

    public void Invoke()
    {
        var list = _listeners;
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                UIEventList.Report(list[i], e);
            }
        }
    }
}

/// <summary>A list of listeners that take one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int Count => _listeners.Length;

    public void Add(Action<T> listener) => _listeners = [.. _listeners, listener];

    public bool Remove(Action<T> listener) => UIEventList.Remove(ref _listeners, listener);

    public void Clear() => _listeners = [];

    public void Invoke(T value)
    {
        var list = _listeners;
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i](value);
            }
            catch (Exception e)
            {
                UIEventList.Report(list[i], e);
            }
        }
    }
}

internal static class UIEventList
{
    public static bool Remove<TDelegate>(ref TDelegate[] list, TDelegate listener)
        where TDelegate : Delegate
    {
        var i = Array.LastIndexOf(list, listener);
        if (i < 0)
        {
            return false;
        }

        var next = new TDelegate[list.Length - 1];
        Array.Copy(list, next, i);
        Array.Copy(list, i + 1, next, i, list.Length - i - 1);
        list = next;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Report(Delegate listener, Exception e) =>
        Log.Error($"UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}");
}
