using Game.Battle.Hud;
using Game.Battle.Modes;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Game.Foundation.Widgets;
using Game.Loadout.Friends;
using Game.Progression.Achievements;
using Game.Progression.Auto;
using Game.Progression.Collection;
using Game.Progression.Ranking;
using Platform;
using Platform.UI;

namespace Game.Battle.Flow;

/// <summary>
/// The conductor of one battle (a battle-scene manager, fresh with every entry): the three starts,
/// the stage task that waits for the stage to be cleared, the wins with their rewards, the loss,
/// the result popup's buttons and the two scripted tutorial battles.
/// </summary>
public sealed class GameFrameWork : SingleTon<GameFrameWork>
{
    public const int NORMAL_STAGE_INDEX = 22;
    public const int HARD_STAGE_INDEX = 23;
    public const int FLOOR_CLEARED_INDEX = 814;

    /// <summary>Real seconds between a win's popup and its continuation.</summary>
    public const float CONTINUE_SECONDS = 2f;

    public const int FRIEND_LANES = 4;

    /// <summary>World units a revive pushes every monster back.</summary>
    public const float REVIVE_KNOCK_BACK = 4f;

    /// <summary>Non-boss monsters planned for the current stage or floor.</summary>
    public int makeMonster;

    /// <summary>Bosses planned (a running total over a challenge run).</summary>
    public int makeBoss;

    /// <summary>Bosses killed (a running total over a challenge run).</summary>
    public int killBoss;

    /// <summary>The current stage or floor has a boss wave.</summary>
    public bool bossStage;

    /// <summary>Monsters that have left the lanes: killed, or spent on an ally house.</summary>
    public int killMonster;

    /// <summary>Monsters that have entered a lane so far.</summary>
    public int nowMake;

    public int g_currentStage;
    public int g_challengeStage;
    public int g_challengeStart;
    public GameResultPopup? _resultUI;

    /// <summary>Gold paid for a win; set at stage start.</summary>
    public BigInt _rewardGold;

    public Button? btn;
    public GPlayer? _gPlayer;
    public GaugeBar?[] _friednBar = new GaugeBar?[FRIEND_LANES];
    public Button?[] _friednSkillButton = new Button?[FRIEND_LANES];
    public EGameMode g_CurrentMODE;
    public LevelData[] challengeData = [];
    public Swipe? swipe;
    public PlayerUpDown? _pud;

    private readonly Func<bool> _isChallenge;

    public GameFrameWork() => _isChallenge = () => g_CurrentMODE == EGameMode.CHALLENGE;
    public Node?[] tutotarget = new Node?[5];
    public bool IsTrain;
    public int reviveTime;

    /// <summary>Raised on a first-time clear; a failing subscriber does not stop the win.</summary>
    public event Action? onClear;

    // Every start and every floor change opens a new stage; a stage is settled (won) at most once.
    private int _stage;
    private int _settledStage = -1;
    private TaskHandle _stageTask;
    private TaskHandle _continuation;
    private bool _playerDead;

    /// <summary>True while the player lies dead: the stage waits and cannot be won.</summary>
    public bool PlayerDead => _playerDead;

    /// <summary>True from a win until the next start (the popup shows the win).</summary>
    public bool Settled => _settledStage == _stage;

    protected override void OnStarted()
    {
        btn?.SceneListeners.Add(GoMain);
        for (var i = 0; i < _friednSkillButton.Length; i++)
        {
            var lane = i;
            _friednSkillButton[i]?.SceneListeners.Add(() => FriendManager.GetInstance?.UseFriendSkillUse(lane));
        }
    }

    protected override void OnFrame()
    {
#if DEVELOPER
        // Developer shortcut: the digit 0 wins the running battle.
        if (Input.KeyDown(Platform.Backend.Key.D0) && !_playerDead)
        {
            if (g_CurrentMODE == EGameMode.CHALLENGE)
            {
                NextChallenge();
            }
            else
            {
                PlayerWin();
            }
        }
#endif
    }

