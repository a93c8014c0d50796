using System.Numerics;
using Game.Foundation.Resources;
using Platform.Animation;

namespace Game.Battle.Monsters;

/// <summary>
/// What the three bosses share: each walks in along lane 2 from where the scene placed it, with a
/// skeleton stepped by game time whose animation ends it listens to.
/// </summary>
public abstract class BossMonster : GMonster
{
    public SkeletonAnimation? _skeleton;

    private Vector2 _start;
    private bool _joined;

    // Called from OnCreated: the scene's placement is the start of every fight.
    private protected void BossCreated(Action<SkeletonAnimation> completed)
    {
        _start = Transform.Position;
        BossSkeleton.OnGameTime(_skeleton);
        if (_skeleton is not null && !_joined)
        {
            _skeleton.Complete += completed;
            _joined = true;
        }
    }

    // A fresh fight at the start position: levelled stats, full health, lane 2, shown.
    private protected void BossStart(int index, int monsterLevel)
    {
        Transform.Position = _start;
        _mData = Levelled(index, monsterLevel);
        _remainHp = _maxHp = _mData._hp;
        array = SpriteCollector.GetInstance?.GetMonsterSprite(index) ?? SpriteArray.Empty;
        _gLine = 2;
        _mLevel = monsterLevel;
        Ghosts?.Add(this, 2);
        Node.SetActive(true);
        IsBoss = true;
        IsDie = false;
        _hud_Offset = new Vector2(0f, 2f);
    }
}
