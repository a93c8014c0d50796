using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Loadout.Friends;
using Game.Loadout.Items;
using Platform;
using Platform.UI;

namespace Game.Battle.Modes;

/// <summary>
/// The challenge loadout panel: basic and bonus slot pictures per socket, the starting bombs the
/// hard equipment gives, the stat description, the token balance and the ally toggle strip.
/// </summary>
public sealed class HardModeUI : LoadoutPanel<HardModeUI>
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
    public UIText? _cTokenText;
    public int cur = -1;

    /// <summary>The strip's lane tiles, one portrait each: the ally of that hard-mode slot.</summary>
    public UIImage?[] _friImages = new UIImage?[FriendManager.LANES];

    public HardModeUI()
        : base(EGameMode.CHALLENGE)
    {
    }

    public void SetCTokenText(int amount)
    {
        if (_cTokenText is not null)
        {
            _cTokenText.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Reset()
    {
        m_dic.Clear();
        SetDesc();
        RefreshCounts();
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

    /// <summary>
    /// Every lane tile from the hard-mode slots: the ally's portrait at its grade, or an empty tile.
    /// The allies call it whenever a hard-mode slot or a grade changes.
    /// </summary>
    public void SetFriends()
    {
        var allies = FriendManager.GetInstance;
        for (var s = 0; s < _friImages.Length; s++)
        {
            if (_friImages[s] is not { } image)
            {
                continue;
            }

            var kind = allies?.GetFriendSlot(EGameMode.CHALLENGE, s) ?? -1;
            Sprite? portrait = null;
            if (allies?.Data(kind) is { } data && SpriteCollector.GetInstance?.GetFriendSprite(kind, data.m_grade) is { sprite.Length: > 0 } set)
            {
                portrait = set.sprite[0];
            }

            image.Sprite = portrait;
            image.Enabled = portrait is not null;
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
