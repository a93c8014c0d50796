using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Game.Battle.Flow;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Loadout.Friends;

/// <summary>
/// One friends screen (normal or hard mode): the four lane slots of its mode and the shared ally
/// list. Tapping a slot selects it and opens the list; a row's equip button then fills the slot.
/// </summary>
public sealed class FriendUIParent : Component
{
    public const string HIGHLIGHT_OPEN = "<color=#FF7900>";
    public const string HIGHLIGHT_CLOSE = "</color>";

    public EGameMode _gameMode;
    public readonly List<FriendUI> _UIGroup = [];
    public int currentSelect = -1;
    public UIAnimation?[] friendImage = new UIAnimation?[FriendManager.LANES];
    public UIImage?[] _gridImage = new UIImage?[FriendManager.LANES];
    public Node?[] _lockImage = new Node?[FriendManager.LANES];
    public int[] realeaseLevel = [0, 0, 0, 0];
    public UIText?[] realeaseText = new UIText?[FriendManager.LANES];
    public readonly bool[] lockArray = new bool[FriendManager.LANES];
    public Color _SelectColor = new(255, 226, 120);
    public Color _notSelectColor = Color.White;
    public Color _disableColor = new(120, 120, 120, 255);
    public Node? _Pannel;
    public ScrollView? _scrollBar;
    public RectTransform? rectTr;

    /// <summary>Slot locks by the best stage, against the thresholds.</summary>
    public void Init()
    {
        var best = PlayerStat.GetInstance?.g_BestStage ?? 0;
        for (var s = 0; s < FriendManager.LANES; s++)
        {
            if (realeaseText[s] is { } label)
            {
                label.Text = realeaseLevel[s].ToString(CultureInfo.InvariantCulture) + UIStringData.GetString(FriendUI.LOCK_TEXT_INDEX);
            }

            var locked = best < realeaseLevel[s];
            lockArray[s] = locked;
            if (_gridImage[s] is { } grid)
            {
                grid.Color = locked ? _disableColor : s == currentSelect ? _SelectColor : _notSelectColor;
                grid.RaycastTarget = !locked;
            }

            _lockImage[s]?.SetActive(locked);
        }
    }

    /// <summary>A tap on slot image <paramref name="grid"/>: selects it, or closes the list when it was selected.</summary>
    public void GridColorChanage(int grid)
    {
        if (grid < 0 || grid >= FriendManager.LANES || lockArray[grid])
        {
            return;
        }

        if (grid != currentSelect)
        {
            if (currentSelect >= 0)
            {
                Tint(currentSelect, _notSelectColor);
            }

            currentSelect = grid;
            Tint(grid, _SelectColor);
            _Pannel?.SetActive(true);
            SelectGrid(grid);
            OpenUI();
        }
        else
        {
            Tint(grid, lockArray[grid] ? _disableColor : _notSelectColor);
            CloseUI();
            currentSelect = -1;
        }
    }

    public void SelectGrid(int mGrid)
    {
        if (FriendManager.GetInstance is { } manager)
        {
            GoMenu(mGrid < 0 ? -1 : manager.GetFriendSlot(_gameMode, mGrid));
            manager._selectUIMode = _gameMode;
        }

        currentSelect = mGrid;
    }

    /// <summary>Each row's equip label: whether its ally is in the selected slot.</summary>
    public void OpenUI()
    {
        var manager = FriendManager.GetInstance;
        foreach (var row in _UIGroup)
        {
            row.EquipCallBack(manager?.GetIsEquipFriend(_gameMode, currentSelect, row._mIndex) ?? false);
        }
    }

    public void CloseUI()
    {
        foreach (var row in _UIGroup)
        {
            row.AdvClose();
        }

        for (var s = 0; s < FriendManager.LANES; s++)
        {
            Tint(s, lockArray[s] ? _disableColor : _notSelectColor);
        }

        currentSelect = -1;
        _Pannel?.SetActive(false);
    }

