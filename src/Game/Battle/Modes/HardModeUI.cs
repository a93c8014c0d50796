using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Loadout.Items;
using Platform;
using Platform.UI;

namespace Game.Battle.Modes;

/// <summary>
/// The challenge loadout panel: basic and bonus slot pictures per socket, the starting bombs the
/// hard equipment gives, the stat description, the token balance and the ally toggle strip.
/// </summary>
public sealed class HardModeUI : SingleTon<HardModeUI>
{
    public const float STRIP_IN_X = 0f;
    public const float STRIP_OUT_X = 100f;

    public RectTransform? _friToggles;
    public UIImage? _headImage;
    public UIImage? _topImage;
    public UIImage? _bottomImage;
    public UIImage? _headBonusImage;
    public UIImage? _topBonusImage;
    public UIImage? _bottomBonusImage;
    public ScrollFinder?[] basicFinders = new ScrollFinder?[3];
    public ScrollFinder?[] bonusFinders = new ScrollFinder?[3];
    public UIText? _multiBomb;
    public UIText? _infiBomb;
    public UIText? _fireBomb;
    public UIText? m_itemDescText;
    public UIText? _cTokenText;
    public readonly StatTotals m_dic = new();
    public int cur = -1;

    /// <summary>Start-up step 12, and after an upgrade: the three starting-bomb counts.</summary>
    public void Init()
    {
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        var d = stat.GetItemData(EGameMode.CHALLENGE);
        SetText(AttackType.MULTI, stat.InitStartMulti(d));
        SetText(AttackType.INFINITE, stat.InitStartInfi(d));
        SetText(AttackType.FIRE, stat.InitStartFire(d));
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

    public void SetCTokenText(int amount)
    {
        if (_cTokenText is not null)
        {
            _cTokenText.Text = amount.ToString(CultureInfo.InvariantCulture);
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

    public void Reset()
    {
        m_dic.Clear();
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
            Log.Debug("HardModeUI: the bomb counts were not refreshed: " + e.Message);
        }
    }

    /// <summary>-1 or the group shown: the strip goes out; another group: it comes in.</summary>
    public void SetPos(int grid)
    {
        if (grid == -1 || grid == cur)
        {
            ReturnPos();
            return;
        }

        MoveStrip(STRIP_IN_X);
        cur = grid;
    }

    public void ReturnPos()
    {
        MoveStrip(STRIP_OUT_X);
        cur = -1;
    }

    private void MoveStrip(float x)
    {
        if (_friToggles is not null)
        {
            _friToggles.AnchoredPosition = new System.Numerics.Vector2(x, _friToggles.AnchoredPosition.Y);
        }
    }

    public void BasicEquip(int index, int socket, int line) =>
        Show(index, socket, line, socket switch { 0 => _headImage, 1 => _topImage, 2 => _bottomImage, _ => null }, basicFinders);

    public void BonusEquip(int index, int socket, int line) =>
        Show(index, socket, line, socket switch { 0 => _headBonusImage, 1 => _topBonusImage, 2 => _bottomBonusImage, _ => null }, bonusFinders);

    private static void Show(int index, int socket, int line, UIImage? image, ScrollFinder?[] finders)
    {
        if (image is not null)
        {
            image.Sprite = SpriteCollector.GetInstance?.GetItemSprite(index, -1);
        }

        if ((uint)socket < (uint)finders.Length)
        {
            finders[socket]?.SetLine(line);
        }
    }
}
