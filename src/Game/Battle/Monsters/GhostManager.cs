using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Hud;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Platform;

namespace Game.Battle.Monsters;

/// <summary>
/// The monster manager of one battle (a battle-scene manager): the monster, bomb-monster and boss
/// pools, the lane spawn points and the four lane lists of live monsters. A stage turns into one
/// generator per wave; every frame the generators spawn when due, then each lane is sorted for drawing.
/// </summary>
public sealed class GhostManager : SingleTon<GhostManager>
{
    /// <summary>Room in the monster pool for the summoner boss's minions and the tutorial groups.</summary>
    public const int MINION_RESERVE = 16;

    public const int LANES = 4;

    /// <summary>The three boss objects of a battle scene.</summary>
    public const int BOSS_COUNT = 3;

    /// <summary>Monsters at this x or beyond are still walking in and not on screen.</summary>
    public const float SCREEN_EDGE = 9f;

    /// <summary>Ordinary monsters; also the tutorial monsters and the summoner boss's minions.</summary>
    public readonly List<GMonster> monList = new();
    public int index;

    public GMonster[] bombArray = [];
    public int bombIndex;

    /// <summary>Boss k is element k - 4 (kinds 4, 5, 6); empty until the bosses are in the scene.</summary>
    public GMonster?[] bossMonster = new GMonster?[3];

    /// <summary>Monster bullets, handed out in turn from member 0.</summary>
    public readonly List<MonsterBullet> monsterBullet = new();
    public int bulletIndex;

    /// <summary>HP bars, handed out in turn from member 1.</summary>
    public List<HpBar> hpbars = new();
    public int hpBarIndex;

    /// <summary>Spawn point of each lane: x where its monsters appear, y the lane's height.</summary>
    public Vector2[] GenPoint = new Vector2[LANES];

    public List<MonsterGenerator>? GeneratorArray;
    public List<List<GMonster>>? lineActive;

    /// <summary>Heard with the lane just before a ranged monster is placed in it.</summary>
    public readonly Listeners<Action<int>> onRangeMonster = new();

    /// <summary>Monsters holding a bar, heard by <see cref="HpBarClear"/> until they leave.</summary>
    public readonly Listeners<Action> hpBarOffListeners = new();

    public bool IsTutorial;
    public int line = LANES;
    public float monsterTotalSpeed = 1f;

    /// <summary>The player's battle numbers the monsters read and change; set by the player manager.</summary>
    public IPlayerCombat? player;

    private static readonly Comparison<GMonster> RightmostFirst =
        static (a, b) => b.Transform.Position.X.CompareTo(a.Transform.Position.X);

    // Sweeps walk this copy: a monster that dies during one leaves the lane list being copied.
    private readonly List<GMonster> _sweep = new();
    private readonly List<int> _lanes = new(LANES);

    /// <summary>
    /// Monster-pool size for the tables: the most ordinary monsters any stage or floor makes (so
    /// none need be taken over while alive), plus room for minions and tutorial groups.
    /// </summary>
    public static int MonsterPoolSize(LevelManager? levels, MonsterData? monsters)
    {
        var most = 0;
        if (levels is not null)
        {
            most = Math.Max(Most(levels.levelDataArray, monsters, bombs: false), Most(levels.challengeDataArray, monsters, bombs: false));
        }

        return most + MINION_RESERVE;
    }

    /// <summary>Bomb-monster pool size: the most bomb monsters any stage or floor makes, at least one.</summary>
    public static int BombPoolSize(LevelManager? levels, MonsterData? monsters)
    {
        var most = 0;
        if (levels is not null)
        {
            most = Math.Max(Most(levels.levelDataArray, monsters, bombs: true), Most(levels.challengeDataArray, monsters, bombs: true));
        }

        return Math.Max(most, 1);
    }

    private static int Most(IReadOnlyList<LevelData> rows, MonsterData? monsters, bool bombs)
    {
        var most = 0;
        foreach (var row in rows)
        {
            var sum = 0;
            foreach (var w in row.waves)
            {
                var isBoss = monsters is not null && w.Monster_Index < monsters.stat.Count && monsters.stat[w.Monster_Index].IsBoss;
                var isBomb = w.Monster_Index == MonsterData.BOMB_MONSTER_KIND;
                if (!isBoss && isBomb == bombs)
                {
                    sum += Math.Max(w.TotalMonster(), 0);
                }
            }

            most = Math.Max(most, sum);
        }

        return most;
    }

