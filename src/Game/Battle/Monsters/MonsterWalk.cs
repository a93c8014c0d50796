using System.Numerics;

namespace Game.Battle.Monsters;

/// <summary>Walking down the lane and the knock-back jump, which holds the walk until the monster lands.</summary>
public sealed class MonsterWalk
{
    private readonly GMonster _m;
    private readonly Action _toRight;
    private readonly Action _toSt;

    public MonsterWalk(GMonster monster)
    {
        _m = monster;
        _toRight = monster.ToRight;
        _toSt = monster.ToSt;
    }

    /// <summary>One step to the left at the monster's speed, the lanes' speed factor and its slow.</summary>
    public void Step(float dt)
    {
        var speed = GhostManager.GetInstance?.monsterTotalSpeed ?? 1f;
        var p = _m.Transform.Position;
        p.X -= dt * _m._mData._speed * speed * _m.hitSpeed;
        _m.Transform.Position = p;
    }

    /// <summary>A jump back by the distance at the lane's height; interrupts the house attack's first tilt.</summary>
    public void KnockBack(float distance)
    {
        if (_m.IsTweenSet)
        {
            _m.tween.Kill();
            _m.IsAttack = false;
        }

        var t = _m.Transform;
        var y = GMonster.LaneHeight(_m._gLine);
        var jump = _m.Engine.Tweens.Jump(t, new Vector2(t.Position.X + distance, y), y + 1f, 1, GMonster.KNOCK_TIME)
            .OnStart(_toRight)
            .OnComplete(_toSt);
        _m.SetTween(jump);
    }

    public void TurnBack() => _m.Rotation(-90f, GMonster.KNOCK_TIME);

    public void Land()
    {
        _m.Rotation(0f, GMonster.TILT_TIME);
        _m.tween = default;
        _m.ClearTween();
    }
}
