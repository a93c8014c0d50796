using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Platform.Storage;

/// <summary>
/// The desktop preference store: one SQLite file, read whole into memory when opened and written
/// by <see cref="Commit"/> in one transaction. <see cref="Dispose"/> commits before it closes.
/// </summary>
/// <remarks>
/// The file runs in WAL mode with synchronous=NORMAL: a commit is atomic and survives the process
/// being killed at any moment (the log is in the OS cache once the commit returns); a power cut can
/// lose the last few commits but never leaves a torn file. That keeps an fsync off the frame that
/// commits. Where WAL is unavailable (some network shares) it falls back to a rollback journal with
/// synchronous=FULL, which is safe in both cases.
/// A file that is not a database, fails the integrity check, or has a foreign layout is moved with its
/// log and index to "name.corrupt-yyyyMMddTHHmmssZ" before anything folds the log in (never deleted),
/// and a fresh store starts in its place (<see cref="Condition"/> Recovered).
/// A file that can be read but not written is loaded from a private copy: the player's values are all
/// there, nothing reaches the disk this session (ReadOnly). A file that cannot be read at all is left
/// untouched and the store runs in memory (Unavailable).
/// A row whose value cannot be read is kept, with its key, kind and raw value, in the table
/// "prefs_unreadable" of the same file (once; logged the first time it is seen), so a later save of
/// the key over it loses nothing a maintainer could recover. A value read as another type than it was
/// saved with is kept there too, before a save of its key replaces it.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private const int SchemaVersion = 1;

    // SQLITE_ERROR shows up for a foreign table layout; CORRUPT and NOTADB for a damaged file.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly PreferenceStoreOptions _options;
    private readonly PreferenceTable _table;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private SqliteCommand? _keepUnreadable;
    private bool _commitFailing;
    private bool _disposed;
    private StoreCondition _openCondition = StoreCondition.Healthy;

    /// <summary>At start-up: opens (or creates, with its folders) the store at <paramref name="path"/>.</summary>
    public SqlitePreferenceStore(string path, PreferenceStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _options = options ?? PreferenceStoreOptions.Default;
        FilePath = Path.GetFullPath(path);
        _table = new PreferenceTable(_options.Warning);
        Open();
    }

    /// <summary>At start-up: opens the store at the user's data folder (see <see cref="DataPaths"/>).</summary>
    public static SqlitePreferenceStore OpenDefault(PreferenceStoreOptions? options = null) =>
        new(DataPaths.PreferencesFile(), options);

    /// <summary>The full path of the file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened for writing and changes live in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a corrupt file was moved this session, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>How the file stands: as opened, or WriteFailing while commits fail.</summary>
    public StoreCondition Condition => _commitFailing ? StoreCondition.WriteFailing : _openCondition;

    /// <summary>The damaged original's new name when <see cref="Condition"/> is Recovered; otherwise the file itself.</summary>
    public string KeptCopyPath => MovedAsidePath ?? FilePath;

    public void SetInt(string key, int value) => Table.Set(key, PreferenceValue.FromInt(value));
    public int GetInt(string key, int defaultValue) => Table.GetInt(key, defaultValue);
    public void SetLong(string key, long value) => Table.Set(key, PreferenceValue.FromLong(value));
    public long GetLong(string key, long defaultValue) => Table.GetLong(key, defaultValue);
    public void SetFloat(string key, float value) => Table.Set(key, PreferenceValue.FromFloat(value));
    public float GetFloat(string key, float defaultValue) => Table.GetFloat(key, defaultValue);
    public void SetBool(string key, bool value) => Table.Set(key, PreferenceValue.FromBool(value));
    public bool GetBool(string key, bool defaultValue) => Table.GetBool(key, defaultValue);
    public void SetString(string key, string value) => Table.Set(key, PreferenceValue.FromString(value));
    public string GetString(string key, string defaultValue) => Table.GetString(key, defaultValue);
    public bool HasKey(string key) => Table.Has(key);
    public bool DeleteKey(string key) => Table.Delete(key);
    public IReadOnlyList<string> Keys => Table.SortedKeys();
    public bool TryGetRaw(string key, out PreferenceValue value) => Table.TryGet(key, out value);
    public void DeleteAll() => Table.DeleteAll();
    public bool HasPendingChanges => Table.HasPending;
    public void SetAside(string key) => Table.SetAside(key);
    public void BeginChange() => Table.BeginChange();
    public void EndChange(bool keep) => Table.EndChange(keep);
    public bool InChange => Table.InChange;

    private PreferenceTable Table
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _table;
        }
    }

    public bool Commit()
    {
        if (Table.InChange)
        {
            // Half a change must never reach the disk; it commits once it ends.
            return false;
        }

        if (!Table.HasPending)
        {
            return true;
        }

        if (_connection is null)
        {
            // Already reported at open; nothing can reach the disk this session.
            return false;
        }

        try
        {
            using (var transaction = _connection.BeginTransaction())
            {
                if (_table.Cleared)
                {
                    _options.BeforeWrite?.Invoke();
                    _deleteAll!.Transaction = transaction;
                    _deleteAll.ExecuteNonQuery();
                }

                foreach (var (key, value) in _table.MisreadValues)
                {
                    _options.BeforeWrite?.Invoke();
                    KeepUnreadable(transaction, key, (long)value.Kind, RawOf(value));
                }

                foreach (var key in _table.DirtyKeys)
                {
                    _options.BeforeWrite?.Invoke();
                    if (_table.TryGet(key, out var value))
                    {
                        Upsert(transaction, key, value);
                    }
                    else
                    {
                        _delete!.Transaction = transaction;
                        _delete.Parameters[0].Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }

                _options.BeforeWrite?.Invoke();
                transaction.Commit();
            }

            _table.ClearPending();
            _table.ClearMisread();
            if (_commitFailing)
            {
                _commitFailing = false;
                _options.Warning($"{FilePath}: saving works again");
            }

            return true;
        }
        catch (SqliteException ex)
        {
            // Log once per run of failures; the changes stay pending for the next frame's commit.
            if (!_commitFailing)
            {
                _commitFailing = true;
                _options.Error($"{FilePath}: could not save ({ex.Message}); will retry");
            }

            return false;
        }
    }

    /// <summary>On quit: commits pending changes, then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Commit();
        _disposed = true;
        CloseConnection();
    }

    private void Upsert(SqliteTransaction transaction, string key, PreferenceValue value)
    {
        var command = _upsert!;
        command.Transaction = transaction;
        command.Parameters[0].Value = key;
        command.Parameters[1].Value = (int)value.Kind;
        command.Parameters[2].Value = value.Kind switch
        {
            PreferenceKind.Float => float.IsNaN(value.Real) ? DBNull.Value : (double)value.Real,
            PreferenceKind.String => value.Text!,
            _ => value.Integer,
        };
        command.ExecuteNonQuery();
    }

    private void Open()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _openCondition = StoreCondition.Unavailable;
            _options.Error($"{FilePath}: cannot create its folder ({ex.Message}); settings will not be saved this session");
            return;
        }

        try
        {
            OpenAndLoad(FilePath);
            if (_connection is not null && raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            {
                // SQLite opened the file read-only by itself: every value is here, nothing can be saved.
                CloseConnection();
                _openCondition = StoreCondition.ReadOnly;
                _options.Error($"{FilePath} cannot be written; it is loaded as it is and settings will not be saved this session");
            }

            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            _table.Reset();
            if (!MoveAside(out var movedTo, out var moveError))
            {
                _openCondition = StoreCondition.Unavailable;
                _options.Error($"{FilePath} is damaged ({ex.Message}) and could not be moved aside ({moveError}); " +
                    "it is left as it is and settings will not be saved this session");
                return;
            }

            MovedAsidePath = movedTo;
            _openCondition = StoreCondition.Recovered;
            _options.Error($"{FilePath} is damaged ({ex.Message}); kept as {movedTo}, starting with fresh settings");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            _table.Reset();
            LoadReadOnlyCopy(ex.Message);
            return;
        }

        try
        {
            OpenAndLoad(FilePath);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            CloseConnection();
            _table.Reset();
            _openCondition = StoreCondition.Unavailable;
            _options.Error($"{FilePath}: a fresh store cannot be created ({ex.Message}); settings will not be saved this session");
        }
    }

    // The file (or its log) cannot be opened for writing. Read a private copy of it, so the player
    // keeps their progress in view; the original is never touched.
    private void LoadReadOnlyCopy(string openError)
    {
        string? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("bomblanes-prefs-").FullName;
            var copy = Path.Combine(scratch, "prefs.db");
            File.Copy(FilePath, copy);
            if (File.Exists(FilePath + "-wal"))
            {
                File.Copy(FilePath + "-wal", copy + "-wal");
            }

            OpenAndLoad(copy, keepUnreadable: false);
            CloseConnection();
            _openCondition = StoreCondition.ReadOnly;
            _options.Error($"{FilePath} cannot be opened for writing ({openError}); it is loaded as it is and settings will not be saved this session");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            CloseConnection();
            _table.Reset();
            _openCondition = StoreCondition.Unavailable;
            _options.Error($"{FilePath} cannot be opened ({openError}); it is left as it is and settings will not be saved this session");
        }
        finally
        {
            if (scratch is not null)
            {
                try
                {
                    Directory.Delete(scratch, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _options.Warning($"{scratch}: the scratch copy could not be removed ({ex.Message})");
                }
            }
        }
    }

    private void OpenAndLoad(string path, bool keepUnreadable = true)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: the file handle must really close before a damaged file is renamed.
            Pooling = false,
            // Another copy of the game holding the write lock delays a commit by this much at most.
            DefaultTimeout = 2,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        _connection.Open();

        // Checked before anything writes: switching the journal rewrites the header of a damaged file.
        var check = Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new DamagedStoreException($"integrity check: {check}");
        }

        var journal = Scalar("PRAGMA journal_mode=WAL") as string;
        Execute(string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase)
            ? "PRAGMA synchronous=NORMAL"
            : "PRAGMA synchronous=FULL");

        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        Execute("CREATE TABLE IF NOT EXISTS prefs_unreadable (key TEXT, kind, value, noted TEXT NOT NULL, UNIQUE (key, kind, value))");
        if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
        {
            Execute($"PRAGMA user_version={SchemaVersion}");
        }

        _keepUnreadable = Prepare("INSERT OR IGNORE INTO prefs_unreadable (key, kind, value, noted) VALUES ($key, $kind, $value, $noted)",
            "$key", "$kind", "$value", "$noted");
        LoadRows(keepUnreadable);

        _upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    private void LoadRows(bool keepUnreadable)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
        {
            throw new DamagedStoreException($"unexpected table layout: {ex.Message}");
        }

        using (reader)
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0))
                {
                    continue;
                }

                var key = reader.GetString(0);
                if (TryDecode(reader, out var value))
                {
                    _table.Load(key, value);
                    continue;
                }

                // The row stays in the file; a later save of the key overwrites it, so a copy is kept first.
                var kept = keepUnreadable && KeepUnreadable(null, reader.GetValue(0), reader.GetValue(1), reader.GetValue(2));
                var shown = Quote(reader.GetValue(2));
                if (kept || !keepUnreadable)
                {
                    _options.Error($"{FilePath}: key \"{Quote(key)}\" has an unreadable value ({shown}) and is ignored" +
                        (kept ? "; a copy is kept in the table prefs_unreadable" : string.Empty));
                }
            }
        }
    }

    private static bool TryDecode(SqliteDataReader reader, out PreferenceValue value)
    {
        value = default;
        if (reader.GetFieldType(1) != typeof(long))
        {
            return false;
        }

        var isNull = reader.IsDBNull(2);
        var type = isNull ? null : reader.GetFieldType(2);
        switch ((PreferenceKind)reader.GetInt64(1))
        {
            case PreferenceKind.Int when type == typeof(long):
                var integer = reader.GetInt64(2);
                if (integer is < int.MinValue or > int.MaxValue)
                {
                    return false;
                }

                value = PreferenceValue.FromInt((int)integer);
                return true;
            case PreferenceKind.Long when type == typeof(long):
                value = PreferenceValue.FromLong(reader.GetInt64(2));
                return true;
            case PreferenceKind.Bool when type == typeof(long):
                value = PreferenceValue.FromBool(reader.GetInt64(2) != 0);
                return true;
            case PreferenceKind.Float when isNull:
                // SQLite keeps NaN as NULL.
                value = PreferenceValue.FromFloat(float.NaN);
                return true;
            case PreferenceKind.Float when type == typeof(double):
                value = PreferenceValue.FromFloat((float)reader.GetDouble(2));
                return true;
            case PreferenceKind.String when type == typeof(string):
                value = PreferenceValue.FromString(reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

    // True when the row was not kept before (the first time it is seen).
    private bool KeepUnreadable(SqliteTransaction? transaction, object key, object kind, object value)
    {
        var command = _keepUnreadable!;
        command.Transaction = transaction;
        command.Parameters[0].Value = key;
        command.Parameters[1].Value = kind;
        command.Parameters[2].Value = value;
        command.Parameters[3].Value = _options.Time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        try
        {
            return command.ExecuteNonQuery() == 1;
        }
        catch (SqliteException ex) when (transaction is null)
        {
            _options.Warning($"{FilePath}: an unreadable row could not be copied aside ({ex.Message})");
            return false;
        }
    }

    private static object RawOf(PreferenceValue value) => value.Kind switch
    {
        PreferenceKind.Float => float.IsNaN(value.Real) ? DBNull.Value : (double)value.Real,
        PreferenceKind.String => value.Text!,
        _ => value.Integer,
    };

    // Log lines quote at most this much of a value from the file.
    private const int QuoteLimit = 200;

    private static string Quote(object? value)
    {
        var text = value switch
        {
            null or DBNull => "null",
            byte[] bytes => $"{bytes.Length} bytes",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
        return text.Length <= QuoteLimit ? text : string.Concat(text.AsSpan(0, QuoteLimit), "...");
    }

    private bool MoveAside(out string movedTo, out string error)
    {
        var stamp = _options.Time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var suffix = ".corrupt-" + stamp;
        for (var n = 2; File.Exists(FilePath + suffix); n++)
        {
            suffix = ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        movedTo = FilePath + suffix;

        // Closing would fold the log into the damaged file and delete the log; keep both as they are.
        if (_connection?.Handle is { } handle)
        {
            raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        }

        CloseConnection();
        try
        {
            File.Move(FilePath, movedTo);
            // The log and index belong to the damaged file; a fresh store must not pick them up.
            foreach (var companion in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(FilePath + companion))
                {
                    File.Move(FilePath + companion, FilePath + companion + suffix);
                }
            }

            error = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static bool IsDamage(Exception ex) =>
        ex is DamagedStoreException
        || (ex is SqliteException sqlite && sqlite.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase);

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _keepUnreadable?.Dispose();
        _upsert = _delete = _deleteAll = _keepUnreadable = null;
        _connection?.Dispose();
        _connection = null;
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