    /// <summary>A normal stage; a stage past the table plays the last one.</summary>
    public void GameStart(int level)
    {
        StopAllTasks();
        _continuation = default;
        OpenStage();
        killMonster = makeMonster = makeBoss = nowMake = killBoss = reviveTime = 0;
        g_currentStage = ClampStage(level);
        GameUIManager.GetInstance?.SetWaveBar(0f);

        var tutorial = TutorialIsReady();
        if (tutorial && !IsCompleteTuto(1))
        {
            FirstFightTutorial(level);
        }
        else if (tutorial && IsCompleteTuto(4) && !IsCompleteTuto(5) && g_currentStage == 4)
        {
            WeaponTutorial(level);
        }
        else
        {
            SetMonsterSpeed(1f);
            g_CurrentMODE = EGameMode.NORMAL;
            GameModeUI.GetInstance?.BackGround();
            swipe?.ConRayCast(true);
            bossStage = false;
            LevelManager.GetInstance?.GameStart(g_currentStage);
            SetUpPlayerSide();
            _stageTask = StartTask(StageTask(_stage, challenge: false));
        }

        LockWeapon(g_currentStage < 4);
        AutoManager.GetInstance?.OnOffAuto(g_currentStage > 4);
        SetCaption(g_currentStage, NORMAL_STAGE_INDEX);
        HidePopup();
    }

    /// <summary>A training replay: keeps the mode and the revive count, skips the tutorials.</summary>
    public void TrainStart(int level)
    {
        IsTrain = true;
        SetMonsterSpeed(1f);
        Engine.Tasks.Stop(_stageTask);
        Engine.Tasks.Stop(_continuation);
        OpenStage();
        HidePopup();
        g_currentStage = ClampStage(level);
        GameModeUI.GetInstance?.BackGround();
        swipe?.ConRayCast(true);
        killMonster = nowMake = makeBoss = makeMonster = killBoss = 0;
        bossStage = false;
        GameUIManager.GetInstance?.SetWaveBar(0f);
        LevelManager.GetInstance?.GameStart(g_currentStage);
        SetUpPlayerSide();
        SetCaption(g_currentStage, NORMAL_STAGE_INDEX);
        _stageTask = StartTask(StageTask(_stage, challenge: false));
        LockWeapon(g_currentStage < 4);
        AutoManager.GetInstance?.OnOffAuto(g_currentStage > 4);
    }

    /// <summary>A challenge run of five floors from floor <paramref name="level"/>, special bombs free.</summary>
    public void ChallengeStart(int level)
    {
        Engine.Tasks.Stop(_stageTask);
        Engine.Tasks.Stop(_continuation);
        OpenStage();
        reviveTime = 0;
        GameUIManager.GetInstance?.SetWaveBar(0f);
        g_CurrentMODE = EGameMode.CHALLENGE;
        SetMonsterSpeed(1f);
        HidePopup();
        GameModeUI.GetInstance?.BackGround();
        g_challengeStage = g_challengeStart = level;
        killMonster = nowMake = makeBoss = makeMonster = killBoss = 0;
        bossStage = false;
        _rewardGold = default;
        challengeData = LevelManager.GetInstance?.GetChallengeRange(level) ?? [];

        // A new run: nothing of the last one may walk into it (floors of one run keep their field).
        GhostManager.GetInstance?.ResetEnemies();
        SetFloor();
        SetUpPlayerSide();
        SetCaption(g_challengeStage, HARD_STAGE_INDEX);

        // A run that follows a boss-locked run must not start locked.
        LockWeapon(false);
        _stageTask = StartTask(StageTask(_stage, challenge: true));
    }

