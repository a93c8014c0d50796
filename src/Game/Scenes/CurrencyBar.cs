using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Player;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// Shows the wood and challenge-token balances; texts are rebuilt only when a balance changes. Gold
/// and gems beside them are the menu root's (<see cref="Game.Battle.Modes.GameModeUI"/>).
/// </summary>
public sealed class CurrencyBar : Component
{
    public UIText? wood;
    public UIText? token;

    private int _wood = -1;
    private int _token = -1;

    protected override void OnFrame()
    {
        if (InitManager.GetInstance is not { Finished: true } || PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        Refresh(wood, ref _wood, stat.wood);
        Refresh(token, ref _token, stat.cToken);
    }

    private static void Refresh(UIText? text, ref int shown, int value)
    {
        if (text is not null && shown != value)
        {
            shown = value;
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
