namespace Platform.Storage;

/// <summary>
/// The in-memory side of every store: values, the type rules, and which keys changed since the last
/// commit. Reads and writes of existing keys allocate nothing.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly Action<string> _warning;
    private HashSet<(string Key, PreferenceKind Asked)>? _warned;
    private readonly List<(string Key, PreferenceValue Value)> _misread = [];

    // What the table held when the open change began, to put back if the change is undone.
    private readonly Dictionary<string, PreferenceValue> _changeValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changeDirty = new(StringComparer.Ordinal);
    private bool _changeCleared;

    public PreferenceTable(Action<string> warning) => _warning = warning;

    /// <summary>True between <see cref="BeginChange"/> and <see cref="EndChange"/>; commits hold back meanwhile.</summary>
    public bool InChange { get; private set; }

    /// <summary>Opens a change that is kept or undone whole. One at a time.</summary>
    public void BeginChange()
    {
        if (InChange)
        {
            throw new InvalidOperationException("A preference change is already open; join it instead of opening another.");
        }

        _changeValues.Clear();
        foreach (var pair in _values)
        {
            _changeValues[pair.Key] = pair.Value;
        }

        _changeDirty.Clear();
        _changeDirty.UnionWith(_dirty);
        _changeCleared = Cleared;
        InChange = true;
    }

    /// <summary>Closes the open change: kept, its writes wait for the next commit; undone, the table is as it was.</summary>
    public void EndChange(bool keep)
    {
        if (!InChange)
        {
            throw new InvalidOperationException("No preference change is open.");
        }

        InChange = false;
        if (!keep)
        {
            _values.Clear();
            foreach (var pair in _changeValues)
            {
                _values[pair.Key] = pair.Value;
            }

            _dirty.Clear();
            _dirty.UnionWith(_changeDirty);
            Cleared = _changeCleared;
        }

        _changeValues.Clear();
        _changeDirty.Clear();
    }

    /// <summary>Set by DeleteAll: the next commit empties the file before writing the dirty keys.</summary>
    public bool Cleared { get; private set; }

    public bool HasPending => Cleared || _dirty.Count > 0;

    public IReadOnlyCollection<string> DirtyKeys => _dirty;

    /// <summary>Values read as another type than they hold, since the last commit: a save of the key would replace them.</summary>
    public IReadOnlyList<(string Key, PreferenceValue Value)> MisreadValues => _misread;

    public void ClearMisread() => _misread.Clear();

    /// <summary>The owner cannot use the value of <paramref name="key"/>: it is kept aside like a misread one.</summary>
    public void SetAside(string key)
    {
        if (_values.TryGetValue(key, out var value))
        {
            _misread.Add((key, value));
        }
    }

    /// <summary>Fills a value read from disk; it is not pending.</summary>
    public void Load(string key, PreferenceValue value) => _values[key] = value;

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The save chain rewrites every key; only real changes need to reach the disk.
        if (_values.TryGetValue(key, out var held) && held.Equals(value))
        {
            return;
        }

        _values[key] = value;
        _dirty.Add(key);
    }

    public bool TryGet(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value);
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
        {
            return false;
        }

        _dirty.Add(key);
        return true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty.Clear();
        Cleared = true;
    }

    public void ClearPending()
    {
        _dirty.Clear();
        Cleared = false;
    }

    /// <summary>Forgets everything, pending changes included (a fresh start after a bad file).</summary>
    public void Reset()
    {
        _values.Clear();
        InChange = false;
        ClearPending();
    }

    public IReadOnlyList<string> SortedKeys()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    public int GetInt(string key, int defaultValue) =>
        Read(key, PreferenceKind.Int, out var v) ? (int)v.Integer : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        Read(key, PreferenceKind.Long, out var v) ? v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue)
    {
        if (!Read(key, PreferenceKind.Float, out var v))
        {
            return defaultValue;
        }

        return v.Kind == PreferenceKind.Int ? v.Integer : v.Real;
    }

    public bool GetBool(string key, bool defaultValue) =>
        Read(key, PreferenceKind.Bool, out var v) ? v.Integer != 0 : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Read(key, PreferenceKind.String, out var v) ? v.Text! : defaultValue;

    private bool Read(string key, PreferenceKind asked, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out value))
        {
            return false;
        }

        // Widening keeps a restored whole number readable by an owner that reads it as 64-bit or float.
        var fits = value.Kind == asked
            || (value.Kind == PreferenceKind.Int && asked is PreferenceKind.Long or PreferenceKind.Float);
        if (!fits)
        {
            _warned ??= [];
            if (_warned.Add((key, asked)))
            {
                _warning($"key \"{key}\" holds a {value.Kind} value, read as {asked}; the default was returned");
                _misread.Add((key, value));
            }
        }

        return fits;
    }
}
