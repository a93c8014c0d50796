namespace Game.Loadout.Items;

/// <summary>The equipment socket an item goes into.</summary>
public enum ItemSocket
{
    HEAD = 0,
    TOP = 1,
    LEG = 2,
}

/// <summary>Item grade, lowest first.</summary>
public enum EGrade
{
    C = 0,
    B = 1,
    A = 2,
    S = 3,
    SS = 4,
}

/// <summary>The three equip modes of the item screens (the item manager keeps the mode as an int of these values).</summary>
public enum EItemState
{
    NORMAL = 0,
    HARD_BASIC = 1,
    HARD_BONUS = 2,
}
