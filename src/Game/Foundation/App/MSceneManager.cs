using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Game.Progression.Achievements;
using Game.Progression.Attendance;
using Game.Progression.Collection;
using Game.Progression.Mail;
using Game.Progression.Towns;
using Platform;

namespace Game.Foundation.App;

/// <summary>
/// Moves the player between the main screen and a battle: loads the battle scene "Game" over the
/// main scene and starts its battle, and unloads it on the way back; saves on both sides, starts the
/// tutorial due on return and refreshes the main screen's badges.
/// </summary>
public sealed class MSceneManager : SingleTon<MSceneManager>
{
    public const string BATTLE_SCENE = TimeManager.BattleSceneName;
    public const int TRAINING_STEP_BACK = 5;

    /// <summary>Where the flow stands; an entry is taken only on the main screen, a return only in a battle.</summary>
    public enum FlowState
    {
        Main,
        Loading,
        InBattle,
        Leaving,
    }

    /// <summary>The root of the main screen's menus, hidden during a battle.</summary>
    public Node? _mainUI;

    /// <summary>The main screen's other panels (the hard-mode panel); hidden during a battle like it.</summary>
    public Node?[] _otherPanels = [];

    /// <summary>Screens a battle can start from (the challenge tower): shut when it starts, not brought back.</summary>
    public Node?[] _shutByBattle = [];

    // Which of the main screen's panels showed when the battle began: the same ones come back.
    private readonly List<Node> _shownBeforeBattle = [];

    /// <summary>Builds the battle scene for a mode; the main scene sets it.</summary>
    public Action<Scene, EGameMode>? battleBuilder;

    public FlowState State { get; private set; } = FlowState.Main;

    public void Init() => Alarm();

    /// <summary>Refreshes the main screen's badge marks.</summary>
    public void Alarm()
    {
        MailManager.GetInstance?.ConfirmAlarm();
        AttendManager.GetInstance?.Alarm();
        AchieveManager.GetInstance?.ConfirmAlarm();
        TownManager.GetInstance?.ConfirmAlarm();
        CollectionManager.GetInstance?.ConfirmAlarm();
    }

    /// <summary>A normal stage at the best stage. Bound to the start button.</summary>
    public void CurrentLoad() =>
        Enter(EGameMode.NORMAL, "Normal", static f => f.GameStart(PlayerStat.GetInstance?.g_BestStage ?? 0));

    /// <summary>A training stage five below the best, never below the first. Bound to the training button.</summary>
    public void PreviousLoad() =>
        Enter(EGameMode.NORMAL, "Normal", static f => f.TrainStart(TrainingLevel(PlayerStat.GetInstance?.g_BestStage ?? 0)));

    /// <summary>A challenge run from floor <paramref name="loadLevel"/>.</summary>
    public void ChallengeLoad(int loadLevel) =>
        Enter(EGameMode.CHALLENGE, "Challenge", f => f.ChallengeStart(loadLevel));

    public static int TrainingLevel(int bestStage) => Math.Max(bestStage - TRAINING_STEP_BACK, 0);

    /// <summary>Back to the main screen; a second call while leaving is ignored.</summary>
    public void GoMain()
    {
        if (State != FlowState.InBattle)
        {
            Log.Warning("GoMain ignored: the flow is " + State);
            return;
        }

        State = FlowState.Leaving;
        var time = TimeManager.GetInstance;
        time?.Clear();

        // The battle scene goes at the end of this frame; until then its objects get no game time.
        if (time is not null)
        {
            time.objTime = 0f;
        }

        Engine.Time.GameDelta = 0f;
        Engine.Scenes.Unload(BATTLE_SCENE);
        StartTask(Return());
        SoundManager.GetInstance?.PlayBgm("Main");
    }

    /// <summary>True from GoMain until the main screen is back: the game clock holds.</summary>
    public bool IsLeaving => State == FlowState.Leaving;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (TimeManager.GetInstance is { } time)
        {
            time.BattleLeaving = () => State == FlowState.Leaving;
        }
    }

    private void Enter(EGameMode mode, string music, Action<GameFrameWork> start)
    {
        if (State != FlowState.Main || Engine.Scenes.IsLoaded(BATTLE_SCENE))
        {
            Log.Warning("battle entry ignored: the flow is " + State);
            return;
        }

        if (battleBuilder is null)
        {
            Log.Error("no battle scene builder: the battle cannot start");
            return;
        }

        State = FlowState.Loading;
        var builder = battleBuilder;
        Engine.Scenes.Load(BATTLE_SCENE, s => builder(s, mode));
        StartTask(Enter(start, music));
        _shownBeforeBattle.Clear();
        foreach (var panel in _otherPanels.Prepend(_mainUI))
        {
            if (panel is { ActiveSelf: true })
            {
                _shownBeforeBattle.Add(panel);
                panel.SetActive(false);
            }
        }

        foreach (var screen in _shutByBattle)
        {
            screen?.SetActive(false);
        }

        ShowMainBackground(false);
        SaveManager.GetInstance?.RaiseSave();
    }

    // The battle's own background covers the whole screen: drawing the main one under it only costs fill.
    private static void ShowMainBackground(bool shown)
    {
        if (GameModeUI.GetInstance?.g_BackGround is { } background)
        {
            background.Enabled = shown;
        }
    }

    private IEnumerator<Wait> Enter(Action<GameFrameWork> start, string music)
    {
        yield return Wait.Until(() => Engine.Scenes.IsLoaded(BATTLE_SCENE));
        var flow = GameFrameWork.GetInstance;
        State = FlowState.InBattle;
        if (flow is null)
        {
            Log.Error("the battle scene has no battle flow; back to the main screen");
            GoMain();
            yield break;
        }

        start(flow);
        SoundManager.GetInstance?.PlaySfx("enter");
        SoundManager.GetInstance?.PlayBgm(music);
    }

    private IEnumerator<Wait> Return()
    {
        yield return Wait.Until(() => !Engine.Scenes.IsLoaded(BATTLE_SCENE));
        if (_shownBeforeBattle.Count == 0)
        {
            _mainUI?.SetActive(true);
        }

        foreach (var panel in _shownBeforeBattle)
        {
            panel.SetActive(true);
        }

        _shownBeforeBattle.Clear();
        ShowMainBackground(true);
        Loadout.Friends.FriendManager.GetInstance?.DeActiveFriend();
        Engine.Time.Scale = 1f;
        StartDueTutorial();
        State = FlowState.Main;
        SaveManager.GetInstance?.RaiseSave();
        Alarm();
    }

    /// <summary>The best stage from which tutorials 6 and 7 are due on the return to the main screen.</summary>
    public const int TUTORIAL6_STAGE = 20;
    public const int TUTORIAL7_STAGE = 30;

    // At most one tutorial: the first that applies.
    private static void StartDueTutorial()
    {
        if (TutorialManager.GetInstance is not { } tuto)
        {
            return;
        }

        var best = PlayerStat.GetInstance?.g_BestStage ?? 0;
        if (!tuto.IsCompleteTuto(2))
        {
            tuto.StartTuto(2);
        }
        else if (!tuto.IsCompleteTuto(4))
        {
            tuto.StartTuto(4, () => AttendManager.GetInstance?.Open());
        }
        else if (!tuto.IsCompleteTuto(6) && best >= TUTORIAL6_STAGE && GameServices.Device.IsNetworkReachable)
        {
            tuto.StartTuto(6);
        }
        else if (!tuto.IsCompleteTuto(7) && best >= TUTORIAL7_STAGE)
        {
            tuto.StartTuto(7);
        }
    }
}