    /// <summary>Pools and lists are filled; the sweep copy never grows in a battle frame.</summary>
    protected override void OnStarted() => _sweep.Capacity = Math.Max(_sweep.Capacity, monList.Count + bombArray.Length + bossMonster.Length);

    /// <summary>
    /// At the start of a stage or a challenge run (not between floors): every member of every pool
    /// hidden and reset, its tweens and timers ended, so nothing of the last stage walks into this one.
    /// </summary>
    public void ResetEnemies()
    {
        foreach (var m in monList)
        {
            m.ResetMember();
        }

        foreach (var m in bombArray)
        {
            m.ResetMember();
        }

        foreach (var m in bossMonster)
        {
            m?.ResetMember();
        }

        // A won stage's house blast must not land on the next stage.
        Game.Battle.Effects.MageCollector.GetInstance?.ResetBlasts();

        if (lineActive is not null)
        {
            foreach (var lane in lineActive)
            {
                lane.Clear();
            }
        }
    }

    /// <summary>Sets up a stage or challenge floor: one generator per wave, empty lanes, the stage counters.</summary>
    public void LevelSet(LevelData data)
    {
        // Bullets still in flight from the last floor must not land on this one.
        foreach (var b in monsterBullet)
        {
            b.Node.SetActive(false);
        }

        foreach (var m in monList)
        {
            m.Node.SetActive(false);
        }

        MakeLanes();
        var flow = GameFrameWork.GetInstance;
        var monsters = MonsterData.GetInstance;
        GeneratorArray = new List<MonsterGenerator>(data.waves.Count);
        foreach (var wave in data.waves)
        {
            var gen = new MonsterGenerator(wave);
            var isBoss = monsters is not null && wave.Monster_Index >= 0 && wave.Monster_Index < monsters.stat.Count
                && monsters.GetMonsterData(wave.Monster_Index).IsBoss;
            if (flow is not null)
            {
                if (isBoss && wave.TotalMonster() > 0)
                {
                    flow.bossStage = true;
                    flow.makeBoss += wave.TotalMonster();
                }
                else if (!isBoss)
                {
                    flow.makeMonster += wave.TotalMonster();
                }
            }

            GeneratorArray.Add(gen);
        }
    }

    protected override void OnFrame()
    {
        if (GeneratorArray is not { } gens)
        {
            return;
        }

        var dt = TimeManager.GetManageTime();
        for (var i = 0; i < gens.Count; i++)
        {
            if (gens[i].CanMake(dt))
            {
                gens[i].Make(this);
            }
        }

        SortLanes();
    }

    private void SortLanes()
    {
        if (lineActive is null)
        {
            return;
        }

        foreach (var lane in lineActive)
        {
            lane.Sort(RightmostFirst);
            for (var i = 0; i < lane.Count; i++)
            {
                lane[i].SetSortOrder(2 * i);
            }
        }
    }

    /// <summary>An ordinary spawn: full rows of one monster per lane, then the rest in distinct random lanes.</summary>
    public void Generator(int monsterIndex, int monsterLevel, int Pattern, ref bool IsComplete)
    {
        var ranged = MonsterData.GetInstance is { } data && monsterIndex >= 0 && monsterIndex < data.stat.Count
            && data.stat[monsterIndex]._distance > 0f;
        var rows = Pattern / line;
        var rest = Pattern % line;
        var x0 = 0f;
        for (var r = 0; r < rows; r++)
        {
            for (var lane = 0; lane < line; lane++)
            {
                if (ranged)
                {
                    RaiseRange(lane);
                }

                var m = NextMonster();
                m.Transform.Position = new Vector2(x0 + GenPoint[lane].X, GenPoint[lane].Y);
                m.Init(monsterIndex, monsterLevel, lane);
                m.Node.SetActive(true);
            }

            x0 += 1f;
        }

        _lanes.Clear();
        for (var lane = 0; lane < line; lane++)
        {
            _lanes.Add(lane);
        }

        for (var i = 0; i < rest; i++)
        {
            var pick = Engine.Random.Range(0, _lanes.Count);
            var lane = _lanes[pick];
            _lanes.RemoveAt(pick);
            if (ranged)
            {
                RaiseRange(lane);
            }

            var m = NextMonster();
            m.Transform.Position = new Vector2(x0 + GenPoint[lane].X, GenPoint[lane].Y);
            m.Init(monsterIndex, monsterLevel, lane);
            m.TimeWait(0.5f);
        }

        IsComplete = true;
    }

