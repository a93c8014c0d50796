using System.Globalization;
using Microsoft.Data.Sqlite;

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
/// A file that is not a database, fails the integrity check, or has a foreign layout is renamed to
/// "name.corrupt-yyyyMMddTHHmmssZ" (never deleted) and a fresh store starts in its place.
/// A file that cannot be opened for other reasons (locked by another copy of the game, no permission)
/// is left untouched and the store runs in memory for this session (<see cref="IsPersistent"/> false).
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
    private bool _commitFailing;
    private bool _disposed;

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

    /// <summary>False when the file could not be opened and changes live in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a corrupt file was moved this session, or null.</summary>
    public string? MovedAsidePath { get; private set; }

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
                    _deleteAll!.Transaction = transaction;
                    _deleteAll.ExecuteNonQuery();
                }

                foreach (var key in _table.DirtyKeys)
                {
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

                transaction.Commit();
            }

            _table.ClearPending();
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
            _options.Error($"{FilePath}: cannot create its folder ({ex.Message}); settings will not be saved this session");
            return;
        }

        try
        {
            OpenAndLoad();
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            CloseConnection();
            _table.Reset();
            if (!MoveAside(out var movedTo, out var moveError))
            {
                _options.Error($"{FilePath} is damaged ({ex.Message}) and could not be moved aside ({moveError}); " +
                    "it is left as it is and settings will not be saved this session");
                return;
            }

            MovedAsidePath = movedTo;
            _options.Error($"{FilePath} is damaged ({ex.Message}); kept as {movedTo}, starting with fresh settings");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            _table.Reset();
            _options.Error($"{FilePath} cannot be opened ({ex.Message}); it is left as it is and settings will not be saved this session");
            return;
        }

        try
        {
            OpenAndLoad();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            CloseConnection();
            _table.Reset();
            _options.Error($"{FilePath}: a fresh store cannot be created ({ex.Message}); settings will not be saved this session");
        }
    }

    private void OpenAndLoad()
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: the file handle must really close before a damaged file is renamed.
            Pooling = false,
            // Another copy of the game holding the write lock delays a commit by this much at most.
            DefaultTimeout = 2,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        _connection.Open();

        var journal = Scalar("PRAGMA journal_mode=WAL") as string;
        Execute(string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase)
            ? "PRAGMA synchronous=NORMAL"
            : "PRAGMA synchronous=FULL");

        var check = Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new DamagedStoreException($"integrity check: {check}");
        }

        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
        {
            Execute($"PRAGMA user_version={SchemaVersion}");
        }

        LoadRows();

        _upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    private void LoadRows()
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
                }
                else
                {
                    // The row stays in the file untouched; a later save of the key overwrites it.
                    _options.Error($"{FilePath}: key \"{key}\" has an unreadable value and is ignored");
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

    private bool MoveAside(out string movedTo, out string error)
    {
        var stamp = _options.Time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var suffix = ".corrupt-" + stamp;
        for (var n = 2; File.Exists(FilePath + suffix); n++)
        {
            suffix = ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        movedTo = FilePath + suffix;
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
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
