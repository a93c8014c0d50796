/*
 * Shows a newly worn item on the figure and on its slot button, replays one shared particle effect
 * at that slot and moves the slot's finder to the given line. Reset takes the other path: it
 * empties the inherited stat totals, then has the description and counts refreshed. Unset widgets
 * are skipped one by one, so a partly wired panel still updates the rest.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Loadout.Items;
using Platform;
using Platform.UI;

namespace Game.Progression.MainScreen;

/// <summary>The character panel of normal play: the worn items' pictures, the stats they add and the starting bombs.</summary>
public class PlayerMainUI : LoadoutPanel<PlayerMainUI>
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
    public RectTransform? _particlePos;
    public UIParticles? _particle;

    public PlayerMainUI()
        : base(EGameMode.NORMAL)
    {
    }

    public void Reset()
    {
        m_dic.Clear();
        Log.Debug("PlayerMainUI: stat totals " + m_dic.Count.ToString(CultureInfo.InvariantCulture));
        SetDesc();
        RefreshCounts();
    }

    public virtual void Equip(int index, int socket, int line)
    {
        // With no collector the sprite is null, and that null is still written to both images
        // below.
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

        // The position is set before the restart, so the new burst plays at the new slot.
        _particle?.Stop(clear: true);
        _particle?.Play();
        // The unsigned cast turns a negative socket into a huge number, so one test covers both
        // ends; socket -1 or 3 then falls to finder 2, matching the bottom default above.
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