    /// <summary>A boss spawn, once every ordinary monster made so far is gone.</summary>
    public void BossGenerator(int index, int level, ref bool IsComplete)
    {
        var flow = GameFrameWork.GetInstance;
        if (flow is not null && flow.killMonster < flow.makeMonster)
        {
            IsComplete = false;
            return;
        }

        var slot = index - MonsterData.FIRST_BOSS_KIND;
        var boss = slot >= 0 && slot < bossMonster.Length ? bossMonster[slot] : null;
        if (boss is null)
        {
            // Without its object the boss could never be killed and the stage never won.
            Log.Error("boss kind " + index.ToString(CultureInfo.InvariantCulture) + " has no boss object; counted as killed");
            if (flow is not null)
            {
                flow.killBoss++;
            }
        }
        else
        {
            boss.Init(index, level, 2);
        }

        HudTextManager.GetInstance?.StatePush(UIStringData.GetString(815, true), UIStringData.GetString(816, true), 1f, 1f);
        flow?.LockWeapon(true);
        IsComplete = true;
    }

    /// <summary>A bomb monster in a random lane, starting at that lane's spawn point.</summary>
    public void BombUnitGenerator(int index, int level, ref bool IsComplete)
    {
        if (bombArray.Length == 0)
        {
            Log.Error("the bomb-monster pool is empty; the spawn is skipped");
            IsComplete = true;
            return;
        }

        var lane = Engine.Random.Range(0, LANES);
        var m = bombArray[bombIndex % bombArray.Length];
        bombIndex++;
        TakeOver(m);

        // Where it last disappeared would put it anywhere on the field, even in another lane's house.
        m.Transform.Position = GenPoint[lane];
        m.Init(index, level, lane);
        IsComplete = true;
    }

    /// <summary>One scripted tutorial monster at <paramref name="xPos"/> in a lane.</summary>
    public void TutoGener(int monsterIndex, int monsterLevel, int line, float xPos)
    {
        if (GameFrameWork.GetInstance is { } flow)
        {
            flow.makeMonster++;
        }

        if (lineActive is null)
        {
            MakeLanes();
        }

        var m = NextMonster();
        m.Transform.Position = new Vector2(xPos, GenPoint[line].Y);
        m.Init(monsterIndex, monsterLevel, line);
        m.Node.SetActive(true);
        Log.Debug("Make Ghost");
    }

    /// <summary>Enters a monster into a lane list (once) and counts it as made.</summary>
    public void Add(GMonster subject, int line)
    {
        if (lineActive is null)
        {
            MakeLanes();
        }

        var lane = lineActive![line];
        if (lane.Contains(subject))
        {
            return;
        }

        lane.Add(subject);
        subject.InLane = true;
        if (GameFrameWork.GetInstance is { } flow)
        {
            flow.nowMake++;
        }
    }

    /// <summary>Takes a monster out of its lane list and counts it as gone; a monster not in it is ignored.</summary>
    public void Remove(GMonster subject, int line)
    {
        if (lineActive is null || line < 0 || line >= lineActive.Count || !lineActive[line].Remove(subject))
        {
            return;
        }

        subject.InLane = false;
        GameFrameWork.GetInstance?.KillMonster();
    }

    /// <summary>The monsters on screen (x below 9), lane 0 first; a new array.</summary>
    public GMonster[] GetListActiveMonster()
    {
        var found = new List<GMonster>();
        FillActiveMonsters(found);
        return [.. found];
    }

