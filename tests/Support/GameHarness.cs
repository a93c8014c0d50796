using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Foundation.App;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Game.Scenes;
using Platform;
using Platform.Backend;
using Platform.Storage;
using Platform.UI;

namespace Support;

/// <summary>
/// The whole game, headless: the real main scene booted on a manual clock and an in-memory store
/// (a new harness on the same store is a restart of the program), with simulated pointer and keys.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const string StartButton = "MainUI/StageButtons/StartButton";
    public const string TrainingButton = "MainUI/StageButtons/TrainingButton";
    public const string TutorialPress = "TutorialOverlay/Dim";
    public const string ResultPopup = "BattlePopups/ResultPopup";
    public const int BootFrames = 40;

    /// <param name="configure">Runs on the fixture before the main scene loads (to script the server, say).</param>
    /// <param name="wrap">Puts a backend over the headless one (the window's script player, say).</param>
    public GameHarness(MemoryPreferenceStore? store = null, bool boot = true, Action<GameFixture>? configure = null, Func<IBackend, IBackend>? wrap = null)
        : this(new GameFixture(store ?? new MemoryPreferenceStore(PreferenceStoreOptions.ToLog()), wrap: wrap), boot, configure)
    {
    }

    /// <summary>On any store, a file store say (the caller disposes it after the harness).</summary>
    public GameHarness(IPreferenceStore store, bool boot = true, Action<GameFixture>? configure = null)
        : this(new GameFixture(store), boot, configure)
    {
    }

    private GameHarness(GameFixture game, bool boot, Action<GameFixture>? configure)
    {
        Game = game;
        configure?.Invoke(Game);
        Game.Load(MainScene.Name, MainScene.Build);
        if (boot)
        {
            Step(BootFrames);
            if (InitManager.GetInstance is not { Finished: true })
            {
                throw new InvalidOperationException("start-up did not finish");
            }
        }
    }

    /// <summary>A store as a player would leave it: the best stage reached and the tutorials done.</summary>
    public static MemoryPreferenceStore StoreWith(int bestStage = 0, int tutorialsDone = 11, int gems = PlayerStat.DEFAULT_GEM)
    {
        var store = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        store.SetInt(PlayerStat.BEST_LEVEL, bestStage);
        store.SetInt(PlayerStat.GEM_KEY, gems);
        for (var k = 0; k < tutorialsDone; k++)
        {
            store.SetBool(TutorialManager.COMPLETE_KEY + (k + 1).ToString(CultureInfo.InvariantCulture), true);
        }

        store.Commit();
        return store;
    }

    public GameFixture Game { get; }

    public EngineHost Engine => Game.Engine;

    public MemoryPreferenceStore Store => Game.Store;

    public GameFrameWork? Flow => GameFrameWork.GetInstance;

    public MSceneManager Scenes => MSceneManager.GetInstance ?? throw new InvalidOperationException("no scene flow");

    public TutorialManager? Tutorial => TutorialManager.GetInstance;

    public bool InBattle => Engine.Scenes.IsLoaded(MSceneManager.BATTLE_SCENE);

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    public Node? Find(string path) => Engine.Scenes.FindNode(path);

    public Node Get(string path) => Find(path) ?? throw new InvalidOperationException("no node " + path);

    public T Get<T>(string path)
        where T : Component =>
        Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public bool Shown(string path) => Find(path) is { ActiveInHierarchy: true };

    /// <summary>Presses and releases at the centre of a shown node's rectangle, a frame each.</summary>
    public void Click(string path)
    {
        var node = Get(path);
        if (!node.ActiveInHierarchy)
        {
            throw new InvalidOperationException(path + " is not shown");
        }

        var r = node.GetComponent<RectTransform>()!.CanvasRect;
        Tap(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
    }

    /// <summary>Presses and releases at the centre of a shown node's rectangle.</summary>
    public void Click(Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            throw new InvalidOperationException(node.Path + " is not shown");
        }

        var r = node.GetComponent<RectTransform>()!.CanvasRect;
        Tap(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
    }

    /// <summary>The lane's ally skill button in a battle (the skill lesson points at lane 1's).</summary>
    public const string AllySkillButton = "BattleHUD/AllyControls/AllyGauge0/AllySkillButton0";

    /// <summary>
    /// Plays the running tutorial as a player would: presses through its lines and uses what its
    /// steps point at (a copied or lifted control, the skill lesson's button), until it waits for the game or ends.
    /// </summary>
    public void PlayThroughTutorial(int maxActions = 80)
    {
        for (var i = 0; i < maxActions && Tutorial is { } t; i++)
        {
            if (t._tutorialUI is { ArrowPending: true, arrowBtn: { Node.ActiveInHierarchy: true } arrow })
            {
                // A lesson's arrow that places its monsters when touched.
                Click(arrow.Node);
            }
            else if (t.WaitsForPress && !Shown(TutorialPress) && (t.IsTarget || t._tutorialUI is { Node.ActiveSelf: false }))
            {
                // A lesson that put its lines away (its monsters to kill) leaves the field to the player.
                return;
            }
            else if (t.WaitsForPress)
            {
                PressThroughTutorial(1);
            }
            else if (t._mState != TutorialManager.TutorialState.WAIT)
            {
                return;
            }
            else if (t._currentUI is { Node.ActiveInHierarchy: true } copy)
            {
                Click(copy.Node);
            }
            else if (t._currentObj is { ActiveInHierarchy: true } lifted)
            {
                Click(lifted);
            }
            else if (global::Game.Loadout.Friends.FriendManager.GetInstance is { SkillTutorialRunning: true } && Shown(AllySkillButton))
            {
                Click(AllySkillButton);
            }
            else if (global::Game.Loadout.Gacha.ItemGotchaResult.GetInstance is { } draw
                && (draw._pressDownBtn is { Node.ActiveInHierarchy: true } || draw.m_Close_Btn is { Node.ActiveInHierarchy: true }))
            {
                // The draw lesson: tap the result until it can be closed, then close it.
                Click(draw.m_Close_Btn is { Node.ActiveInHierarchy: true } close ? close.Node : draw._pressDownBtn!.Node);
                StepSeconds(1);
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>
    /// Closes every screen left open over the main screen (a lesson may end on one, with a popup
    /// over it), pressing the topmost close button first.
    /// </summary>
    public void CloseScreens()
    {
        if (Find("Screens") is not { } screens)
        {
            return;
        }

        // The last screen draws over the others and takes the touches first.
        foreach (var screen in Enumerable.Reverse(screens.Children.ToList()))
        {
            for (var i = 0; i < 5 && screen.ActiveInHierarchy; i++)
            {
                var closes = new List<Node>();
                CloseButtons(screen, closes);
                if (closes.Count == 0)
                {
                    break;
                }

                Click(closes[^1]);
            }
        }
    }

    private static void CloseButtons(Node node, List<Node> found)
    {
        foreach (var child in node.Children)
        {
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            if (child.Tag == global::Game.Battle.Modes.GameModeUI.CLOSE_TAG && child.GetComponent<Button>() is not null)
            {
                found.Add(child);
            }

            CloseButtons(child, found);
        }
    }

    public void Tap(Vector2 point)
    {
        Game.Host.Input.Press(point);
        Step();
        Game.Host.Input.Release(point);
        Step();
    }

    public void Key(Key key)
    {
        Game.Host.Input.KeyDown(key);
        Step();
        Game.Host.Input.KeyUp(key);
        Step();
    }

    /// <summary>
    /// Presses the tutorial's press layer, as a player would, until the tutorial waits for the game
    /// or ends. A step that waits for a press with the layer hidden is the lock a player cannot
    /// leave, so it fails here.
    /// </summary>
    public void PressThroughTutorial(int maxPresses = 60)
    {
        for (var i = 0; i < maxPresses && Tutorial is { WaitsForPress: true }; i++)
        {
            if (!Shown(TutorialPress))
            {
                throw new InvalidOperationException($"lesson {Tutorial._tutoNumber} waits for a press at step {Tutorial._currentIndex}, but nothing can take one");
            }

            Click(TutorialPress);
        }
    }

    /// <summary>Online, the day's attendance opens over the main screen at start-up: closes it when it is shown.</summary>
    public void CloseAttendance()
    {
        const string close = "Screens/AttendScreen/Panel/Close";
        if (Shown(close))
        {
            Click(close);
        }
    }

    /// <summary>
    /// Follows the running lesson as a player would: presses its press layer, and presses the control
    /// it points at (the copy above the overlay, or the control lifted in place), until it waits for
    /// the game or ends.
    /// </summary>
    public void FollowTutorial(int maxActions = 80)
    {
        for (var i = 0; i < maxActions && Tutorial is { } t && t._mState != TutorialManager.TutorialState.NONE; i++)
        {
            if (t.WaitsForPress)
            {
                PressThroughTutorial(1);
            }
            else if ((t._currentUI?.Node ?? t._currentObj) is { ActiveInHierarchy: true } target)
            {
                var r = target.GetComponent<RectTransform>()!.CanvasRect;
                Tap(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
            }
            else
            {
                // A step the game ends (a caller's waiting step, a screen's word): let it run.
                Step();
                if (t._mState == TutorialManager.TutorialState.WAIT && t._currentUI is null && t._currentObj is null && t.IsTarget)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Every monster in the lanes (and a boss in play) dies, as if the bombs had got them.</summary>
    public void KillAll() => GhostManager.GetInstance?.AllKillMonster();

    /// <summary>Kills whatever comes until the stage is settled or the seconds run out; true when the popup shows.</summary>
    public bool PlayToWin(double maxSeconds = 240)
    {
        for (double t = 0; t < maxSeconds; t += 0.5)
        {
            if (Flow is { Settled: true })
            {
                return true;
            }

            KillAll();
            StepSeconds(0.5);
        }

        return Flow is { Settled: true };
    }

    /// <summary>Steps until the main screen is back (the battle scene gone and the flow at rest).</summary>
    public void WaitForMain(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && (InBattle || Scenes.State != MSceneManager.FlowState.Main); i++)
        {
            Step();
        }
    }

    /// <summary>Enters a battle through a main-screen button and steps until its battle flow runs.</summary>
    public GameFrameWork Enter(string button = StartButton)
    {
        Click(button);
        for (var i = 0; i < 10 && Scenes.State != MSceneManager.FlowState.InBattle; i++)
        {
            Step();
        }

        return Flow ?? throw new InvalidOperationException("no battle after " + button);
    }

    public void Dispose() => Game.Dispose();
}
