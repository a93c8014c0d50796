/*
 * Holds the memory and SQLite preference stores to the same behaviour. A theory takes a kind from
 * Stores, gets its store from Open and then works through IPreferenceStore alone: typed sets and
 * gets, raw reads, Commit, and the BeginChange and EndChange pair. Warnings collect in a list that
 * the tests count.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>The rules both stores share; each test runs against the memory and the file store.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = [];
    private readonly List<IDisposable> _opened = [];

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    private IPreferenceStore Open(string kind)
    {
        // An error report throws, so a test here cannot pass by while a store is logging trouble.
        var options = new PreferenceStoreOptions { Warning = _warnings.Add, Error = m => throw new Xunit.Sdk.XunitException(m) };
        IPreferenceStore store = kind == "memory"
            ? new MemoryPreferenceStore(options)
            : new SqlitePreferenceStore(_folder.File("prefs.db"), options);
        _opened.Add(store);
        return store;
    }

    public void Dispose()
    {
        // Stores go first, because the SQLite one has its database file inside the folder.
        foreach (var store in _opened)
        {
            store.Dispose();
        }

        _folder.Dispose();
    }

    [Theory, MemberData(nameof(Stores))]
    public void Each_type_round_trips_and_absent_keys_give_the_default(string kind)
    {
        var store = Open(kind);
        store.SetInt("i", int.MinValue);
        store.SetLong("l", long.MaxValue);
        store.SetFloat("f", 0.45f);
        store.SetBool("b", true);
        // Quotes, a semicolon and non-ASCII text would break or change an SQL statement if the
        // value were pasted into it.
        store.SetString("s", "마왕석 \"quoted\" '; DROP TABLE prefs; --");

        Assert.Equal(int.MinValue, store.GetInt("i", 7));
        Assert.Equal(long.MaxValue, store.GetLong("l", 7));
        Assert.Equal(0.45f, store.GetFloat("f", 7));
        Assert.True(store.GetBool("b", false));
        Assert.Equal("마왕석 \"quoted\" '; DROP TABLE prefs; --", store.GetString("s", ""));

        Assert.Equal(30, store.GetInt("missing", 30));
        Assert.Equal(180L, store.GetLong("missing", 180));
        Assert.Equal("0", store.GetString("missing", "0"));
        Assert.False(store.HasKey("missing"));
        Assert.Empty(_warnings);
    }

    [Theory, MemberData(nameof(Stores))]
    public void An_int_widens_to_long_and_float_but_nothing_else_converts(string kind)
    {
        var store = Open(kind);
        store.SetInt("n", 180);
        // Above int.MaxValue (2,147,483,647), so no int can hold it.
        store.SetLong("big", 5_000_000_000);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "12");
        store.SetBool("b", true);

        Assert.Equal(180L, store.GetLong("n", -1));
        Assert.Equal(180f, store.GetFloat("n", -1));
        Assert.Empty(_warnings);

        // Refused reads return the caller's default. "12" is not parsed, true does not become 1,
        // and 1.5 is not rounded.
        Assert.Equal(-1, store.GetInt("big", -1));
        Assert.Equal(-1f, store.GetFloat("big", -1));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1, store.GetInt("b", -1));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.False(store.GetBool("n", false));
        // One warning for each refused pair of key and type: "big" twice, "f", "s" and "b" once,
        // "n" twice. The widening reads above add none.
        Assert.Equal(7, _warnings.Count);
    }

    [Theory, MemberData(nameof(Stores))]
    public void A_mismatched_read_warns_once_per_key_and_type(string kind)
    {
        var store = Open(kind);
        store.SetString("s", "x");
        for (var i = 0; i < 3; i++)
        {
            store.GetInt("s", 0);
        }

        Assert.Single(_warnings);
        Assert.Contains("\"s\"", _warnings[0], StringComparison.Ordinal);
    }

    [Theory, MemberData(nameof(Stores))]
    public void Saving_with_another_type_replaces_the_type(string kind)
    {
        var store = Open(kind);
        store.SetInt("k", 5);
        store.SetString("k", "five");

        Assert.True(store.TryGetRaw("k", out var raw));
        Assert.Equal(PreferenceKind.String, raw.Kind);
        Assert.Equal("five", raw.StringValue);
        // The int 5 has not survived beside the string: a typed read gives the default, and asking
        // the raw value for an int throws.
        Assert.Equal(0, store.GetInt("k", 0));
        Assert.Throws<InvalidOperationException>(() => raw.IntValue);
    }

    [Theory, MemberData(nameof(Stores))]
    public void Keys_delete_and_delete_all(string kind)
    {
        var store = Open(kind);
        // Saved as b, a, c, so the list below shows that Keys come back sorted.
        store.SetInt("b", 1);
        store.SetInt("a", 1);
        store.SetBool("c", false);
        Assert.Equal(["a", "b", "c"], store.Keys);

        Assert.True(store.DeleteKey("b"));
        Assert.False(store.DeleteKey("b"));
        Assert.Equal(["a", "c"], store.Keys);

        store.DeleteAll();
        Assert.Empty(store.Keys);
        store.SetInt("d", 4);
        Assert.Equal(["d"], store.Keys);
    }

    [Theory, MemberData(nameof(Stores))]
    public void Commit_clears_pending_changes(string kind)
    {
        var store = Open(kind);
        Assert.False(store.HasPendingChanges);
        store.SetInt("a", 1);
        Assert.True(store.HasPendingChanges);
        Assert.True(store.Commit());
        Assert.False(store.HasPendingChanges);
        // The key is already committed, so removing it is a change that still has to be saved.
        store.DeleteKey("a");
        Assert.True(store.HasPendingChanges);
    }

    [Theory, MemberData(nameof(Stores))]
    public void A_change_holds_commits_back_and_an_undone_change_leaves_the_store_as_it_was(string kind)
    {
        var store = Open(kind);
        store.SetInt("gem", 30);
        store.SetString("gold", "5");
        // Committed first, so that after the undo nothing is pending and HasPendingChanges can be
        // expected to be false.
        Assert.True(store.Commit());

        store.BeginChange();
        store.SetInt("gem", 31);
        store.DeleteKey("gold");
        store.SetBool("new", true);
        // Refused while the change is open, so half of it cannot be saved. Changes do not nest
        // either: a second BeginChange throws.
        Assert.False(store.Commit());
        Assert.Throws<InvalidOperationException>(store.BeginChange);
        store.EndChange(keep: false);

        // Undo covers the three cases: an overwritten value, a deleted key and a key that did not
        // exist before.
        Assert.Equal(30, store.GetInt("gem", -1));
        Assert.Equal("5", store.GetString("gold", ""));
        Assert.False(store.HasKey("new"));
        Assert.False(store.HasPendingChanges);

        store.BeginChange();
        store.SetInt("gem", 32);
        store.EndChange(keep: true);
        Assert.True(store.HasPendingChanges);
        Assert.True(store.Commit());
        Assert.Equal(32, store.GetInt("gem", -1));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Writing_a_value_the_store_already_holds_is_not_a_change(string kind)
    {
        var store = Open(kind);
        store.SetInt("a", 1);
        Assert.True(store.Commit());
        store.SetInt("a", 1);
        Assert.False(store.HasPendingChanges);
        // Same number, other type: the comparison includes the kind, so this counts as a change.
        store.SetLong("a", 1);
        Assert.True(store.HasPendingChanges);
    }
}
