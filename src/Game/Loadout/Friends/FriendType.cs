namespace Game.Loadout.Friends;

/// <summary>The ally kind; row i of the table "FriendData" is kind i.</summary>
public enum FriendType
{
    NONE = -1,
    SINGLE = 0,
    LINE = 1,
    MULTI = 2,
    INFI = 3,
    FIRE = 4,
    BULLETSIZE = 5,
    GOLD = 6,
    BACK = 7,
    SLOW = 8,
    CRI = 9,
    USEFREE = 10,
    BULLETUTIL = 11,
    RESTORE = 12,
    NINJA = 13,
    END = 14,
}
