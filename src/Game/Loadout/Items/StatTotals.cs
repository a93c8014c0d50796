using System.Text;

namespace Game.Loadout.Items;

/// <summary>
/// The stat totals a panel shows for its equipment: kinds in the order they entered (a kind that
/// left and comes back goes last). A present total that falls to nearly nothing leaves, so float
/// remainders never show as "+0%"; a new kind is added whatever its sign.
/// </summary>
public sealed class StatTotals
{
    /// <summary>Totals at or below this are gone (float remainders of a take-off).</summary>
    public const float Epsilon = 1e-4f;

    private readonly List<int> _order = [];
    private readonly Dictionary<int, float> _values = [];

    public int Count => _order.Count;

    public IReadOnlyList<int> Kinds => _order;

    public float this[int kind] => _values.GetValueOrDefault(kind);

    public bool Contains(int kind) => _values.ContainsKey(kind);

    /// <summary>Adds to a kind's total; negative kinds are ignored (false: nothing changed).</summary>
    public bool Change(int key, float fvalue)
    {
        if (key < 0)
        {
            return false;
        }

        if (_values.TryGetValue(key, out var total))
        {
            total += fvalue;
            if (total <= Epsilon)
            {
                _values.Remove(key);
                _order.Remove(key);
            }
            else
            {
                _values[key] = total;
            }
        }
        else
        {
            _values[key] = fvalue;
            _order.Add(key);
        }

        return true;
    }

    public void Clear()
    {
        _order.Clear();
        _values.Clear();
    }

    /// <summary>One line per total above zero (its name and amount), "#nline" removed.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var kind in _order)
        {
            var value = _values[kind];
            if (value > 0f)
            {
                text.Append(ItemData.GetItemStr(kind, value)).Append("\r\n");
            }
        }

        return text.Replace("#nline", string.Empty).ToString();
    }
}
