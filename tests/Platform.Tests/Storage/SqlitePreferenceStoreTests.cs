/*
 * Checks what is particular to the SQLite store: what reaches the file and when, and what happens
 * if the file is damaged, foreign or cannot be opened. Open builds a store on DbPath with
 * collected errors and a fixed clock; tests usually close one store and open a second to see what
 * was really saved. RawExecute and RawScalar go around the store with their own connection to
 * break or inspect the table.
 */
using Microsoft.Data.Sqlite;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];
    /// <summary>
    /// The clock stands still, so the time stamp in the name of a moved-aside file can be written
    /// out in the assertions.
    /// </summary>
    private readonly ManualTime _time = new(new DateTimeOffset(2026, 12, 26, 7, 30, 5, TimeSpan.Zero));

    private string DbPath => _folder.File("prefs.db");

    private SqlitePreferenceStore Open(string? path = null) =>
        new(path ?? DbPath, new PreferenceStoreOptions { Error = _errors.Add, Warning = _ => { }, Time = _time });

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Committed_values_of_every_type_survive_a_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("i", -42);
            store.SetLong("l", long.MinValue);
            store.SetFloat("f", 0.1f);
            // NaN and infinity are tested on their own because they have no ordinary numeric form
            // and could get lost on the way through a database column.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetBool("b", true);
            store.SetString("s", "인터넷 연결이 필요합니다");
            store.SetString("empty", "");
            Assert.True(store.Commit());
        }

        using var reopened = Open();
        Assert.Equal(-42, reopened.GetInt("i", 0));
        Assert.Equal(long.MinValue, reopened.GetLong("l", 0));
        Assert.Equal(0.1f, reopened.GetFloat("f", 0));
        Assert.True(float.IsNaN(reopened.GetFloat("nan", 0)));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf", 0));
        Assert.True(reopened.GetBool("b", false));
        Assert.Equal("인터넷 연결이 필요합니다", reopened.GetString("s", ""));
        // The default is "x", so an empty string that was stored as missing would be noticed.
        Assert.Equal("", reopened.GetString("empty", "x"));
        Assert.True(reopened.TryGetRaw("i", out var raw));
        Assert.Equal(PreferenceKind.Int, raw.Kind);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Uncommitted_values_do_not_reach_the_file_until_commit_or_dispose()
    {
        var writer = Open();
        writer.SetInt("gold", 100);
        writer.Commit();
        writer.SetInt("gold", 200);
        writer.SetInt("gem", 30);

        // A second store on the same file sees only committed data: gold is still 100 although the
        // writer already holds 200.
        using (var reader = Open())
        {
            Assert.Equal(100, reader.GetInt("gold", 0));
            Assert.False(reader.HasKey("gem"));
        }

        // Dispose commits what is pending, so gold 200 and gem 30 arrive without a call to Commit.
        writer.Dispose();
        using var after = Open();
        Assert.Equal(200, after.GetInt("gold", 0));
        Assert.Equal(30, after.GetInt("gem", 0));
        Assert.Throws<ObjectDisposedException>(() => writer.GetInt("gold", 0));
    }

    [Fact]
    public void A_commit_that_cannot_write_reports_failure_keeps_the_changes_and_retries()
    {
        using var store = Open();
        store.SetInt("gem", 30);
        store.Commit();
        // Dropping the table behind the store's back makes its next commit fail while the store
        // itself stays open.
        RawExecute("DROP TABLE prefs");
        store.SetInt("gem", 31);

        Assert.False(store.Commit());
        Assert.False(store.Commit());
        Assert.True(store.HasPendingChanges);
        // Two failed commits in a row log one error, so a commit that is retried again and again
        // does not flood the log.
        Assert.Single(_errors);

        // The layout has to match what the store writes, or the retry would fail again.
        RawExecute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        Assert.True(store.Commit());
        Assert.False(store.HasPendingChanges);
        // The value 31 was set before the failures and never set again, so finding it here proves
        // the change was kept for the retry.
        using var reopened = Open();
        Assert.Equal(31, reopened.GetInt("gem", 0));
    }

    [Fact]
    public void Deletions_and_type_changes_persist()
    {
        using (var store = Open())
        {
            store.SetInt("keep", 1);
            store.SetInt("drop", 2);
            store.SetInt("retyped", 3);
            store.Commit();
            store.DeleteKey("drop");
            // Changes the kind stored for an existing key, so the row has to be replaced together
            // with its type.
            store.SetString("retyped", "three");
            store.Commit();
        }

        using (var store = Open())
        {
            Assert.Equal(["keep", "retyped"], store.Keys);
            Assert.Equal("three", store.GetString("retyped", ""));
            store.DeleteAll();
            // Set after DeleteAll and before any commit, so both have to be saved in that order;
            // the other way round would lose fresh as well.
            store.SetInt("fresh", 1);
        }

        using var last = Open();
        Assert.Equal(["fresh"], last.Keys);
    }

    /// <summary>
    /// Two kinds of damage: bytes that were never a database, and a real database that lost its
    /// second half.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", "this is not a database, it is a text file that happens to be long enough to look like a page"u8.ToArray() },
        { "cut short", TruncatedDatabase() },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_untouched_and_a_fresh_store_starts(string what, byte[] content)
    {
        File.WriteAllBytes(DbPath, content);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent, what);
            Assert.Empty(store.Keys);
            var aside = DbPath + ".corrupt-20261226T073005Z";
            Assert.Equal(aside, store.MovedAsidePath);
            // The damaged file has to keep its exact bytes, so that its content can still be
            // examined or rescued.
            Assert.Equal(content, File.ReadAllBytes(aside));
            Assert.Contains(_errors, e => e.Contains("damaged", StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
            store.SetInt("gem", 30);
        }

        using var reopened = Open();
        Assert.Equal(30, reopened.GetInt("gem", 0));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        // Takes the name the store would choose first, which the fixed clock makes predictable;
        // the store must add -2 and leave this file as it is.
        File.WriteAllText(DbPath + ".corrupt-20261226T073005Z", "earlier");
        File.WriteAllText(DbPath, "garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage");

        using var store = Open();
        Assert.Equal(DbPath + ".corrupt-20261226T073005Z-2", store.MovedAsidePath);
        Assert.Equal("earlier", File.ReadAllText(DbPath + ".corrupt-20261226T073005Z"));
    }

    [Fact]
    public void A_database_with_a_foreign_table_layout_is_moved_aside()
    {
        // The file is a valid database with a table of the right name but the wrong columns, so
        // only a check of the layout can reject it. Pooling is off so that the handle is released
        // here and does not stand in the way of the move.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE prefs (name TEXT); INSERT INTO prefs VALUES ('x')";
            command.ExecuteNonQuery();
        }

        using var store = Open();
        Assert.True(store.IsPersistent);
        Assert.NotNull(store.MovedAsidePath);
        Assert.True(File.Exists(store.MovedAsidePath));
    }

    [Fact]
    public void An_unreadable_row_is_logged_and_skipped_and_stays_in_the_file()
    {
        using (var store = Open())
        {
            store.SetInt("good", 1);
        }

        // Two bad rows: odd has the kind 99, and the number in wide is above int.MaxValue
        // (2,147,483,647). Each gives one error.
        RawExecute("INSERT INTO prefs (key, kind, value) VALUES ('odd', 99, 'x'), ('wide', 0, 9999999999)");

        using (var store = Open())
        {
            Assert.Equal(["good"], store.Keys);
            Assert.Equal(2, _errors.Count);
            Assert.Contains(_errors, e => e.Contains("\"odd\"", StringComparison.Ordinal));
            store.SetInt("good", 2);
        }

        // Good, odd and wide are all still there after good was saved again, so a commit must
        // touch the changed keys and not rewrite the table from what was loaded.
        Assert.Equal(3L, RawScalar("SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_left_alone_and_the_store_runs_in_memory()
    {
        var blocked = _folder.File("is-a-folder.db");
        // A folder in place of the file makes opening fail without any damaged content, so nothing
        // may be moved aside.
        Directory.CreateDirectory(blocked);

        using var store = Open(blocked);
        Assert.False(store.IsPersistent);
        Assert.True(Directory.Exists(blocked));
        Assert.Single(_errors);
        store.SetInt("gem", 5);
        Assert.Equal(5, store.GetInt("gem", 0));
        // False tells the caller that nothing was saved, even though the values can be read in
        // memory.
        Assert.False(store.Commit());
    }

    [Fact]
    public void Folders_are_created_as_needed()
    {
        var nested = _folder.File(Path.Combine("a", "b", "prefs.db"));
        using (var store = Open(nested))
        {
            store.SetBool("made", true);
        }

        Assert.True(File.Exists(nested));
    }

    /// <summary>
    /// Builds a real database of 2000 rows with 100 characters each, over 200,000 bytes, and
    /// returns the first half. The valid start is kept, so the damage is not visible from the head
    /// of the file alone.
    /// </summary>
    private static byte[] TruncatedDatabase()
    {
        using var folder = new TempFolder();
        var path = folder.File("full.db");
        using (var store = new SqlitePreferenceStore(path))
        {
            for (var i = 0; i < 2000; i++)
            {
                store.SetString("key" + i, new string('x', 100));
            }
        }

        // Read only after the store is disposed, because that is what commits the rows.
        var bytes = File.ReadAllBytes(path);
        return bytes[..(bytes.Length / 2)];
    }

    /// <summary>
    /// Uses its own unpooled connection, so it can run beside an open store and keeps no handle on
    /// the file afterwards.
    /// </summary>
    private void RawExecute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? RawScalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class ManualTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
