/*
 * Drives the SQLite preference store against real database files, including damaged, blocked and
 * partly unreadable ones. A typical test lets one store write and close, alters the file directly
 * through RawExecute or file calls, then opens a second store on the same path to see what it
 * makes of it. Errors from all stores of a test collect in one list, so reports can be counted
 * across reopenings. The clock stands still, which makes the names of moved-aside files
 * predictable. Stores must be disposed before the file is inspected, since Dispose also saves
 * pending changes.
 */
using Microsoft.Data.Sqlite;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];
    /// <summary>
    /// Gives the fixed time stamp that the expected ".corrupt-" names below spell out.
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
            // SQLite has no NaN among its stored numbers and turns one into NULL, so this value
            // asks more of the store than an ordinary float.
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
        // A stored empty string is a value and must not be taken for a missing key.
        Assert.Equal("", reopened.GetString("empty", "x"));
        Assert.True(reopened.TryGetRaw("i", out var raw));
        Assert.Equal(PreferenceKind.Int, raw.Kind);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Uncommitted_values_do_not_reach_the_file_until_commit_or_dispose()
    {
        // Not in a using, because the moment of its disposal is part of the test.
        var writer = Open();
        writer.SetInt("gold", 100);
        writer.Commit();
        writer.SetInt("gold", 200);
        writer.SetInt("gem", 30);

        // Opened while the writer still holds 200 and 30 in memory, so it must see the last commit
        // and nothing newer.
        using (var reader = Open())
        {
            Assert.Equal(100, reader.GetInt("gold", 0));
            Assert.False(reader.HasKey("gem"));
        }

        // No Commit was called for the later values: Dispose has to write them.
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
        // Removes the table behind the open store's back, so its next commit has nowhere to write.
        RawExecute("DROP TABLE prefs");
        store.SetInt("gem", 31);

        Assert.False(store.Commit());
        Assert.False(store.Commit());
        Assert.True(store.HasPendingChanges);
        // Two failed commits but one report, so repeated retries do not flood the log.
        Assert.Single(_errors);

        // Puts back an empty table of the same layout. The 31 read after reopening can therefore
        // come only from the change kept through both failures.
        RawExecute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        Assert.True(store.Commit());
        Assert.False(store.HasPendingChanges);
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
            // These rows are already in the file, so the second commit has to delete one and
            // change the kind of another, not just add rows.
            store.DeleteKey("drop");
            store.SetString("retyped", "three");
            store.Commit();
        }

        using (var store = Open())
        {
            Assert.Equal(["keep", "retyped"], store.Keys);
            Assert.Equal("three", store.GetString("retyped", ""));
            // Clearing and then adding, with no commit in between: Dispose must save both, and the
            // new key must survive the clearing.
            store.DeleteAll();
            store.SetInt("fresh", 1);
        }

        using var last = Open();
        Assert.Equal(["fresh"], last.Keys);
    }

    /// <summary>
    /// Static, as test data is read without a test instance; TruncatedDatabase therefore makes its
    /// own folder.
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
            Assert.Equal(StoreCondition.Recovered, store.Condition);
            Assert.Equal(aside, store.KeptCopyPath);
            // Byte for byte the same, so the damaged file was moved and not repaired or partly
            // rewritten.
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
        // Takes the name that the fixed clock would produce, which forces the store to add "-2"
        // instead of overwriting the earlier copy.
        File.WriteAllText(DbPath + ".corrupt-20261226T073005Z", "earlier");
        File.WriteAllText(DbPath, "garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage");

        using var store = Open();
        Assert.Equal(DbPath + ".corrupt-20261226T073005Z-2", store.MovedAsidePath);
        Assert.Equal("earlier", File.ReadAllText(DbPath + ".corrupt-20261226T073005Z"));
    }

    [Fact]
    public void A_database_with_a_foreign_table_layout_is_moved_aside()
    {
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            // A sound database as far as SQLite can tell. The columns are wrong, so the store has
            // to notice the layout and not just file damage.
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

        // Two ways to be unreadable: a kind of 99, and a number too large for an int (the limit is
        // 2,147,483,647) in a row of kind 0.
        RawExecute("INSERT INTO prefs (key, kind, value) VALUES ('odd', 99, 'x'), ('wide', 0, 9999999999)");

        using (var store = Open())
        {
            Assert.Equal(["good"], store.Keys);
            Assert.Equal(2, _errors.Count);
            Assert.Contains(_errors, e => e.Contains("\"odd\"", StringComparison.Ordinal));
            // Saving another key must not sweep out the skipped rows: good, odd and wide make the
            // 3 counted below.
            store.SetInt("good", 2);
        }

        Assert.Equal(3L, RawScalar("SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_left_alone_and_the_store_runs_in_memory()
    {
        // A folder at the database path cannot be opened as a file, and nothing about it may be
        // moved or removed.
        var blocked = _folder.File("is-a-folder.db");
        Directory.CreateDirectory(blocked);

        using var store = Open(blocked);
        Assert.False(store.IsPersistent);
        Assert.Equal(StoreCondition.Unavailable, store.Condition);
        Assert.True(Directory.Exists(blocked));
        Assert.Single(_errors);
        store.SetInt("gem", 5);
        Assert.Equal(5, store.GetInt("gem", 0));
        // Values work for this session, but Commit must not claim that they were saved.
        Assert.False(store.Commit());
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_with_its_log_byte_for_byte()
    {
        // Once the connection was closed first: SQLite folded the log into the damaged file and
        // deleted the log, so the kept copy was not what the player had.
        var source = _folder.File("source.db");
        using (var build = new SqliteConnection($"Data Source={source};Pooling=False"))
        {
            build.Open();
            Exec(build, "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
                "CREATE TABLE filler (n INTEGER, pad TEXT);");
            for (var i = 0; i < 400; i++)
            {
                Exec(build, $"INSERT INTO filler VALUES ({i}, '{new string('f', 200)}')");
            }

            // Moves the log's contents into the main file and empties the log. Otherwise good
            // copies of the pages in the log could hide the damage done next.
            Exec(build, "PRAGMA wal_checkpoint(TRUNCATE)");
        }

        // A page of the filler table goes bad on disk.
        using (var file = new FileStream(source, FileMode.Open, FileAccess.Write))
        {
            // Skips six pages of 4096 bytes and 100 bytes more, to offset 24,676. The 3000 bytes
            // written end before the seventh page does, so the header and the first pages stay
            // intact.
            file.Seek(4096 * 6 + 100, SeekOrigin.Begin);
            file.Write(Enumerable.Repeat((byte)0xA5, 3000).ToArray());
        }

        // The last session's commit is still in the log when the program dies: copy that instant.
        using (var last = new SqliteConnection($"Data Source={source};Pooling=False"))
        {
            last.Open();
            Exec(last, "INSERT INTO prefs VALUES ('Gem', 0, 31)");
            // Copied while the connection is open, because closing the last connection folds the
            // log into the database and deletes it.
            File.Copy(source, DbPath);
            File.Copy(source + "-wal", DbPath + "-wal");
        }

        // Both files are read before the store opens, as opening moves them.
        var db = File.ReadAllBytes(DbPath);
        var wal = File.ReadAllBytes(DbPath + "-wal");
        Assert.NotEmpty(wal);

        using var store = Open();
        var aside = Assert.IsType<string>(store.MovedAsidePath);
        Assert.Equal(db, File.ReadAllBytes(aside));
        // The slice takes the ".corrupt-" ending from the moved database's name. The log gets the
        // same ending after "-wal", so the two can be matched.
        Assert.Equal(wal, File.ReadAllBytes(DbPath + "-wal" + aside[DbPath.Length..]));
    }

    [Fact]
    public void A_file_that_can_be_read_but_not_written_is_loaded_read_only_and_left_as_it_is()
    {
        using (var store = Open())
        {
            store.SetInt("BESTLEVEL", 12);
            store.SetString("stGold", "5,000");
        }

        // The log cannot be made (root ignores file modes, a folder in its place does not).
        Directory.CreateDirectory(DbPath + "-wal");
        var before = File.ReadAllBytes(DbPath);

        using (var store = Open())
        {
            // Unlike Unavailable, this state still loads the saved values, but changes stay in
            // memory and commits fail.
            Assert.Equal(StoreCondition.ReadOnly, store.Condition);
            Assert.False(store.IsPersistent);
            Assert.Equal(12, store.GetInt("BESTLEVEL", 0));
            Assert.Equal("5,000", store.GetString("stGold", ""));
            store.SetInt("BESTLEVEL", 13);
            Assert.False(store.Commit());
            Assert.Contains(_errors, e => e.Contains("cannot be", StringComparison.Ordinal) && e.Contains("not be saved", StringComparison.Ordinal));
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void Unreadable_and_misread_values_are_kept_aside_before_a_save_replaces_them_and_logged_once()
    {
        using (var store = Open())
        {
            store.SetInt("good", 1);
        }

        // 'twelve' cannot be loaded as a row of kind 0, and 'lots' is refused when Gem is read as
        // an int: one bad row and one misread value.
        RawExecute("INSERT INTO prefs (key, kind, value) VALUES ('BESTLEVEL', 0, 'twelve'), ('Gem', 4, 'lots')");
        // The first run saves replacements on Dispose, so the second finds good values and must
        // add neither another copy nor another log line.
        for (var run = 0; run < 2; run++)
        {
            using var store = Open();
            // The owner reads Gem as an int and saves its default over it.
            Assert.Equal(30, store.GetInt("Gem", 30));
            store.SetInt("Gem", 30);
            store.SetInt("BESTLEVEL", 0);

            // An owner that cannot use a readable value sets it aside before saving over it.
            if (run == 0)
            {
                store.SetString("stGold", "12,abc");
                // Committed first, so the text is in the file as a saved value before it is set
                // aside and replaced.
                store.Commit();
                store.SetAside("stGold");
                store.SetString("stGold", "");
            }
        }

        Assert.Single(_errors, e => e.Contains("BESTLEVEL", StringComparison.Ordinal));
        // One row each for stGold, BESTLEVEL and Gem, even after two runs.
        Assert.Equal(3L, RawScalar("SELECT count(*) FROM prefs_unreadable"));
        Assert.Equal("12,abc", RawScalar("SELECT value FROM prefs_unreadable WHERE key = 'stGold'"));
        Assert.Equal("twelve", RawScalar("SELECT value FROM prefs_unreadable WHERE key = 'BESTLEVEL' AND kind = 0"));
        Assert.Equal("lots", RawScalar("SELECT value FROM prefs_unreadable WHERE key = 'Gem' AND kind = 4"));
    }

    [Fact]
    public void A_huge_unreadable_value_is_quoted_short_in_the_log()
    {
        using (var store = Open())
        {
            store.SetInt("good", 1);
        }

        RawExecute($"INSERT INTO prefs (key, kind, value) VALUES ('Stage', 0, '{new string('9', 100_000)}x')");
        // Opening alone loads the rows and reports the bad one, so the body has nothing to do.
        using (Open())
        {
        }

        Assert.All(_errors, e => Assert.True(e.Length < 1000, $"a log line of {e.Length} characters"));
    }

    [Fact]
    public void Folders_are_created_as_needed()
    {
        // Neither "a" nor "b" exists yet, so the store has to make both.
        var nested = _folder.File(Path.Combine("a", "b", "prefs.db"));
        using (var store = Open(nested))
        {
            store.SetBool("made", true);
        }

        Assert.True(File.Exists(nested));
    }

    /// <summary>
    /// Fills a database with 2000 strings of 100 characters, enough for many pages, and keeps the
    /// first half of its bytes. The header survives, but pages it counts on are gone. The store is
    /// disposed before the read, so its data has been saved.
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

        var bytes = File.ReadAllBytes(path);
        return bytes[..(bytes.Length / 2)];
    }

    /// <summary>
    /// Changes the file through a separate connection, unseen by any open store. Pooling is off so
    /// that disposing really closes the file and leaves no handle in the way of later moves or
    /// reopenings.
    /// </summary>
    private void RawExecute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is none. SQLite integers
    /// arrive as long, which is why callers compare with 3L.
    /// </summary>
    private object? RawScalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Never advances, so stores opened in one test get the same time stamp.
    /// </summary>
    private sealed class ManualTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// Runs on the caller's open connection, unlike RawExecute: the log test needs that connection
    /// to stay open while it copies the files.
    /// </summary>
    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