    /// <summary>The equip rule of this screen's mode on the selected slot; every write saves at once.</summary>
    public void Equip(int index)
    {
        if (FriendManager.GetInstance is not { } manager || currentSelect < 0)
        {
            return;
        }

        manager.ApplyEquip(_gameMode, currentSelect, index);
        RefreshSlots();
        OpenUI();
    }

    /// <summary>Every slot portrait from the slot array: the ally's sprite set at its grade, or none.</summary>
    public void RefreshSlots()
    {
        if (FriendManager.GetInstance is not { } manager)
        {
            return;
        }

        for (var s = 0; s < FriendManager.LANES; s++)
        {
            if (friendImage[s] is not { } portrait)
            {
                continue;
            }

            var kind = manager.GetFriendSlot(_gameMode, s);
            if (manager.Data(kind) is { } data && SpriteCollector.GetInstance?.GetFriendSprite(kind, data.m_grade) is { } set)
            {
                portrait.SetSprite(set.sprite);
                portrait.ChangeSprite(0);
            }
            else
            {
                portrait.SetSprite(null);
                portrait.ChangeSprite(0);
            }
        }
    }

    /// <summary>After an advancement: the slot holding the ally and its row show the new grade.</summary>
    public void AdvChange(int index)
    {
        RefreshSlots();
        if (FriendManager.GetInstance?.Data(index) is { } data
            && SpriteCollector.GetInstance?.GetFriendSprite(index, data.m_grade) is { sprite.Length: > 0 } set)
        {
            FriendManager.GetInstance.RowOf(index)?.SetMainImage(set.sprite[0]);
        }
    }

    /// <summary>Scrolls the list to a row (-1: the top) and lets the row culling follow.</summary>
    public void GoMenu(int targetIndex)
    {
        try
        {
            if (rectTr is null || _scrollBar is null || _UIGroup.Count == 0)
            {
                return;
            }

            var h = rectTr.Size.Y;
            var y = Math.Clamp(targetIndex * h / _UIGroup.Count, 0f, 0.83f * h);
            rectTr.AnchoredPosition = new Vector2(rectTr.AnchoredPosition.X, -y);
            _scrollBar.ValueChanged.Invoke(new Vector2(0f, h > 0f ? 1f - (y / h) : 1f));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Debug("GoMenu: " + e.Message);
        }
    }

    /// <summary>
    /// Fills a template's "#amountN" markers with the values in orange: "#amountN%" as a percentage
    /// with one decimal, else a whole number without decimals and any other with two; "#nline" breaks.
    /// </summary>
    public static string ParseDesc(string dataStr, float[] amount)
    {
        ArgumentNullException.ThrowIfNull(dataStr);
        if (amount is null || amount.Length == 0)
        {
            return dataStr;
        }

        var text = dataStr;
        for (var n = 1; n <= amount.Length; n++)
        {
            var v = amount[n - 1];
            var marker = "#amount" + n.ToString(CultureInfo.InvariantCulture);
            var percent = new Regex(Regex.Escape(marker) + "%(?![0-9])");
            if (percent.IsMatch(text))
            {
                var shown = (v * 100f).ToString("F1", CultureInfo.InvariantCulture) + "%";
                text = percent.Replace(text, HIGHLIGHT_OPEN + shown + HIGHLIGHT_CLOSE);
            }
            else
            {
                var plain = v.ToString(CultureInfo.InvariantCulture);
                var whole = float.TryParse(plain, NumberStyles.Float, CultureInfo.InvariantCulture, out var back) && back == MathF.Truncate(back) && !plain.Contains('E', StringComparison.Ordinal);
                var shown = v.ToString(whole ? "F0" : "F2", CultureInfo.InvariantCulture);
                text = new Regex(Regex.Escape(marker) + "(?![0-9])").Replace(text, HIGHLIGHT_OPEN + shown + HIGHLIGHT_CLOSE);
            }

            text = text.Replace("#nline", "\r\n", StringComparison.Ordinal);
        }

        return text;
    }

    private void Tint(int slot, Color color)
    {
        if (slot >= 0 && slot < FriendManager.LANES && _gridImage[slot] is { } grid)
        {
            grid.Color = color;
        }
    }
}
