using Game.Foundation.Core;
using Game.Loadout.Friends;

namespace Game.Battle.Player;

/// <summary>
/// The battle's bomb pools. Each hands out its members in turn, starting at member 1 after the
/// scene loads, whether or not the member is still flying.
/// </summary>
public sealed class BulletManager : SingleTon<BulletManager>
{
    public readonly List<GArrow> bulletList = new();
    public readonly List<InfiBomb> infiList = new();
    public readonly List<FireBomb> fireList = new();

    public readonly List<FriendBullet> friendBulletList = new();
    public int index;
    public int iIndex;
    public int fIndex;
    public int friendIndex;

    public GArrow GetBullet() => bulletList[++index % bulletList.Count];

    public InfiBomb GetInfi() => infiList[++iIndex % infiList.Count];

    public FireBomb GetFire() => fireList[++fIndex % fireList.Count];

    /// <summary>The next ally projectile in turn; none in a battle without ally projectiles.</summary>
    public FriendBullet? GetFriendBullet() => friendBulletList.Count == 0 ? null : friendBulletList[++friendIndex % friendBulletList.Count];

    /// <summary>Whether a fire bomb is in the air (auto play waits for it).</summary>
    public bool IsFireActive()
    {
        foreach (var f in fireList)
        {
            if (f.Node.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hides every bomb: next stage, restart and revive.</summary>
    public void Clear()
    {
        foreach (var b in bulletList)
        {
            b.Node.SetActive(false);
        }

        foreach (var b in infiList)
        {
            b.Node.SetActive(false);
        }

        foreach (var b in fireList)
        {
            b.Node.SetActive(false);
        }

        foreach (var b in friendBulletList)
        {
            b.Hide();
        }
    }

    public void Init()
    {
        index = 0;
        iIndex = 0;
        fIndex = 0;
        friendIndex = 0;
    }
}