    /// <summary>One monster has left its lane.</summary>
    public void KillMonster()
    {
        killMonster++;
        AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.KILL, 1);
        GameUIManager.GetInstance?.SetWaveBar(WaveShare());
    }

    public void KillBoss() => killBoss++;

    /// <summary>The share of planned monsters that have appeared; a stage with none planned shows full.</summary>
    public float WaveShare() => makeMonster <= 0 ? 1f : Math.Clamp((float)nowMake / makeMonster, 0f, 1f);

    /// <summary>The win of a normal or training stage; a stage is won at most once.</summary>
    public void PlayerWin()
    {
        if (!Settle())
        {
            return;
        }

        var stat = PlayerStat.GetInstance;
        var player = PlayerManager.GetInstance;
        var goldBonus = player?._goldBonus ?? 1f;
        var gems = 0;

        // The gold, the gems, the best stage and its mission steps are one saved change: a kill
        // between them must not keep the gold and lose the stage (and pay the first-clear gem again).
        SaveManager.Settle("stage win", () =>
        {
            stat?.GetMoney(new BigInt(_rewardGold) * goldBonus);
            if (stat is not null && stat.g_BestStage == g_currentStage)
            {
                gems = 1;
                var gemDrop = (player?._gem_Drop ?? 0f) + (FriendManager.GetInstance?.GetBonus((int)FriendType.GOLD, 2) ?? 0f);
                if (Engine.Random.Value() < gemDrop)
                {
                    gems = 2;
                }

                RaiseClear();
                stat.GetGem(gems);
                stat.ClearStage(g_currentStage);
                stat.BestStage();
                RankingManager.GetInstance?.UploadScore(RankingManager.ERankMode.NORMAL, g_currentStage);
            }
        });

        TimeManager.GetInstance?.GameWinPasue();
        var gemText = gems switch
        {
            0 => string.Empty,
            1 => "1",
            _ => "1 + 1",
        };

        var isAuto = IsAutoPlay() || !IsCompleteTuto(4);
        ShowPopup();
        _resultUI?.GameWin(_rewardGold.ToString(), gemText, isAuto);
        if (isAuto)
        {
            _continuation = StartTask(AfterWin(_stage));
        }
    }

    /// <summary>A challenge floor is cleared: the next floor, or the run's end every fifth floor.</summary>
    public void NextChallenge()
    {
        if (!Settle())
        {
            return;
        }

        g_challengeStage++;
        HudTextManager.GetInstance?.StatePush(
            UIStringData.GetString(FLOOR_CLEARED_INDEX).Replace("#amount1", Number(g_challengeStage), StringComparison.Ordinal),
            string.Empty,
            1f,
            1f);
        if (g_challengeStage % LevelManager.CHALLENGE_RUN == 0)
        {
            ChallengeSuccess();
            return;
        }

        SetCaption(g_challengeStage, HARD_STAGE_INDEX);
        SaveManager.Settle("challenge floor", () => PlayerStat.GetInstance?.ClearChallenge(g_challengeStage));
        killMonster = makeMonster = nowMake = 0;
        bossStage = false;

        // A new floor: the last floor's task is gone and this one may be settled once.
        Engine.Tasks.Stop(_stageTask);
        OpenStage();
        SetFloor();
        RankingManager.GetInstance?.UploadScore(RankingManager.ERankMode.HARD, g_challengeStage);
        _stageTask = StartTask(StageTask(_stage, challenge: true));
    }

    /// <summary>A run of five floors is complete; the first time it pays 2 tokens and 10 gems.</summary>
    public void ChallengeSuccess()
    {
        var token = "0";
        var gem = 0;
        var stat = PlayerStat.GetInstance;
        if (stat is not null && stat.g_ChallengeStage < g_challengeStage)
        {
            SaveManager.Settle("challenge run", () =>
            {
                stat.ClearChallenge(g_challengeStage);
                RaiseClear();
                Game.Battle.Modes.ChallengeUIMaker.GetInstance?.ReleaseLevel(stat.g_ChallengeStage / Game.Battle.Modes.ChallengeUIMaker.RUN);
                CollectionManager.GetInstance?.ProcessRelease(stat.g_ChallengeStage / CollectionManager.FLOORS_PER_RUN);
                stat.GetToken(2);
                stat.GetGem(10);
                RankingManager.GetInstance?.UploadScore(RankingManager.ERankMode.HARD, g_challengeStage);
            });
            token = "2";
            gem = 10;
        }

        TimeManager.GetInstance?.GameWinPasue();
        ShowPopup();
        _resultUI?.ChallengWin(token, gem);
        _continuation = StartTask(ReturnAfterRun(_stage));
    }

    /// <summary>The player's hit points reached zero: the lose view with the revive price.</summary>
    public void PlayerDie()
    {
        _playerDead = true;
        TimeManager.GetInstance?.GameLosePasue();
        ShowPopup();
        _resultUI?.GameOver(RevivePrice);
    }

    /// <summary>The gems the next revive costs: 3, then 5, 7, ...</summary>
    public int RevivePrice => (reviveTime * 2) + 3;

    /// <summary>Buys a revive; nothing happens unless the gems were actually spent.</summary>
    public void Revive()
    {
        var stat = PlayerStat.GetInstance;
        var price = RevivePrice;
        if (!_playerDead || stat is null || stat.Gem < price)
        {
            return;
        }

        var before = stat.Gem;
        SaveManager.Settle("revive", () => stat.SpendGem(price));
        if (stat.Gem != before - price)
        {
            return;
        }

        ClearField();
        TimeManager.GetInstance?.UnPauseTime();
        HidePopup();
        GhostManager.GetInstance?.KnockBack(REVIVE_KNOCK_BACK);
        PlayerManager.GetInstance?.Revive();
        _playerDead = false;
        reviveTime++;
    }

    public void Restart()
    {
        ClearField();
        TimeManager.GetInstance?.UnPauseTime();
        if (g_CurrentMODE == EGameMode.CHALLENGE)
        {
            ChallengeStart(g_challengeStart);
        }
        else
        {
            GameStart(g_currentStage);
        }
    }

    public void GoNext()
    {
        ClearField();
        TimeManager.GetInstance?.UnPauseTime();
        if (IsTrain)
        {
            TrainStart(g_currentStage);
        }
        else if (g_CurrentMODE == EGameMode.NORMAL)
        {
            GameStart(PlayerStat.GetInstance?.g_BestStage ?? 0);
        }
    }

    public void GoMain()
    {
        Engine.Tasks.Stop(_stageTask);
        Engine.Tasks.Stop(_continuation);
        MSceneManager.GetInstance?.GoMain();
    }

    /// <summary>Locks or frees the special bombs.</summary>
    public void LockWeapon(bool isLock)
    {
        _gPlayer?.LockWeapon(isLock);
        swipe?.DisableBtn(isLock);
        WeaponLocked = isLock;
    }

    /// <summary>The special bombs are locked (what the last <see cref="LockWeapon"/> said).</summary>
    public bool WeaponLocked { get; private set; }

    /// <summary>Adds a share of gold, in the saved form of big numbers, to the stage's pay.</summary>
    public void AddGold(string gold)
    {
        if (BigInt.TryParse(gold, out var amount))
        {
            _rewardGold = new BigInt(_rewardGold) + amount;
        }
        else
        {
            Log.Warning("AddGold: not a gold amount: " + gold);
        }
    }