    /// <summary>
    /// The same monsters into a list the caller keeps, cleared first, so a battle frame allocates
    /// nothing; only shown, living ones (a minion hidden after its strike stays in its lane list).
    /// </summary>
    public void FillActiveMonsters(List<GMonster> into)
    {
        into.Clear();
        if (lineActive is null)
        {
            return;
        }

        foreach (var lane in lineActive)
        {
            foreach (var m in lane)
            {
                if (m.Transform.Position.X < SCREEN_EDGE && !m.IsDie && m.Node.ActiveInHierarchy)
                {
                    into.Add(m);
                }
            }
        }
    }

    /// <summary>
    /// The next free HP bar of the pool, shown. A bar still following a monster is never taken over
    /// (it would then follow another one): with every bar in use there is none, and the monster shows no bar.
    /// </summary>
    public HpBar? GetHpBar()
    {
        for (var tried = 0; tried < hpbars.Count; tried++)
        {
            hpBarIndex = hpBarIndex == int.MaxValue ? 0 : hpBarIndex + 1;
            var bar = hpbars[hpBarIndex % hpbars.Count];
            if (!bar.Node.ActiveSelf)
            {
                bar.Node.SetActive(true);
                return bar;
            }
        }

        return null;
    }

    /// <summary>HP bars and floating numbers: one for every monster, bomb monster and boss that can be in play at once.</summary>
    public static int HudPoolSize(LevelManager? levels, MonsterData? monsters) =>
        MonsterPoolSize(levels, monsters) + BombPoolSize(levels, monsters) + BOSS_COUNT;

    /// <summary>Every HP bar hidden; monsters holding one forget it.</summary>
    public void HpBarClear()
    {
        foreach (var bar in hpbars)
        {
            bar.Node.SetActive(false);
        }

        try
        {
            hpBarOffListeners.Invoke(0, static (l, _) => l());
        }
        catch (Exception e)
        {
            Log.Debug("HP bar clear: " + e.Message);
        }
    }

    /// <summary>An arc bullet from <paramref name="call"/> at <paramref name="target"/>.</summary>
    public void Shoot(Transform call, Transform? target, float damage, bool IsBoss, int spriteIndex, string soundKey, string effectKey)
    {
        if (NextBullet(call, target) is { } bullet)
        {
            bullet.Shoot(call, target!, damage, IsBoss, spriteIndex);
            bullet.SetEffect(effectKey);
            bullet.SetSfx(soundKey);
        }
    }

    /// <summary>A straight bullet from <paramref name="call"/> at <paramref name="target"/>.</summary>
    public void Straight(Transform call, Transform? target, float damage, bool IsBoss, int spriteIndex, float scale, string soundKey, string effectKey)
    {
        if (NextBullet(call, target) is { } bullet)
        {
            bullet.Straight(call, target!, damage, IsBoss, spriteIndex, scale);
            bullet.SetEffect(effectKey);
            bullet.SetSfx(soundKey);
        }
    }

    /// <summary>Shots fired with no target (no ally attack point): not fired, logged.</summary>
    public int MissedShots { get; private set; }

    // The next bullet of the pool at the shooter, shown; none without a target or a pool.
    private MonsterBullet? NextBullet(Transform call, Transform? target)
    {
        if (target is null)
        {
            MissedShots++;
            Log.Warning("a monster shot has no target (no ally attack point in its lane); it is not fired");
            return null;
        }

        if (monsterBullet.Count == 0)
        {
            Log.Error("the monster-bullet pool is empty; the shot is not fired");
            return null;
        }

        var bullet = monsterBullet[bulletIndex % monsterBullet.Count];
        bulletIndex = bulletIndex == int.MaxValue ? 0 : bulletIndex + 1;
        bullet.Transform.Position = call.Position;
        bullet.Node.SetActive(true);
        return bullet;
    }

    /// <summary>Pushes every monster of the lanes back (the revive uses 4); an error ends the sweep.</summary>
    public void KnockBack(float knockBackDistance)
    {
        try
        {
            foreach (var m in CopyLanes())
            {
                m.KnockBack(knockBackDistance);
            }
        }
        catch (Exception e)
        {
            Log.Error("knock-back sweep stopped: " + e);
        }
    }

