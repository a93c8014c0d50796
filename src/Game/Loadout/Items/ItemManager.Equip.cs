/*
 * Puts items into the player's slots, one per socket in normal mode and a basic and a bonus slot
 * per socket in hard mode, and remembers them in numbered sets. EquipItem and EquipHardItem pick
 * the slot and hand it by reference to the matching Setting method, which updates stats, panel,
 * cell marks, the set table and the save. Choosing a set replays its stored keys through the same
 * path with the restore flag on. Worn cells join the shared callback lists, which ChanageItemMode
 * raises to switch the grid between modes.
 */
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Widgets;
using Game.Progression.MainScreen;
using Platform;

namespace Game.Loadout.Items;

/// <summary>The equip rules of both modes, the three saved sets per mode, and the grid's equip mode.</summary>
public sealed partial class ItemManager
{
    public const string SAME_KIND_NOTICE = "같은 계열 능력치 착용 불가";

    /// <summary>The grid's equip mode: 0 normal, 1 hard basic slot, 2 hard bonus slot.</summary>
    public int g_SelectItemMode;
    public int _normalSetSelect;
    public int _hardSetSelect;
    /// <summary>
    /// Item keys by set, then by socket column 0 to 2.
    /// </summary>
    public int[,] _normalSet = new int[3, 3];
    /// <summary>
    /// Item keys by set; columns 0 to 2 are the basic slots and 3 to 5 the bonus slots of the same
    /// sockets.
    /// </summary>
    public int[,] _hardSet = new int[3, 6];
    public GroupToggle? _normalSetToggle;

    /// <summary>The hard sets' tabs (their images follow the selection like the normal tabs').</summary>
    public GroupToggle? _hardSetToggle;

    // Through the panel when it is there; with no panel the equip still happens.
    private static readonly Action<int, int, int> BasicEquipAction = (i, s, l) => HardModeUI.GetInstance?.BasicEquip(i, s, l);
    private static readonly Action<int, int, int> BonusEquipAction = (i, s, l) => HardModeUI.GetInstance?.BonusEquip(i, s, l);

    private ItemUI Cell(int key)
    {
        if (g_inter_ItemBtnList.TryGetValue(key, out var cell))
        {
            return cell;
        }

        // A key with no registered cell gets a bare one, so equipping works without the grid. It
        // is stored because Leave can only remove a handler that belongs to the same cell instance
        // Join used.
        cell = new ItemUI();
        g_inter_ItemBtnList[key] = cell;
        return cell;
    }

    /// <summary>Normal-mode equip of <paramref name="item"/> into its socket; Init true restores without take-off.</summary>
    public void EquipItem(ItemData item, bool Init)
    {
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        var def = GetItem(DefaultKey(item._socket is 0 or 1 ? item._socket : 2));
        switch (item._socket)
        {
            case 0:
                // ItemData is a value, so the field goes by reference; writing to a copy would
                // leave the player's slot unchanged.
                EquipItemSetting(ref stat._equipHead, item, def, Init);
                break;
            case 1:
                EquipItemSetting(ref stat._equipTop, item, def, Init);
                break;
            default:
                EquipItemSetting(ref stat._equipBottom, item, def, Init);
                break;
        }
    }

