namespace Platform.Storage;

/// <summary>
/// A preference store that lives in memory only, with the same type rules and pending-change
/// bookkeeping as the file store; for tests and the headless harness.
/// </summary>
public sealed class MemoryPreferenceStore(PreferenceStoreOptions? options = null) : IPreferenceStore
{
    private readonly PreferenceTable _table = new((options ?? PreferenceStoreOptions.Default).Warning);

    /// <summary>How many commits wrote something; lets a test check that the engine committed.</summary>
    public int CommitCount { get; private set; }

    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.FromInt(value));
    public int GetInt(string key, int defaultValue) => _table.GetInt(key, defaultValue);
    public void SetLong(string key, long value) => _table.Set(key, PreferenceValue.FromLong(value));
    public long GetLong(string key, long defaultValue) => _table.GetLong(key, defaultValue);
    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.FromFloat(value));
    public float GetFloat(string key, float defaultValue) => _table.GetFloat(key, defaultValue);
    public void SetBool(string key, bool value) => _table.Set(key, PreferenceValue.FromBool(value));
    public bool GetBool(string key, bool defaultValue) => _table.GetBool(key, defaultValue);
    public void SetString(string key, string value) => _table.Set(key, PreferenceValue.FromString(value));
    public string GetString(string key, string defaultValue) => _table.GetString(key, defaultValue);
    public bool HasKey(string key) => _table.Has(key);
    public bool DeleteKey(string key) => _table.Delete(key);
    public IReadOnlyList<string> Keys => _table.SortedKeys();
    public bool TryGetRaw(string key, out PreferenceValue value) => _table.TryGet(key, out value);
    public void DeleteAll() => _table.DeleteAll();
    public bool HasPendingChanges => _table.HasPending;

    /// <summary>Healthy unless set: a copy locked out of its data folder runs on a memory store marked so.</summary>
    public StoreCondition Condition { get; init; } = StoreCondition.Healthy;

    public string KeptCopyPath { get; init; } = string.Empty;
    public void SetAside(string key) => _table.SetAside(key);
    public void BeginChange() => _table.BeginChange();
    public void EndChange(bool keep) => _table.EndChange(keep);
    public bool InChange => _table.InChange;

    public bool Commit()
    {
        if (_table.InChange)
        {
            return false;
        }

        if (_table.HasPending)
        {
            CommitCount++;
            _table.ClearPending();
            _table.ClearMisread();
        }

        return true;
    }

    public void Dispose() => Commit();
}
