using System.Globalization;
using Game.Loadout.Gacha;
using Platform;
using Platform.Storage;
using Support;

namespace StoreKiller;

/// <summary>
/// The draw kill: boots the game headless on the store file, opens the shop and makes one draw
/// (gold or gem, one or ten) through its button with a fixed roll seed, then taps the reveal
/// through and closes it. From the press on it counts every store write; at write number
/// <c>write</c> it prints "at N" and waits to be killed. With <c>mid</c> it prints "at mid" after
/// the reveal's first tap instead. A run that reaches neither prints "done N" and exits as a kill would.
/// </summary>
internal static class GachaKiller
{
    public const int Seed = 7;
    private const string Tap = "GachaCanvas/GachaResult/ResultPanel/TapArea";

    public static int Run(string path, string draw, string writeText)
    {
        var mid = writeText == "mid";
        var killAt = 0;
        if ((!mid && !int.TryParse(writeText, NumberStyles.None, CultureInfo.InvariantCulture, out killAt)) || Button(draw) is not { } button)
        {
            Console.Error.WriteLine("usage: StoreKiller gacha <store path> gold1|gold10|gem1|gem10 <write number>|mid");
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
        game.Step(5);
        game.Click("MainUI/Menu/ShopMenuButton");
        game.Step(2);
        game.Engine.Random = new SeededRandom(Seed);
        kill.Armed = true;
        game.Click("Screens/ShopScreen/Panel/" + button);
        game.Step(2);
        var result = ItemGotchaResult.GetInstance;
        if (result is null || result.g_ResultData.Count == 0)
        {
            Console.Error.WriteLine("nothing was drawn");
            return 4;
        }

        for (var i = 0; i < 60 && result._currentState is not (ItemGotchaResult.BoxState.FINISH or ItemGotchaResult.BoxState.BONUS); i++)
        {
            if (mid && i == 1)
            {
                KillAtWrite.Hang("at mid");
            }

            game.Click(Tap);
            game.StepSeconds(1.5);
        }

        game.Click("GachaCanvas/GachaResult/ResultPanel/ResultCloseButton");
        game.Step(30);
        kill.Armed = false;
        output.WriteLine("done " + kill.Writes.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        Environment.Exit(0);
        return 0;
    }

    private static string? Button(string draw) => draw switch
    {
        "gold1" => "GoldBox/GoldDrawOneButton",
        "gold10" => "GoldBox/GoldDrawTenButton",
        "gem1" => "GemBox/GemDrawOneButton",
        "gem10" => "GemBox/GemDrawTenButton",
        _ => null,
    };
}
