/*
 * Times a SQLite-backed preference store in a temporary folder, once for a single write with two
 * reads and once for writing 13 keys and committing them together.
 */
using BenchmarkDotNet.Attributes;
using Platform.Storage;

namespace Benchmarks;

/// <summary>Reads and writes must not allocate; a commit of one manager's save costs what the frame pays.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private const int KeysPerSave = 13;
    private readonly string[] _keys = new string[KeysPerSave];
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        // The random part of the name gives each run its own folder, so runs can't share a
        // database or delete each other's.
        _folder = Path.Combine(Path.GetTempPath(), "bomblanes-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(Path.Combine(_folder, "prefs.db"));
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = "key" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _store.SetInt(_keys[i], i);
        }

        _store.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store must let go of its database file before the folder is deleted, as an open file
        // can block that.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int SetAndGetInt()
    {
        _store.SetInt(_keys[3], ++_counter);
        return _store.GetInt(_keys[3], 0) + (int)_store.GetLong(_keys[4], 0);
    }

    [Benchmark]
    public bool CommitOneSave()
    {
        // A new value on each call means that the commit has changed data to write.
        _counter++;
        foreach (var key in _keys)
        {
            _store.SetInt(key, _counter);
        }

        return _store.Commit();
    }
}
