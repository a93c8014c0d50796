using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Platform;
using Platform.UI;

namespace Game.Loadout.Items;

/// <summary>
/// What the normal and the challenge loadout panels share: the starting stock of the three special
/// bombs their mode's equipment gives, and the description of the summed item stats.
/// </summary>
public abstract class LoadoutPanel<T> : SingleTon<T>
    where T : LoadoutPanel<T>
{
    public UIText? _multiBomb;
    public UIText? _infiBomb;
    public UIText? _fireBomb;
    public UIText? m_itemDescText;
    public readonly StatTotals m_dic = new();

    private readonly EGameMode _mode;
    private readonly string _refreshFailed;

    private protected LoadoutPanel(EGameMode mode)
    {
        _mode = mode;
        _refreshFailed = typeof(T).Name + ": the bomb counts were not refreshed: ";
    }

    /// <summary>At start-up and after an upgrade: the starting counts of the three special bombs.</summary>
    public void Init()
    {
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        var sum = stat.GetItemData(_mode);
        SetText(AttackType.MULTI, stat.InitStartMulti(sum));
        SetText(AttackType.INFINITE, stat.InitStartInfi(sum));
        SetText(AttackType.FIRE, stat.InitStartFire(sum));
    }

    public void SetText(AttackType type, int amount)
    {
        var text = type switch
        {
            AttackType.MULTI => _multiBomb,
            AttackType.INFINITE => _infiBomb,
            AttackType.FIRE => _fireBomb,
            _ => null,
        };
        if (text is not null)
        {
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ChangeStat(int key, float fvalue)
    {
        if (!m_dic.Change(key, fvalue))
        {
            return;
        }

        SetDesc();
        RefreshCounts();
    }

    public void SetDesc()
    {
        if (m_itemDescText is not null)
        {
            m_itemDescText.Text = m_dic.Describe();
        }
    }

    private protected void RefreshCounts()
    {
        try
        {
            Init();
        }
        catch (Exception e)
        {
            Log.Debug(_refreshFailed + e.Message);
        }
    }
}