#if DEVELOPER
    public void GoLevel(int i) => PlayerStat.GetInstance?.SetStage(Number(i));

    public void GoLevel(string i) => PlayerStat.GetInstance?.SetStage(i);
#endif

    private IEnumerator<Wait> StageTask(int stage, bool challenge)
    {
        AutoManager.GetInstance?.Init();
        // The player's death holds the stage: the last monster's strike that kills loses it.
        yield return Wait.Until(() => killMonster >= makeMonster && !_playerDead);
        if (bossStage)
        {
            yield return Wait.Until(() => killBoss >= makeBoss && !_playerDead);
        }

        if (stage != _stage)
        {
            yield break;
        }

        if (challenge)
        {
            NextChallenge();
        }
        else
        {
            PlayerWin();
        }
    }

    private IEnumerator<Wait> AfterWin(int stage)
    {
        yield return Wait.RealSeconds(CONTINUE_SECONDS);
        if (stage != _stage || !IsLive())
        {
            yield break;
        }

        if (IsCompleteTuto(4))
        {
            if (IsTrain)
            {
                TrainStart(g_currentStage);
            }
            else
            {
                GameStart(PlayerStat.GetInstance?.g_BestStage ?? 0);
            }

            TimeManager.GetInstance?.UnPauseTime();
        }
        else
        {
            GoMain();
            TimeManager.GetInstance?.UnPauseTime();
        }
    }

    private IEnumerator<Wait> ReturnAfterRun(int stage)
    {
        yield return Wait.RealSeconds(CONTINUE_SECONDS);
        if (stage == _stage && IsLive())
        {
            GoMain();
        }
    }

    // A continuation of a battle that is being left, or of a scene that is not the live one, does nothing.
    private bool IsLive() =>
        !Destroyed && !Scene.Unloading && ReferenceEquals(GetInstance, this)
        && (MSceneManager.GetInstance is not { } flow || flow.State == MSceneManager.FlowState.InBattle);

    private void OpenStage()
    {
        _stage++;
        _playerDead = false;
    }

    private bool Settle()
    {
        if (_settledStage == _stage)
        {
            return false;
        }

        _settledStage = _stage;
        Engine.Tasks.Stop(_stageTask);
        return true;
    }

    private void SetFloor()
    {
        if (challengeData.Length == 0)
        {
            return;
        }

        var floor = challengeData[g_challengeStage % LevelManager.CHALLENGE_RUN];
        GhostManager.GetInstance?.LevelSet(floor);
    }

    private void SetUpPlayerSide()
    {
        var allies = FriendManager.GetInstance;
        allies?.ActiveFriend();
        PlayerManager.GetInstance?.Init();

        // A challenge run keeps the scene's sweep of the player between the lanes.
        if (_pud is not null && g_CurrentMODE != EGameMode.CHALLENGE)
        {
            _pud.Enabled = false;
        }

        if (_gPlayer is { } player)
        {
            foreach (var clone in player.dummys)
            {
                clone.IsChallenge ??= _isChallenge;
            }
        }

        _gPlayer?.Init();
        for (var i = 0; i < FRIEND_LANES; i++)
        {
            allies?.houseArray[i]?.SetAmountUI(_friednBar[i]);
        }
    }

    private static int ClampStage(int level)
    {
        var count = LevelManager.GetInstance?.levelDataArray.Count ?? 0;
        if (count == 0)
        {
            return Math.Max(level, 0);
        }

        return Math.Clamp(level, 0, count - 1);
    }

    private void SetCaption(int level, int suffix) =>
        GameUIManager.GetInstance?.SetStageText(Number(level + 1) + UIStringData.GetString(suffix));

    private void ShowPopup() => _resultUI?.Node.SetActive(true);

    private void HidePopup() => _resultUI?.Node.SetActive(false);

    private static void ClearField()
    {
        GhostManager.GetInstance?.HpBarClear();
        BulletManager.GetInstance?.Clear();
    }

    private void RaiseClear()
    {
        foreach (var handler in onClear?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Warning("a clear subscriber failed: " + e.Message);
            }
        }
    }

    private void SetToggle(AttackType bomb)
    {
        if (swipe is not null && (int)bomb < swipe.buttons.Length)
        {
            swipe.buttons[(int)bomb].IsOn = true;
        }
    }

    private static void SetMonsterSpeed(float factor)
    {
        if (GhostManager.GetInstance is { } ghosts)
        {
            ghosts.monsterTotalSpeed = factor;
        }
    }

    private static bool IsAutoPlay() => AutoManager.GetInstance is { IsAuto: true };

    private static bool TutorialIsReady() => TutorialManager.GetInstance is not null;

    // Without a tutorial manager nothing waits for a tutorial.
    private static bool IsCompleteTuto(int index) => TutorialManager.GetInstance?.IsCompleteTuto(index) ?? true;

    /// <summary>The first fight: one monster, the arrow on the attack, the ordinary start once it is gone.</summary>
    private void FirstFightTutorial(int level)
    {
        var tuto = TutorialManager.GetInstance!;
        tuto.StartTuto(1);
        SetUpPlayerSide();
        LevelManager.GetInstance?.TutoLevel(0);
        if (tutotarget[0] is { } target)
        {
            tuto._tutorialUI?.ArrowTarget(target);
        }

        tuto.StartTutoCorutine(
            () => killMonster > 0 || !IsLive(),
            () =>
            {
                tuto.NextTell();
                tuto.WaitTarget();
            },
            () =>
            {
                if (!IsLive())
                {
                    // The battle was left mid-lesson: the step must not hold the clock.
                    tuto.TargetComplete();
                    tuto.OffUI(false);
                    return;
                }

                tuto.CallBackComplete();
                tuto.CompleteTuto(1);
                GameStart(level);
            });
    }

    /// <summary>The weapon lesson at stage index 4: multi, piercing and fire bombs, one lesson after another.</summary>
    private void WeaponTutorial(int level)
    {
        var tuto = TutorialManager.GetInstance!;
        tuto.StartTuto(5, () =>
        {
            if (IsLive())
            {
                GameStart(level);
            }
        });
        SetUpPlayerSide();
        PlayerManager.GetInstance?.TutoSet(999, 999, 999, 10, 10, 4f, 2f);
        swipe?.ConRayCast(false);
        SetMonsterSpeed(0f);
        GhostManager.GetInstance?.SetTuto(true);
        Lesson(tuto, 3, 2, 2, AttackType.MULTI, () =>
            Lesson(tuto, 5, 3, 3, AttackType.INFINITE, () =>
                Lesson(tuto, 7, 4, 4, AttackType.FIRE, () =>
                {
                    tuto.CallBackComplete();
                    tuto.CompleteTuto(5);
                    GhostManager.GetInstance?.SetTuto(false);
                    SetToggle(AttackType.NORMAL);
                }, first: false, fire: true), first: false, fire: false), first: true, fire: false);
    }

    // One lesson: wait for the tutorial's step, an arrow on the bomb's toggle, its monsters on a touch, then wait for them to go.
    private void Lesson(TutorialManager tuto, int index, int target, int placement, AttackType bomb, Action next, bool first, bool fire)
    {
        if (!first)
        {
            makeMonster = 0;
            killMonster = 0;
        }

        if (fire)
        {
            // Fire keeps burning while game time is held.
            tuto.SetTimeIndepent(true);
        }

        tuto.StartTutoCorutine(
            () => tuto.GetCurrentIndex() == index || !IsLive(),
            null,
            () =>
            {
                if (!IsLive() || tutotarget[target] is not { } arrowAt)
                {
                    return;
                }

                tuto._tutorialUI?.ArrowTarget(arrowAt, () =>
                {
                    LevelManager.GetInstance?.TutoLevel(placement);
                    SetToggle(bomb);
                });
            });
        tuto.StartTutoCorutine(
            () => (makeMonster != 0 && makeMonster == killMonster) || !IsLive(),
            null,
            () =>
            {
                if (!IsLive())
                {
                    return;
                }

                tuto.NextTell();
                next();
            });
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
