using System.Data;
using System.Data.Common;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server.Storage;

/// <summary>One mail as the store holds it.</summary>
public sealed record MailRecord(long MailId, string Title, string Desc, string Item, long CreateTime, bool Forced, bool IsRead);

/// <summary>One row of a ranking board, ranked; ties share a rank.</summary>
public sealed record RankRow(string Player, string Uid, long Rank, long Score);

/// <summary>What a coupon use came to.</summary>
public enum CouponResult
{
    Granted = 0,
    AlreadyUsed = 1,
    UnknownOrUsedUp = 2,
}

/// <summary>
/// Everything the server keeps, in SQLite or PostgreSQL: the same tables and statements on both,
/// every value a bound parameter. Nothing is cached in memory, so several server processes on one
/// PostgreSQL database serve the same players. Thread-safe: each call takes its own connection.
/// </summary>
public sealed class GameStore : IDisposable
{
    private readonly bool _postgres;
    private readonly NpgsqlDataSource? _pg;
    private readonly string? _sqlite;

    // One per SQLite file in this process.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> FileWriters = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim? _writers;

    private GameStore(string connectionString)
    {
        if (IsPostgres(connectionString))
        {
            _postgres = true;
            _pg = NpgsqlDataSource.Create(connectionString);
        }
        else
        {
            var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = true, DefaultTimeout = 30 };
            if (string.IsNullOrWhiteSpace(builder.DataSource))
            {
                throw new ArgumentException("the SQLite connection string names no Data Source");
            }

            _sqlite = builder.ToString();
            _writers = FileWriters.GetOrAdd(Path.GetFullPath(builder.DataSource), _ => new SemaphoreSlim(1, 1));
        }
    }

    /// <summary>True for a PostgreSQL connection string ("Host=..."); anything else is SQLite.</summary>
    public static bool IsPostgres(string connectionString) =>
        connectionString.TrimStart().StartsWith("Host=", StringComparison.OrdinalIgnoreCase)
        || connectionString.Contains(";Host=", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the store and creates its tables when they are missing.</summary>
    public static GameStore Open(string connectionString)
    {
        var store = new GameStore(connectionString);
        try
        {
            store.CreateSchema();
        }
        catch
        {
            store.Dispose();
            throw;
        }

        return store;
    }

    public string Kind => _postgres ? "PostgreSQL" : "SQLite";

    public void Dispose() => _pg?.Dispose();

    // ---- backups ----

    public void SaveData(string player, string column, string data) =>
        Run(tx => Exec(tx,
            "INSERT INTO backups (player, col, data) VALUES (@p, @c, @d) ON CONFLICT (player, col) DO UPDATE SET data = excluded.data",
            ("@p", player), ("@c", column), ("@d", data)));

    public string? LoadData(string player, string column) =>
        Read(tx => Scalar(tx, "SELECT data FROM backups WHERE player = @p AND col = @c", ("@p", player), ("@c", column)) as string);

    // ---- player identifiers ----

    /// <summary>The player's short server identifier, made once on first ask.</summary>
    public string GetOrMakeUid(string player) =>
        Read(tx => Scalar(tx, "SELECT uid FROM uids WHERE player = @p", ("@p", player)) as string) ?? Run(tx => GetOrMakeUid(tx, player));

    // ---- coupons ----

    public void AddCoupon(string code, string item, long uses) =>
        Run(tx => Exec(tx,
            "INSERT INTO coupons (code, item, uses_left) VALUES (@c, @i, @u) ON CONFLICT (code) DO UPDATE SET item = excluded.item, uses_left = excluded.uses_left",
            ("@c", code), ("@i", item), ("@u", uses)));

    /// <summary>Checks and marks in one transaction, so parallel uses grant at most once per player and never past the uses left.</summary>
    public (CouponResult Result, string? Item) UseCoupon(string code, string player) =>
        Run(tx =>
        {
            if (Scalar(tx, "SELECT item FROM coupons WHERE code = @c", ("@c", code)) is not string item)
            {
                return (CouponResult.UnknownOrUsedUp, (string?)null);
            }

            if (Exec(tx, "INSERT INTO coupon_uses (code, player) VALUES (@c, @p) ON CONFLICT (code, player) DO NOTHING", ("@c", code), ("@p", player)) == 0)
            {
                return (CouponResult.AlreadyUsed, null);
            }

            if (Exec(tx, "UPDATE coupons SET uses_left = uses_left - 1 WHERE code = @c AND uses_left > 0", ("@c", code)) == 0)
            {
                // Used up: the use just marked does not count.
                Exec(tx, "DELETE FROM coupon_uses WHERE code = @c AND player = @p", ("@c", code), ("@p", player));
                return (CouponResult.UnknownOrUsedUp, null);
            }

            return (CouponResult.Granted, item);
        });

    // ---- mail ----

    public long SendMail(string player, string title, string desc, string item, bool forced, long createTime) =>
        Run(tx => Convert.ToInt64(Scalar(tx,
            "INSERT INTO mails (player, title, descr, item, created, forced, is_read) VALUES (@p, @t, @d, @i, @ct, @f, 0) RETURNING mail_id",
            ("@p", player), ("@t", title), ("@d", desc), ("@i", item), ("@ct", createTime), ("@f", forced ? 1 : 0)), System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The player's mails, oldest first; the list is kept as the one a later read's index names.</summary>
    public List<MailRecord> ListMails(string player) => Run(tx => ListAndKeep(tx, player));

    /// <summary>
    /// Marks mail <paramref name="index"/> of the last list read, in one conditional update: true only for the
    /// request that turned it read. Null when the index names no mail of that list.
    /// </summary>
    public (bool FirstRead, MailRecord Mail)? ReadMail(string player, int index) =>
        Run<(bool, MailRecord)?>(tx =>
        {
            if (Scalar(tx, "SELECT mail_id FROM mail_lists WHERE player = @p AND pos = @i", ("@p", player), ("@i", (long)index)) is not { } found)
            {
                return null;
            }

            var mailId = Convert.ToInt64(found, System.Globalization.CultureInfo.InvariantCulture);
            var first = Exec(tx, "UPDATE mails SET is_read = 1 WHERE mail_id = @m AND player = @p AND is_read = 0", ("@m", mailId), ("@p", player)) == 1;
            var mail = Mails(tx, "SELECT mail_id, title, descr, item, created, forced, is_read FROM mails WHERE mail_id = @m AND player = @p", ("@m", mailId), ("@p", player));
            return mail.Count == 0 ? null : (first, mail[0]);
        });

    /// <summary>Drops the player's read mails and keeps the remaining list as the one sent.</summary>
    public List<MailRecord> DeleteReadMails(string player) =>
        Run(tx =>
        {
            LockPlayer(tx, player);
            Exec(tx, "DELETE FROM mails WHERE player = @p AND is_read = 1", ("@p", player));
            return ListAndKeep(tx, player);
        });

    // ---- rankings ----

    /// <summary>Keeps the player's best score on the board.</summary>
    public void Upload(string board, string player, long score) =>
        Run(tx =>
        {
            GetOrMakeUid(tx, player);
            return Exec(tx,
                "INSERT INTO ranks (board, player, score) VALUES (@b, @p, @s) ON CONFLICT (board, player) DO UPDATE SET score = CASE WHEN excluded.score > ranks.score THEN excluded.score ELSE ranks.score END",
                ("@b", board), ("@p", player), ("@s", score));
        });

    public List<RankRow> Top(string board, int rows) =>
        Read(tx => Ranks(tx,
            "SELECT r.player, COALESCE(u.uid, ''), RANK() OVER (ORDER BY r.score DESC), r.score FROM ranks r LEFT JOIN uids u ON u.player = r.player " +
            "WHERE r.board = @b ORDER BY r.score DESC, r.player LIMIT @n",
            ("@b", board), ("@n", (long)rows)));

    /// <summary>The player's row with up to four rows either side; empty when the player has none.</summary>
    public List<RankRow> Around(string board, string player) =>
        Read(tx => Ranks(tx,
            "WITH ranked AS (SELECT player, score, RANK() OVER (ORDER BY score DESC) AS rk, ROW_NUMBER() OVER (ORDER BY score DESC, player) AS rn FROM ranks WHERE board = @b), " +
            "me AS (SELECT rn FROM ranked WHERE player = @p) " +
            "SELECT r.player, COALESCE(u.uid, ''), r.rk, r.score FROM ranked r JOIN me ON r.rn BETWEEN me.rn - 4 AND me.rn + 4 LEFT JOIN uids u ON u.player = r.player ORDER BY r.rn",
            ("@b", board), ("@p", player)));

    // ---- settings shared by every process ----

    public long ClockOffset() =>
        Read(tx => Scalar(tx, "SELECT value FROM settings WHERE name = 'clock_offset'") is string s
            && long.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0);

    public void SetClockOffset(long seconds) =>
        Run(tx => Exec(tx,
            "INSERT INTO settings (name, value) VALUES ('clock_offset', @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("@v", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    // ---- plumbing ----

    private void CreateSchema()
    {
        var autoId = _postgres ? "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
        string[] statements =
        [
            "CREATE TABLE IF NOT EXISTS backups (player TEXT NOT NULL, col TEXT NOT NULL, data TEXT NOT NULL, PRIMARY KEY (player, col))",
            "CREATE TABLE IF NOT EXISTS uids (player TEXT PRIMARY KEY, uid TEXT NOT NULL UNIQUE)",
            "CREATE TABLE IF NOT EXISTS coupons (code TEXT PRIMARY KEY, item TEXT NOT NULL, uses_left BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS coupon_uses (code TEXT NOT NULL, player TEXT NOT NULL, PRIMARY KEY (code, player))",
            $"CREATE TABLE IF NOT EXISTS mails (mail_id {autoId}, player TEXT NOT NULL, title TEXT NOT NULL, descr TEXT NOT NULL, item TEXT NOT NULL, created BIGINT NOT NULL, forced INTEGER NOT NULL, is_read INTEGER NOT NULL)",
            "CREATE INDEX IF NOT EXISTS mails_by_player ON mails (player, created, mail_id)",
            "CREATE TABLE IF NOT EXISTS mail_lists (player TEXT NOT NULL, pos INTEGER NOT NULL, mail_id BIGINT NOT NULL, PRIMARY KEY (player, pos))",
            "CREATE TABLE IF NOT EXISTS ranks (board TEXT NOT NULL, player TEXT NOT NULL, score BIGINT NOT NULL, PRIMARY KEY (board, player))",
            "CREATE INDEX IF NOT EXISTS ranks_by_score ON ranks (board, score DESC, player)",
            "CREATE TABLE IF NOT EXISTS settings (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
        ];
        if (!_postgres)
        {
            using var connection = new SqliteConnection(_sqlite);
            connection.Open();
            using var wal = connection.CreateCommand();
            // Readers do not wait for the writer; one writer at a time, the others retry for the timeout.
            wal.CommandText = "PRAGMA journal_mode=WAL";
            wal.ExecuteNonQuery();
        }

        Run(tx =>
        {
            if (_postgres)
            {
                // Two processes starting together must not both create the same table.
                Exec(tx, "SELECT pg_advisory_xact_lock(5080160)");
            }

            foreach (var sql in statements)
            {
                Exec(tx, sql);
            }

            return 0;
        });
    }

    private string GetOrMakeUid(DbTransaction tx, string player)
    {
        if (Scalar(tx, "SELECT uid FROM uids WHERE player = @p", ("@p", player)) is string known)
        {
            return known;
        }

        for (var attempt = 0; attempt < 8; attempt++)
        {
            Exec(tx, "INSERT INTO uids (player, uid) VALUES (@p, @u) ON CONFLICT DO NOTHING", ("@p", player), ("@u", NewUid()));
            if (Scalar(tx, "SELECT uid FROM uids WHERE player = @p", ("@p", player)) is string made)
            {
                return made;
            }
        }

        throw new InvalidOperationException("no free player identifier could be made");
    }

    // Random, not derived from the player id: it is shown to others on the boards.
    private static string NewUid()
    {
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> text = stackalloc char[8];
        for (var i = 0; i < text.Length; i++)
        {
            text[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        }

        return new string(text);
    }

    private List<MailRecord> ListAndKeep(DbTransaction tx, string player)
    {
        LockPlayer(tx, player);
        var mails = Mails(tx, "SELECT mail_id, title, descr, item, created, forced, is_read FROM mails WHERE player = @p ORDER BY created, mail_id", ("@p", player));
        Exec(tx, "DELETE FROM mail_lists WHERE player = @p", ("@p", player));
        for (var i = 0; i < mails.Count; i++)
        {
            Exec(tx, "INSERT INTO mail_lists (player, pos, mail_id) VALUES (@p, @i, @m)", ("@p", player), ("@i", (long)i), ("@m", mails[i].MailId));
        }

        return mails;
    }

    // SQLite already runs one writer at a time; PostgreSQL takes a lock per player for the list rewrite.
    private void LockPlayer(DbTransaction tx, string player)
    {
        if (_postgres)
        {
            Exec(tx, "SELECT pg_advisory_xact_lock(hashtext(@p))", ("@p", player));
        }
    }

    private static List<MailRecord> Mails(DbTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(tx, sql, args);
        using var reader = cmd.ExecuteReader();
        var list = new List<MailRecord>();
        while (reader.Read())
        {
            list.Add(new MailRecord(Long(reader, 0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                Long(reader, 4), Long(reader, 5) != 0, Long(reader, 6) != 0));
        }

        return list;
    }

    private static List<RankRow> Ranks(DbTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(tx, sql, args);
        using var reader = cmd.ExecuteReader();
        var list = new List<RankRow>();
        while (reader.Read())
        {
            list.Add(new RankRow(reader.GetString(0), reader.GetString(1), Long(reader, 2), Long(reader, 3)));
        }

        return list;
    }

    // INTEGER reads as long on SQLite and as int on PostgreSQL.
    private static long Long(DbDataReader reader, int column) =>
        Convert.ToInt64(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture);

    // A change: on SQLite one writer at a time in this process, so writers queue here instead of
    // spinning on the file lock; PostgreSQL's own locks and the statements' conditions do the rest.
    private T Run<T>(Func<DbTransaction, T> work)
    {
        if (_writers is null)
        {
            return Transact(work, deferred: false);
        }

        _writers.Wait();
        try
        {
            return Transact(work, deferred: false);
        }
        finally
        {
            _writers.Release();
        }
    }

    // Reading only: no write lock, readers run beside the writer.
    private T Read<T>(Func<DbTransaction, T> work) => Transact(work, deferred: true);

    private T Transact<T>(Func<DbTransaction, T> work, bool deferred)
    {
        using var connection = OpenConnection();
        using var tx = connection is SqliteConnection sqlite
            ? sqlite.BeginTransaction(IsolationLevel.Serializable, deferred)
            : connection.BeginTransaction(IsolationLevel.ReadCommitted);
        var result = work(tx);
        tx.Commit();
        return result;
    }

    private DbConnection OpenConnection()
    {
        if (_pg is not null)
        {
            return _pg.OpenConnection();
        }

        var connection = new SqliteConnection(_sqlite);
        connection.Open();
        return connection;
    }

    private static int Exec(DbTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(DbTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(tx, sql, args);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private static DbCommand Command(DbTransaction tx, string sql, (string Name, object Value)[] args)
    {
        var cmd = tx.Connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }

        return cmd;
    }
}
