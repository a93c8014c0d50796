using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Loadout.Items;
using Platform;
using Platform.UI;

namespace Game.Progression.MainScreen;

/// <summary>The character panel of normal play: the worn items' pictures, the stats they add and the starting bombs.</summary>
public class PlayerMainUI : SingleTon<PlayerMainUI>
{
    public UIText? _head;
    public UIText? _top;
    public UIText? _bottom;
    public UIImage? _btnHeadImage;
    public UIImage? _btnTopImage;
    public UIImage? _btnBottomImage;
    public UIImage? _headImage;
    public UIImage? _topImage;
    public UIImage? _bottomImage;
    public ScrollFinder?[] finders = new ScrollFinder?[3];
    public UIText? m_itemDescText;
    public RectTransform? _particlePos;
    public UIParticles? _particle;
    public UIText? _multiBomb;
    public UIText? _infiBomb;
    public UIText? _fireBomb;
    public readonly StatTotals m_dic = new();

    /// <summary>Start-up step 11, and after a gem upgrade: the starting counts of the three special bombs.</summary>
    public void Init()
    {
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        var sum = stat.GetItemData(EGameMode.NORMAL);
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

    public void Reset()
    {
        m_dic.Clear();
        Log.Debug("PlayerMainUI: stat totals " + m_dic.Count.ToString(CultureInfo.InvariantCulture));
        SetDesc();
        RefreshCounts();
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

    private void RefreshCounts()
    {
        try
        {
            Init();
        }
        catch (Exception e)
        {
            Log.Debug("PlayerMainUI: the bomb counts were not refreshed: " + e.Message);
        }
    }

    public virtual void Equip(int index, int socket, int line)
    {
        var sprite = SpriteCollector.GetInstance?.GetItemSprite(index, -1);
        var (figure, button, at) = socket switch
        {
            0 => (_headImage, _btnHeadImage, new Vector2(0f, -15f)),
            1 => (_topImage, _btnTopImage, new Vector2(0f, -100f)),
            _ => (_bottomImage, _btnBottomImage, new Vector2(0f, -150f)),
        };
        if (figure is not null)
        {
            figure.Sprite = sprite;
        }

        if (button is not null)
        {
            button.Sprite = sprite;
        }

        if (_particlePos is not null)
        {
            _particlePos.AnchoredPosition = at;
        }

        _particle?.Stop(clear: true);
        _particle?.Play();
        if ((uint)socket < (uint)finders.Length)
        {
            finders[socket]?.SetLine(line);
        }
        else if (finders.Length > 2)
        {
            finders[2]?.SetLine(line);
        }
    }
}