    /// <summary>Hard-mode equip into slot target (0 basic, 1 bonus) of the item's socket; comptite is the other slot.</summary>
    public void EquipHardItem(ItemData item, int target, int comptite, Action<int, int, int> callBack, bool Init)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        var array = item._socket switch
        {
            0 => stat._HardEquipHead,
            1 => stat._HardEquipTop,
            _ => stat._HardEquipBottom,
        };
        var def = GetItem(DefaultKey(item._socket is 0 or 1 ? item._socket : 2));
        // The target slot is passed by reference to be written, the other slot as a copy that only
        // serves the same-kind check.
        HardEquipItemSetting(ref array[target], item, def, array[comptite], callBack, target, Init);
    }

    /// <summary>
    /// Equipping the item already worn takes it off and puts the default in its place; any other
    /// item, or any restore, swaps. The two cases share the slot, the panel and the set table.
    /// </summary>
    public void EquipItemSetting(ref ItemData socket, ItemData equipItem, ItemData defaultItem, bool init)
    {
        var cur = socket;
        var e = equipItem;
        // Both modes share the cells, so equip marks are only touched while the grid shows normal
        // mode.
        var marks = g_SelectItemMode == 0;
        var panel = PlayerMainUI.GetInstance;
        if (cur._index == e._index && !init)
        {
            var old = Cell(cur._index);
            if (marks)
            {
                old.Equip(false);
            }

            Leave(ref onNormalItemBtnCallBack, old.SetState);
            if (!IsDefaultKey(cur._index))
            {
                panel?.ChangeStat(cur._statIndex, -cur.GetItemStat());
            }

            socket = defaultItem;
            panel?.Equip(defaultItem._index, defaultItem._socket, 0);
            // The counts are read again now that the slot holds the default.
            panel?.Init();
            _normalSet[_normalSetSelect, SetColumn(e._socket)] = defaultItem._index;
            return;
        }

        var cell = Cell(cur._index);
        if (marks)
        {
            cell.Equip(false);
        }

        Leave(ref onNormalItemBtnCallBack, cell.SetState);
        // The old stat is taken out and the new one added separately, since the kinds may differ.
        // Restoring the item already worn therefore nets zero: -0.15, then +0.15.
        panel?.ChangeStat(cur._statIndex, -cur.GetItemStat());
        socket = e;
        panel?.ChangeStat(e._statIndex, e.GetItemStat());
        // Marked only after the old cell was cleared; on a restore both can be the same cell, and
        // the reverse order would leave it unmarked.
        var next = Cell(e._index);
        if (marks)
        {
            next.Equip(true);
        }

        panel?.Equip(e._index, e._socket, next.m_index);
        Join(ref onNormalItemBtnCallBack, next.SetState);
        var column = SetColumn(e._socket);
        _normalSet[_normalSetSelect, column] = e._index;
        SaveManager.Save(NORMAL_SET_KEY, _normalSetSelect);
        // One entry per set and column: set 1 with a leg item appends 1 and 2 to the key.
        SaveManager.Save(NORMAL_SET_KEY + Num(_normalSetSelect) + Num(column), e._index);
    }

    public void HardEquipItemSetting(ref ItemData socket, ItemData equipItem, ItemData defaultItem, ItemData comptite, Action<int, int, int> callBack, int socketIndex, bool init)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        var cur = socket;
        var e = equipItem;
        var other = comptite;
        var marks = g_SelectItemMode != 0;
        var panel = HardModeUI.GetInstance;
        // A bonus leg item lands in column 2 + 1 * 3 = 5, a basic one in column 2.
        var column = SetColumn(e._socket) + (socketIndex * 3);
        if (cur._index == e._index && !init)
        {
            var old = Cell(cur._index);
            if (marks)
            {
                old.Equip(false);
            }

            old.IsBonus = false;
            Leave(ref onHardItemBtnCallBack, old.SetState);
            Leave(ref onHardBonus, old.SetBonusUI);
            if (!IsDefaultKey(cur._index))
            {
                panel?.ChangeStat(cur._statIndex, -cur.GetItemStat());
            }

            socket = defaultItem;
            callBack(defaultItem._index, defaultItem._socket, 0);
            panel?.Init();
            _hardSet[_hardSetSelect, column] = defaultItem._index;
            return;
        }

        // The two slots of a socket may not raise the same stat kind. Defaults are exempt, and so
        // are restores, because while a set is replayed the other slot can still hold the previous
        // set's item.
        if (IsDefaultKey(e._index) || e._statIndex != other._statIndex || init)
        {
            if (e._index == other._index && !init)
            {
                // The item already sits in the socket's other slot, so this slot keeps what it
                // has.
                return;
            }

            var cell = Cell(cur._index);
            if (marks)
            {
                cell.Equip(false);
            }

            cell.IsBonus = false;
            Leave(ref onHardItemBtnCallBack, cell.SetState);
            Leave(ref onHardBonus, cell.SetBonusUI);
            panel?.ChangeStat(cur._statIndex, -cur.GetItemStat());
            socket = e;
            panel?.ChangeStat(e._statIndex, e.GetItemStat());
            var next = Cell(e._index);
            // Bonus cells also join onHardBonus, so a mode switch reaches their bonus display as
            // well as their state.
            if (socketIndex == 1)
            {
                next.IsBonus = true;
                Join(ref onHardBonus, next.SetBonusUI);
            }
            else
            {
                next.IsBonus = false;
            }

            if (marks)
            {
                next.Equip(true);
            }

            callBack(e._index, e._socket, next.m_index);
            Join(ref onHardItemBtnCallBack, next.SetState);
            _hardSet[_hardSetSelect, column] = e._index;
            SaveManager.Save(HARD_SET_KEY, _hardSetSelect);
            SaveManager.Save(HARD_SET_KEY + Num(_hardSetSelect) + Num(column), e._index);
            return;
        }

        // Reached only when the kinds clash; slot, stats, set table and save stay as they were.
        if (!IsDefaultKey(e._index))
        {
            NoticeManager.GetInstance?.Popup(SAME_KIND_NOTICE);
        }
    }

    // An empty list keeps the do-nothing handler, so raising it never meets null.
    private static void Leave(ref Action<bool> ev, Action<bool> handler) => ev = (Action<bool>?)Delegate.Remove(ev, handler) ?? DoNothing;

    private static void Join(ref Action<bool> ev, Action<bool> handler)
    {
        // Removing first keeps a handler in the list at most once, however often its item is
        // restored.
        Leave(ref ev, handler);
        ev += handler;
    }

    private static int SetColumn(int socket) => socket is 0 or 1 ? socket : 2;

    /// <summary>Selects normal set i (bound to the set tabs); the selected one again does nothing.</summary>
    public void NormalSetItem(int i)
    {
        if (i is < 0 or > 2 || i == _normalSetSelect)
        {
            return;
        }

        // Must be set before the loop: each equip writes into the selected row, so a late change
        // would overwrite the previous set with this one's items.
        _normalSetSelect = i;
        onNormalItemBtnCallBack = DoNothing;
        for (var c = 0; c < 3; c++)
        {
            // Restoring matters when both sets hold the same item: without the flag it would count
            // as a second press and be taken off.
            EquipItem(GetItem(_normalSet[i, c]), true);
        }

        _normalSetToggle?.Select(i);
        _normalSetToggle?.ChangeTargetImage();
    }

    /// <summary>Selects hard set i (bound to the hard set tabs) and equips its six items again.</summary>
    public void HardSetItem(int i)
    {
        if (i is < 0 or > 2)
        {
            return;
        }

        _hardSetSelect = i;
        onHardItemBtnCallBack = DoNothing;
        // Columns 0 to 2 refill the basic slots; the next loop does the bonus slots. The socket
        // comes from each item, not from the column.
        for (var c = 0; c < 3; c++)
        {
            EquipHardItem(GetItem(_hardSet[i, c]), 0, 1, BasicEquipAction, true);
        }

        for (var c = 3; c < 6; c++)
        {
            EquipHardItem(GetItem(_hardSet[i, c]), 1, 0, BonusEquipAction, true);
        }

        _hardSetToggle?.Select(i);
        _hardSetToggle?.ChangeTargetImage();
    }

    /// <summary>Switches the grid between normal (0), hard basic (1) and hard bonus (2); bound to the mode tabs.</summary>
    public void ChanageItemMode(int itemMode)
    {
        g_SelectItemMode = itemMode;
        try
        {
            if (itemMode != 0)
            {
                // The mode being left is raised with false before the new one with true, so a cell
                // worn in both modes receives true last.
                onHardBonus(true);
                onNormalItemBtnCallBack(false);
                onHardItemBtnCallBack(true);
            }
            else
            {
                onHardBonus(false);
                onHardItemBtnCallBack(false);
                onNormalItemBtnCallBack(true);
            }
        }
        catch (Exception e)
        {
            // A handler that throws skips the remaining calls, but the new mode stays selected.
            Log.Debug((itemMode != 0 ? "Hard Open Fail" : "Normal Open Fail") + ": " + e.Message);
        }
    }
}