    /// <summary>Pushes every monster of the lanes back and hits it; an error ends the sweep.</summary>
    public void KnockBack(float knockBackDistance, double damage)
    {
        try
        {
            foreach (var m in CopyLanes())
            {
                Messages.Send(m.Node, BattleMessages.KNOCK_BACK, knockBackDistance, required: true);
                Messages.Send(m.Node, GMonster.HIT_METHOD, (float)damage, required: true);
            }
        }
        catch (Exception e)
        {
            Log.Error("knock-back sweep stopped: " + e);
        }
    }

    /// <summary>"Die" to every monster of the lanes, then to every boss in play.</summary>
    public void AllKillMonster()
    {
        foreach (var m in CopyLanes())
        {
            Messages.Send(m.Node, BattleMessages.DIE, null, required: true);
        }

        foreach (var boss in bossMonster)
        {
            // A boss not in play is hidden and could not receive it.
            if (boss is not null && boss.Node.ActiveInHierarchy)
            {
                Messages.Send(boss.Node, BattleMessages.DIE, null, required: true);
            }
        }
    }

    /// <summary>
    /// The next free member of the monster pool (hidden, in no lane list), untouched, for the
    /// summoner boss; none when every member is in play. A live monster is never taken over for a
    /// minion: it would leave its lane uncounted and the stage could never be won.
    /// </summary>
    public GMonster? Summon()
    {
        for (var tried = 0; tried < monList.Count; tried++)
        {
            var m = monList[index % monList.Count];
            index = index == int.MaxValue ? 0 : index + 1;
            if (!m.InLane && !m.Node.ActiveSelf)
            {
                return m;
            }
        }

        Log.Warning("no free monster for a minion; the summon is skipped");
        return null;
    }

    /// <summary>Every minion of the monster pool dies, shown or not.</summary>
    public void DisposeSummon()
    {
        // The pool itself never changes in a battle, so it is walked as it is; the sweep copy may be
        // in use by a sweep whose "Die" brought the summoner down.
        for (var i = 0; i < monList.Count; i++)
        {
            monList[i].SummonDispose();
        }
    }

    /// <summary>How many monsters listen for ranged placements.</summary>
    internal int RangeListenerCount => onRangeMonster.Count;

    public void SlowMonster(float f) => monsterTotalSpeed = f;

    public void SetTuto(bool IsTuto) => IsTutorial = IsTuto;

    private List<GMonster> CopyLanes()
    {
        _sweep.Clear();
        if (lineActive is not null)
        {
            foreach (var lane in lineActive)
            {
                _sweep.AddRange(lane);
            }
        }

        return _sweep;
    }

    private void MakeLanes()
    {
        if (lineActive is null)
        {
            lineActive = new List<List<GMonster>>(LANES);
            for (var i = 0; i < LANES; i++)
            {
                lineActive.Add(new List<GMonster>(Math.Max(monList.Count, 4)));
            }

            return;
        }

        // Reused rather than replaced: a stage start must not allocate lane lists anew.
        foreach (var l in lineActive)
        {
            foreach (var m in l)
            {
                m.InLane = false;
            }

            l.Clear();
        }
    }

    private GMonster NextMonster()
    {
        var m = monList[index % monList.Count];
        index++;
        TakeOver(m);
        return m;
    }

    // A pool smaller than the monsters in play takes over its oldest member; it is counted as gone
    // first, or the stage could never reach its kill count.
    private void TakeOver(GMonster m)
    {
        if (!m.InLane)
        {
            return;
        }

        Log.Warning("monster pool too small: " + m.Node.Name + " is taken over while in lane "
            + m._gLine.ToString(CultureInfo.InvariantCulture) + "; it counts as gone");
        Remove(m, m._gLine);
    }

    private void RaiseRange(int lane)
    {
        try
        {
            onRangeMonster.Invoke(lane, static (l, a) => l(a));
        }
        catch (Exception e)
        {
            Log.Debug("ranged placement event: " + e.Message);
        }
    }
}
