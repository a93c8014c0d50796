using Game.Battle.Modes;
using Platform;
using Platform.UI;

namespace Game.Loadout.Items;

/// <summary>One row of a socket's grid: one stat kind, five cells for the grades C to SS.</summary>
public sealed class ItemGroupUI : Component
{
    public ItemUI[] _myChildUI = [];
    public UIText? _statText;
    public Sprite? g_ImgEquip;
    public Sprite? g_BonusEquip;
    public Sprite? g_ImgSS;
    public Sprite? g_ImgNormal;
    public int line;

    /// <summary>Sets up cell <paramref name="index"/> for <paramref name="data"/> and registers it with the item manager.</summary>
    public void Init(int index, ItemData data)
    {
        var cell = _myChildUI[index];
        cell.m_Parent = this;
        cell.m_index = line;
        cell.SetItemImage(data._index, data._socket);
        cell.SetStatText(ItemData.GetAmount(data._statIndex, data.GetItemStat()));
        cell.SetStar(data.IsHave);
        cell.ChangeIconColor(data.IsHave);
        if (!cell.Isinit)
        {
            var copy = data;
            cell.btns?.Listeners.Add(() => OnClickCallBack(copy));
        }

        if (ItemManager.GetInstance is { } items)
        {
            items.setStarCallBack.TryAdd(data._index, cell.SetStar);
            items.setImageCallBack.TryAdd(data._index, cell.ChangeIconColor);
            items.g_inter_ItemBtnList.Add(data._index, cell);
        }

        cell.Isinit = true;
    }

    /// <summary>A cell's press: crafting opens the popup for an unowned item; otherwise the item is equipped in the grid's mode.</summary>
    public void OnClickCallBack(ItemData data)
    {
        if (ItemManager.GetInstance is not { } items)
        {
            return;
        }

        if (items.IsMakeMode)
        {
            if (!items.GetItem(data._index).IsHave)
            {
                ItemMakeUI.GetInstance?.TakeData(data);
            }

            return;
        }

        // Checked here, not left to the mask: an item the player does not own is never worn.
        if (!items.GetItem(data._index).IsHave)
        {
            return;
        }

        switch (items.g_SelectItemMode)
        {
            case 0:
                Log.Debug("Press");
                items.EquipItem(data, false);
                break;
            case 1:
                items.EquipHardItem(data, 0, 1, BasicEquip, false);
                break;
            case 2:
                items.EquipHardItem(data, 1, 0, BonusEquip, false);
                break;
        }
    }

    private static void BasicEquip(int index, int socket, int line) => HardModeUI.GetInstance?.BasicEquip(index, socket, line);

    private static void BonusEquip(int index, int socket, int line) => HardModeUI.GetInstance?.BonusEquip(index, socket, line);
}
