using Game.Foundation.App;
using Game.Foundation.Persistence;
using Platform;

namespace Game.Loadout.Items;

/// <summary>Crafting: the crafting mode of the grids, and making an unowned item from pieces.</summary>
public sealed partial class ItemManager
{
    public const string PIECE_SHORTAGE = "아이템 조각이 부족합니다";

    public bool IsMakeMode;

    /// <summary>Switches the crafting mode (the crafting toggle; false at the end of start-up).</summary>
    public void MakeMode(bool IsMake)
    {
        IsMakeMode = IsMake;
        MakeItemCallBack(IsMake);
        if (g_SelectItemMode != 0)
        {
            onHardItemBtnCallBack(!IsMake);
        }
        else
        {
            onNormalItemBtnCallBack(!IsMake);
        }

        ItemMakeUI.GetInstance?.ChangeUI(IsMake);
        foreach (var key in setStarCallBack.Keys.ToList())
        {
            var have = GetItem(key).IsHave;
            if (IsMake)
            {
                setStarCallBack[key](!have);
            }
            else
            {
                setStarCallBack[key](have);
                if (setImageCallBack.TryGetValue(key, out var image))
                {
                    image(have);
                }
            }
        }
    }

    /// <summary>Crafts <paramref name="data"/> from pieces; false (with the shortage notice) when they are too few. An owned item is not crafted again.</summary>
    public bool MakeItem(ItemData data)
    {
        var require = ItemData.GetRequire((EGrade)data._grade);
        if (GetItem(data._index).IsHave)
        {
            Log.Warning("ItemManager: item " + Num(data._index) + " is owned already; nothing is crafted.");
            return false;
        }

        if (_itemInGredient < require && !MayGoBelowZero)
        {
            NoticeManager.GetInstance?.Popup(PIECE_SHORTAGE);
            return false;
        }

        // The spend and the item are one saved change: a kill keeps both or neither.
        SaveManager.Settle("craft", () =>
        {
            _itemInGredient -= require;
            ShowPieces();
            Acquire(data);
            SaveManager.Save(INGREDIENT_KEY, _itemInGredient);
        });
        if (setStarCallBack.TryGetValue(data._index, out var star))
        {
            star(false);
        }

        if (setImageCallBack.TryGetValue(data._index, out var image))
        {
            image(true);
        }

        return true;
    }

    /// <summary>True when the pieces cover the make amount of the grade; changes nothing.</summary>
    public bool MakeItem(EGrade grade) => _itemInGredient >= ItemData.GetRequire(grade);

#if DEVELOPER
    private static bool MayGoBelowZero => InitManager.IsDebug;
#else
    private static bool MayGoBelowZero => false;
#endif
}
