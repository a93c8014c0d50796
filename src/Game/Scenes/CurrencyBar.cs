/*
 * Copies the player's balances into text fields once InitManager has finished and a PlayerStat
 * exists. OnFrame compares each balance with the last one written and skips a field that is null.
 */
using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>Shows the player's balances; texts are rebuilt only when a balance changes.</summary>
public sealed class CurrencyBar : Component
{
    public UIText? gold;
    public UIText? gem;
    public UIText? wood;
    public UIText? token;

    private BigInt _gold;
    /// <summary>
    /// A first balance of zero would equal the default _gold, so this flag forces the first write.
    /// </summary>
    private bool _goldShown;
    /// <summary>
    /// Starts at -1, so a first balance of zero still differs and is written.
    /// </summary>
    private int _gem = -1;
    private int _wood = -1;
    private int _token = -1;

    protected override void OnFrame()
    {
        if (InitManager.GetInstance is not { Finished: true } || PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        if ((!_goldShown || stat.Gold != _gold) && gold is not null)
        {
            _goldShown = true;
            _gold = stat.Gold;
            gold.Text = _gold.ToString();
        }

        Refresh(gem, ref _gem, stat.Gem);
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
