using System.Globalization;
using Game.Foundation.Player;
using Game.Progression.Achievements;
using Platform.Storage;
using Support;

namespace StoreKiller;

/// <summary>
/// The game-level kill: boots the game headless on the store file, enters the next stage, and from
/// there counts every store write (each statement of a commit, and each COMMIT). At write number
/// <c>write</c> it prints "at N" and waits to be killed; a run that wins without reaching it prints
/// "done N best gem gold mission" (the writes made and what the settled store holds) and exits.
/// </summary>
internal static class WinKiller
{
    public static int Run(string path, string writeText)
    {
        if (!int.TryParse(writeText, NumberStyles.None, CultureInfo.InvariantCulture, out var killAt))
        {
            Console.Error.WriteLine("usage: StoreKiller win <store path> <write number>");
            return 2;
        }

        var kill = new KillAtWrite(path, killAt);
        var store = kill.Store;
        var output = Console.Out;
        if (store.Condition != StoreCondition.Healthy)
        {
            return 3;
        }

        var game = new GameHarness(store);
        game.Enter();
        game.Step(5);
        kill.Armed = true;
        if (!game.PlayToWin())
        {
            Console.Error.WriteLine("the stage was not won");
            return 4;
        }

        // A few frames more, as the popup shows: nothing else of the win may be left to write.
        game.Step(30);
        kill.Armed = false;
        var mission = AchieveManager.GetInstance!.acheievements[AchieveManager.GetId(EACHIEVEMENT.NSTAGE)].MissionKey;
        output.WriteLine(string.Join(
            ' ',
            "done",
            kill.Writes.ToString(CultureInfo.InvariantCulture),
            store.GetInt(PlayerStat.BEST_LEVEL, -1).ToString(CultureInfo.InvariantCulture),
            store.GetInt(PlayerStat.GEM_KEY, -1).ToString(CultureInfo.InvariantCulture),
            store.GetString(PlayerStat.GOLD_KEY, "?"),
            mission,
            store.GetInt(mission, -1).ToString(CultureInfo.InvariantCulture)));
        output.Flush();

        // Quit as a kill would: no save chain, no shutdown commit.
        Environment.Exit(0);
        return 0;
    }
}
