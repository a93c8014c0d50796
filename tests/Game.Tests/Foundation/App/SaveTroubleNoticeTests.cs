/*
 * Runs the game through a harness over a real SQLite file in a temporary folder and checks which
 * popup the player gets when the file cannot be written, is damaged, or stops taking writes during
 * play. A case shapes the file on disk first, then opens the store, then starts the game on it, so
 * the trouble is met in the order a player would meet it. The mid-session case breaks the file
 * only after the game is running.
 */
using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Microsoft.Data.Sqlite;
using Platform.Storage;
using Support;

namespace Game.Tests.Foundation.App;

/// <summary>A save in trouble is told in the window, once, and the player's progress is not swapped for a new game.</summary>
public sealed class SaveTroubleNoticeTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("bomblanes-trouble-");

    private string DbPath => Path.Combine(_folder.FullName, "prefs.db");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_save_that_cannot_be_written_shows_the_players_progress_and_says_nothing_will_be_saved()
    {
        // Once the player was shown a new game (gold 0, the opening tutorial) over a readable save.
        SeedProgress(bestStage: 7);
        // A directory now holds the name SQLite uses for its write-ahead log, so the log file
        // cannot be created there, while the seeded database file itself stays intact.
        Directory.CreateDirectory(DbPath + "-wal");

        using var store = new SqlitePreferenceStore(DbPath, new PreferenceStoreOptions { Error = _ => { } });
        using (var game = new GameHarness(store))
        {
            Assert.Equal(7, PlayerStat.GetInstance!.g_BestStage);
            Assert.Equal("5,432", PlayerStat.GetInstance.Gold.GetString());
            AssertNoticeShows(game, SaveTroubleNotice.READ_ONLY_TEXT_INDEX, DbPath);

            // Once: closing it does not bring it back.
            game.Click("UI/Notice/Popup/Frame/OK");
            game.Step(5);
            Assert.False(game.Shown("UI/Notice/Popup"));
        }
    }

    [Fact]
    public void A_damaged_save_kept_aside_is_named_in_the_window()
    {
        // Plain text has no SQLite header, so the file exists and has a size but cannot be opened
        // as a database.
        File.WriteAllText(DbPath, new string('x', 5000));
        using var store = new SqlitePreferenceStore(DbPath, new PreferenceStoreOptions { Error = _ => { } });
        using var game = new GameHarness(store);
        AssertNoticeShows(game, SaveTroubleNotice.RECOVERED_TEXT_INDEX, store.MovedAsidePath!);
    }

    [Fact]
    public void Saving_that_starts_failing_mid_session_is_told_once()
    {
        SeedProgress(bestStage: 2);
        using var store = new SqlitePreferenceStore(DbPath, new PreferenceStoreOptions { Error = _ => { } });
        using var game = new GameHarness(store);
        Assert.False(game.Shown("UI/Notice/Popup"));

        // Dropping the table through a second connection leaves the open store nothing to write
        // to. The gem added next gives the game a change to save, and the steps after it let that
        // write fail.
        Raw("DROP TABLE prefs");
        PlayerStat.GetInstance!.GetGem(1);
        game.Step(3);
        Assert.Equal(StoreCondition.WriteFailing, store.Condition);
        AssertNoticeShows(game, SaveTroubleNotice.WRITE_FAILING_TEXT_INDEX, DbPath);
    }

    private static void AssertNoticeShows(GameHarness game, int index, string path)
    {
        game.Step(3);
        Assert.True(game.Shown("UI/Notice/Popup"));
        var shown = NoticeManager.GetInstance!.notice!.Text;
        // Only the first 20 characters are compared, because the path is checked on its own in the
        // next line. A text shorter than 20 characters would make the range throw.
        Assert.StartsWith(Game.Foundation.Resources.UIStringData.GetString(index, true)[..20], shown, StringComparison.Ordinal);
        Assert.Contains(path, shown, StringComparison.Ordinal);
    }

    private void SeedProgress(int bestStage)
    {
        using var store = new SqlitePreferenceStore(DbPath);
        store.SetInt(PlayerStat.BEST_LEVEL, bestStage);
        store.SetString(PlayerStat.GOLD_KEY, "5,432");
        for (var k = 1; k <= 11; k++)
        {
            store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }
    }

    private void Raw(string sql)
    {
        // Without pooling the file handle is released on dispose. A pooled connection would keep
        // the file open and could stop Dispose from deleting the folder.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
