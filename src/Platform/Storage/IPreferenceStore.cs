namespace Platform.Storage;

/// <summary>
/// Typed key-value preferences. Main thread only. Writes land in memory at once and reach the disk
/// in one transaction at the next <see cref="Commit"/>; reads never touch the disk.
/// Type rules: an Int is also readable as Long and as Float; any other mismatch returns the default
/// (logged once per key and type); a Set with another type replaces the key's type.
/// Keys starting with "__" are reserved for the engine.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>Any time: stores an int under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>Any time: the int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Any time: stores a 64-bit integer.</summary>
    void SetLong(string key, long value);

    /// <summary>Any time: the 64-bit (or widened int) value, or <paramref name="defaultValue"/>.</summary>
    long GetLong(string key, long defaultValue);

    /// <summary>Any time: stores a float, NaN and infinities included.</summary>
    void SetFloat(string key, float value);

    /// <summary>Any time: the float (or widened int) value, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue);

    /// <summary>Any time: stores a bool.</summary>
    void SetBool(string key, bool value);

    /// <summary>Any time: the bool value, or <paramref name="defaultValue"/>.</summary>
    bool GetBool(string key, bool defaultValue);

    /// <summary>Any time: stores a text (not null).</summary>
    void SetString(string key, string value);

    /// <summary>Any time: the text value, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/>; returns whether it was there.</summary>
    bool DeleteKey(string key);

    /// <summary>A snapshot of every key, sorted ordinally; for the backup.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>For the backup: the value of <paramref name="key"/> with the type it was saved as.</summary>
    bool TryGetRaw(string key, out PreferenceValue value);

    /// <summary>Removes every key. A data reset: callers offer it in developer builds only.</summary>
    void DeleteAll();

    /// <summary>
    /// Opens a change that reaches the disk whole or not at all (a spend with its grant): until
    /// <see cref="EndChange"/>, <see cref="Commit"/> writes nothing and returns false. One change at a
    /// time; opening a second while one is open throws.
    /// </summary>
    void BeginChange();

    /// <summary>
    /// Closes the open change. Kept (<paramref name="keep"/> true), its writes wait for the next
    /// commit like any other; undone, every write and delete since <see cref="BeginChange"/> is gone.
    /// </summary>
    void EndChange(bool keep);

    /// <summary>True while a change is open.</summary>
    bool InChange { get; }

    /// <summary>
    /// The owner of <paramref name="key"/> cannot use its value (text that is no number, a count out
    /// of range): a copy is kept where a maintainer can recover it, before a save of the key replaces
    /// it. A key that holds nothing is ignored.
    /// </summary>
    void SetAside(string key);

    /// <summary>How the store stands this session (Healthy for a store in memory by design).</summary>
    StoreCondition Condition { get; }

    /// <summary>
    /// The file the condition is about: the kept copy of a damaged file when Recovered, otherwise the
    /// store's own file; empty for a store in memory.
    /// </summary>
    string KeptCopyPath { get; }

    /// <summary>True when changes wait for <see cref="Commit"/>; the engine checks it at the end of each frame.</summary>
    bool HasPendingChanges { get; }

    /// <summary>
    /// End of a frame that made changes, and on quit: writes every pending change in one transaction.
    /// Returns false when they could not be written (logged; they stay pending and the next call retries),
    /// and while a change is open (they wait for it to end).
    /// </summary>
    bool Commit();
}
