/*
 * Draw walks the root nodes of each scene, and Collect gathers their enabled drawables depth-first
 * into one array. The filled part is then sorted, drawn and cleared. The array and its count are
 * shared by both methods and reused from frame to frame.
 */
using Platform.Backend;

namespace Platform;

/// <summary>Collects the active world drawables each frame and draws them in sorted order.</summary>
internal sealed class WorldPass
{
    /// <summary>
    /// Span sorting is not stable, so the collection number settles ties: with equal layer and
    /// order, a parent draws before its children.
    /// </summary>
    private static readonly Comparison<Entry> ByOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Sequence.CompareTo(b.Sequence);

    private Entry[] _entries = new Entry[256];
    private int _count;

    public void Draw(SceneManager scenes, IRenderer renderer, Camera camera)
    {
        _count = 0;
        var list = scenes.SceneList;
        for (var s = 0; s < list.Count; s++)
        {
            var roots = list[s].RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }

        // Taken only after collecting, since growth replaces the array. Entries past the count
        // hold no drawable.
        var span = _entries.AsSpan(0, _count);
        span.Sort(ByOrder);
        for (var i = 0; i < span.Length; i++)
        {
            var d = span[i].Drawable;
            // One failing drawable is logged and the rest still draw.
            try
            {
                d.Draw(renderer, camera);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {d} failed: {e}");
            }
        }

        // Let go of the drawables so a destroyed one is not kept alive by the array.
        span.Clear();
    }

    private void Collect(Node node)
    {
        // Returning here skips the node's whole subtree.
        if (node.Destroyed || !node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is WorldDrawable d && d.Enabled && !d.Destroyed)
            {
                if (_count == _entries.Length)
                {
                    Array.Resize(ref _entries, _entries.Length * 2);
                }

                _entries[_count] = new Entry(d, node.SortingLayer, node.SortingOrder, _count);
                _count++;
            }
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private readonly record struct Entry(WorldDrawable Drawable, int Layer, int Order, int Sequence);
}
