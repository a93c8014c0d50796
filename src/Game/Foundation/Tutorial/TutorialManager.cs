using System.Globalization;
using System.Numerics;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Platform;
using Platform.UI;

namespace Game.Foundation.Tutorial;

/// <summary>
/// The scripted tutorials: one script table per tutorial, run step by step over the overlay
/// (<see cref="TutorialUI"/>). While a step runs the game clock stands still. Tutorials are
/// numbered from 0; tutorial k reads the table "Tutorial/TutorialData" + (k + 1).
/// </summary>
public sealed class TutorialManager : SingleTon<TutorialManager>
{
    public enum TutorialState
    {
        /// <summary>Not used.</summary>
        START = 0,

        /// <summary>The line is complete; a press goes on.</summary>
        NEXT = 1,

        /// <summary>A line is being typed.</summary>
        PROCESS = 2,

        /// <summary>Waiting for the player's action on a target, or for the caller's signal.</summary>
        WAIT = 3,

        /// <summary>No step runs.</summary>
        NONE = 4,
    }

    /// <summary>One tutorial's script, one entry per step in each list.</summary>
    public struct TutorialData
    {
        /// <summary>Not used.</summary>
        public string name;

        public bool IsComplete;

        /// <summary>Narrator per step; only the first is used.</summary>
        public List<int> charIndexes;

        /// <summary>UI string of each step's line.</summary>
        public List<int> tellIndexes;

        /// <summary>What each step does: -1 line, -2 no dimming, -3 game runs, -4 no dimming or dialogue, 0+ a target.</summary>
        public List<int> targetIndexes;

        public TutorialData(string name)
        {
            this.name = name;
            IsComplete = false;
            charIndexes = [];
            tellIndexes = [];
            targetIndexes = [];
        }

        public readonly int GetLength() => tellIndexes?.Count ?? 0;
    }

    public const string TABLE_FOLDER = "Tutorial";
    public const string TABLE_PREFIX = "Tutorial/TutorialData";

    /// <summary>Saved key of tutorial k is this + (k + 1); bool, default false.</summary>
    public const string COMPLETE_KEY = "TutoComplete";

    public const int TELL = -1;
    public const int REMAIN_DIALOGUE = -2;
    public const int LET_GAME_RUN = -3;
    public const int HIDE_DIALOGUE = -4;

    /// <summary>Real seconds a target step waits for its control to be shown before the tutorial is put off.</summary>
    public const float TARGET_SHOW_SECONDS = 3f;

    /// <summary>
    /// Names of the target controls by index, found in the loaded scenes when a target step runs.
    /// Entry 8, the item cell of item key 2, has no fixed name: the item catalogue sets it.
    /// </summary>
    public static readonly string[] TargetNames =
    [
        "AllyMenuButton", "TutorialAllyEquipButton", "AllyScreenCloseButton", "ShopMenuButton", "GoldDrawOneButton",
        "ItemMenuButton", "ItemHeadTab", "TownMenuButton", "", "ChallengeMenuButton",
    ];

    // Only files named like a tutorial script count: a stray file must not add a tutorial.
    private static readonly System.Text.RegularExpressions.Regex ScriptName = new("^TutorialData[0-9]+$");

    public TutorialData[] tutorialData = [];

    public TutorialUI? _tutorialUI;

    /// <summary>Tutorials whose dialogue stands at the top of the screen, set by the scenes.</summary>
    public int[] _topDialogue = [];

    /// <summary>Target controls by index, set by the scenes; an empty entry is looked up by <see cref="TargetNames"/>.</summary>
    public Node?[] _targetObj = new Node?[TargetNames.Length];

    /// <summary>Optional arrow anchor per target index.</summary>
    public Node?[] _makeObj = new Node?[TargetNames.Length];

    /// <summary>The copy of the current target, if any.</summary>
    public TutorialCopyObject? _currentUI;

    /// <summary>The current target itself when it was lifted above the overlay instead of copied.</summary>
    public Node? _currentObj;

    public int _tutoNumber = -1;

    /// <summary>The step that comes next; 0 when no tutorial runs.</summary>
    public int _currentIndex;

    public TutorialState _mState = TutorialState.NONE;

    /// <summary>A waiting step task is active.</summary>
    public bool IsTarget;

    /// <summary>While set, fire bombs, fire walls and ally bullets also count real frame time.</summary>
    public bool IsTimeIndepent;

    /// <summary>Runs once when the running tutorial ends.</summary>
    public Action? completeAction;

    /// <summary>Callbacks a copy's press runs, by the copy's event key.</summary>
    public readonly Dictionary<int, Action> _tutoBtnCallback = [];

    private readonly Func<bool> _holdsTime;
    private readonly Func<bool> _running;
    private string[] _keys = [];
    private bool _joined;
    private bool _loaded;

    // The lift of a target without a marker: the canvas that raises it and what that canvas was before.
    private Canvas? _liftCanvas;
    private bool _liftCanvasEnabled;
    private bool _liftCanvasOverride;
    private int _liftCanvasOrder;
    private Button? _liftButton;
    private Toggle? _liftToggle;
    private Action? _liftPressed;
    private Action<bool>? _liftToggled;
    private int _liftId;
    private TaskHandle _targetWait;

    public TutorialManager()
    {
        _holdsTime = () => !CanProcessTime();
        _running = () => _currentIndex != 0;
    }

    /// <summary>Fourth start-up step: reads the scripts, loads the flags, then starts tutorial 0 unless it is complete.</summary>
    public void Init()
    {
        ReadScripts();
        Load();
        if (tutorialData.Length > 0 && !IsCompleteTuto(0))
        {
            StartTuto(0, null);
        }
    }

    /// <summary>Reads one script per tutorial table found in the tutorial folder; every tutorial starts not complete.</summary>
    internal void ReadScripts()
    {
        var count = 0;
        foreach (var name in Engine.Resources.ListAssets("Tables/" + TABLE_FOLDER))
        {
            if (ScriptName.IsMatch(name))
            {
                count++;
            }
        }

        tutorialData = new TutorialData[count];
        _keys = new string[count];
        for (var k = 0; k < count; k++)
        {
            var number = (k + 1).ToString(CultureInfo.InvariantCulture);
            _keys[k] = COMPLETE_KEY + number;
            tutorialData[k] = ReadScript(TABLE_PREFIX + number);
        }
    }

    /// <summary>Stores every tutorial's flag.</summary>
    public void Save()
    {
        // Before the flags are loaded every one reads false; writing them would wipe the player's progress.
        if (!_loaded)
        {
            Log.Error("TutorialManager: save before the flags were loaded is refused.");
            return;
        }

        for (var k = 0; k < tutorialData.Length; k++)
        {
            SaveManager.Save(_keys[k], tutorialData[k].IsComplete);
        }
    }

    /// <summary>Reads every tutorial's flag.</summary>
    public void Load()
    {
        for (var k = 0; k < tutorialData.Length; k++)
        {
            tutorialData[k].IsComplete = SaveManager.Load(_keys[k], false);
        }

        _loaded = true;
    }

    /// <summary>Whether a tutorial is complete; one the tables do not have counts as complete, so nothing waits for it.</summary>
    public bool IsCompleteTuto(int tutoIndex)
    {
        if ((uint)tutoIndex >= (uint)tutorialData.Length)
        {
            Log.Error($"TutorialManager: there is no tutorial {tutoIndex.ToString(CultureInfo.InvariantCulture)}.");
            return true;
        }

        return tutorialData[tutoIndex].IsComplete;
    }

    /// <summary>
    /// Starts a tutorial with its first step's line, or resumes it at the step it stopped at when
    /// it is the tutorial that ran last. <paramref name="completeCallBack"/> runs once when it ends.
    /// </summary>
    public void StartTuto(int tutoNumber, Action? completeCallBack = null)
    {
        if ((uint)tutoNumber >= (uint)tutorialData.Length)
        {
            Log.Error($"TutorialManager: there is no tutorial {tutoNumber.ToString(CultureInfo.InvariantCulture)} to start.");
            return;
        }

        if (_tutorialUI is null)
        {
            // Without the overlay nothing could end the step, and the game clock would stand still for good.
            Log.Error("TutorialManager: there is no tutorial overlay; the tutorial does not start.");
            return;
        }

        // A target that is not in the game yet would leave a step nothing can end; the tutorial
        // waits, not stored complete, and runs the first time it is started with its screens there.
        if (MissingTarget(tutoNumber) is { } missing)
        {
            Log.Info($"TutorialManager: tutorial {tutoNumber.ToString(CultureInfo.InvariantCulture)} waits for target {missing.ToString(CultureInfo.InvariantCulture)} ({TargetName(missing)}), which is not in the game yet.");
            return;
        }

        Engine.Tasks.Stop(_targetWait);
        ReleaseTarget();
        if (tutoNumber != _tutoNumber)
        {
            // A step index left by another tutorial can run past this one's steps.
            _currentIndex = 0;
        }

        _tutoNumber = tutoNumber;
        completeAction = completeCallBack;
        var data = tutorialData[tutoNumber];
        if (_currentIndex >= data.GetLength())
        {
            // Every step has run (or there is none): it ends now.
            NextTell();
            return;
        }

        _tutorialUI.PlaceDialogue(Array.IndexOf(_topDialogue, tutoNumber) >= 0);
        _tutorialUI.SetOverlay(true);
        _tutorialUI.PlayChar(data.charIndexes[0]);
        _tutorialUI.GetSprite(0);
        _tutorialUI.Tell(UIStringData.GetString(data.tellIndexes[_currentIndex]));
        _mState = TutorialState.PROCESS;
        _currentIndex++;
    }

    /// <summary>Marks a tutorial complete and runs the save chain, so the flag is stored at once.</summary>
    public void CompleteTuto(int tutoindex)
    {
        if ((uint)tutoindex >= (uint)tutorialData.Length)
        {
            Log.Error($"TutorialManager: there is no tutorial {tutoindex.ToString(CultureInfo.InvariantCulture)} to complete.");
            return;
        }

        tutorialData[tutoindex].IsComplete = true;
        SaveManager.GetInstance?.RaiseSave();
    }

    /// <summary>Runs the next step of the running tutorial, or ends it after its last.</summary>
    public void NextTell()
    {
        if ((uint)_tutoNumber >= (uint)tutorialData.Length)
        {
            Log.Error("TutorialManager: no tutorial runs; the next step is ignored.");
            return;
        }

        var data = tutorialData[_tutoNumber];
        if (_currentIndex >= data.GetLength())
        {
            EndTutorial();
            return;
        }

        var step = _currentIndex;
        var t = data.targetIndexes[step];

        // Counted before the step acts: a skipped target goes straight on to the step after.
        _currentIndex++;
        var ui = _tutorialUI;
        switch (t)
        {
            case LET_GAME_RUN:
                ui?.SetOverlay(false);
                _mState = TutorialState.NONE;
                break;
            case REMAIN_DIALOGUE:
                ui?.RemainDialogue();
                break;
            case TELL:
                ui?.SetActiveTellGroup(true);
                ui?.SetOverlay(true);
                ui?.Tell(UIStringData.GetString(data.tellIndexes[step]));
                _mState = TutorialState.PROCESS;
                break;
            case HIDE_DIALOGUE:
                ui?.SetActiveBackground(false);
                ui?.SetActiveTellGroup(false);
                break;
            case >= 0:
                _mState = TutorialState.WAIT;
                ui?.SetActiveTellGroup(false);
                if (ResolveTarget(t) is { } target && ui is not null)
                {
                    CopyObject(target, t);
                }
                else
                {
                    // Its screen may still be opening: the step waits a little for it to show.
                    Engine.Tasks.Stop(_targetWait);
                    _targetWait = StartTask(WaitForTarget(t, step));
                }

                break;
            default:
                Log.Error($"TutorialManager: tutorial {_tutoNumber.ToString(CultureInfo.InvariantCulture)} step {step.ToString(CultureInfo.InvariantCulture)}: {t.ToString(CultureInfo.InvariantCulture)} is no step kind; the step is skipped.");
                NextTell();
                return;
        }
    }

    /// <summary>The state waits for the overlay's press (a line typed, or complete with no arrow waiting for its touch).</summary>
    public bool WaitsForPress => _mState is TutorialState.PROCESS || (_mState is TutorialState.NEXT && _tutorialUI is not { ArrowPending: true });

    /// <summary>
    /// The tutorial's next target (its first target step from where it would start) when that
    /// control is in no loaded scene, shown or not; null when it is there or the script has none.
    /// Later targets may sit on screens the lesson itself opens, so they are waited for when reached.
    /// </summary>
    public int? MissingTarget(int tutoNumber)
    {
        if ((uint)tutoNumber >= (uint)tutorialData.Length)
        {
            return null;
        }

        var targets = tutorialData[tutoNumber].targetIndexes;
        for (var step = tutoNumber == _tutoNumber ? _currentIndex : 0; step < targets.Count; step++)
        {
            if (targets[step] >= 0)
            {
                return TargetExists(targets[step]) ? null : targets[step];
            }
        }

        return null;
    }

    /// <summary>The overlay's press: finishes the typing, or goes on once the line is complete.</summary>
    public void PressDown()
    {
        switch (_mState)
        {
            case TutorialState.PROCESS:
                _tutorialUI?.Complete();
                break;
            // While the arrow waits for its touch the lesson is waiting on it: a press beside it
            // would run the lines on ahead of the lesson, which then ends the tutorial too early.
            case TutorialState.NEXT when _tutorialUI is not { ArrowPending: true }:
                NextTell();
                break;
        }
    }

    public void WaitTarget() => _mState = TutorialState.WAIT;

    /// <summary>The caller's signal that its waiting step is done: goes on to the next step.</summary>
    public void CallBackComplete()
    {
        _mState = TutorialState.NEXT;
        NextTell();
    }

    /// <summary>The typing is complete: NEXT, unless a waiting step task holds the state at WAIT.</summary>
    public void TellComplete()
    {
        if (IsTarget && _mState == TutorialState.WAIT)
        {
            return;
        }

        _mState = TutorialState.NEXT;
    }

    public void TargetComplete() => _mState = TutorialState.NONE;

    public void OffUI(bool active) => _tutorialUI?.SetOverlay(active);

    /// <summary>Ends a step that waits on a target: the copy goes (or the lifted control goes back), then the next step.</summary>
    public void CompleteWait()
    {
        Engine.Tasks.Stop(_targetWait);
        ReleaseTarget();
        NextTell();
    }

    /// <summary>
    /// The waiting step: runs <paramref name="starter"/>, then holds <see cref="IsTarget"/> until
    /// <paramref name="condition"/> holds (checked once a frame), then runs <paramref name="ender"/>.
    /// </summary>
    public TaskHandle StartTutoCorutine(Func<bool> condition, Action? starter, Action? ender) =>
        StartTask(WaitingStep(condition, starter, ender));

    /// <summary>True when no step runs, so game time may go on.</summary>
    public bool CanProcessTime() => _mState == TutorialState.NONE;

    public int GetCurrentIndex() => _currentIndex;

    public bool GetTimeIndepent() => IsTimeIndepent;

    public void SetTimeIndepent(bool value) => IsTimeIndepent = value;

    /// <summary>The line of step <see cref="_currentIndex"/> of the running tutorial.</summary>
    public string GetTellString()
    {
        if ((uint)_tutoNumber >= (uint)tutorialData.Length || (uint)_currentIndex >= (uint)tutorialData[_tutoNumber].GetLength())
        {
            return UIStringData.OVER;
        }

        return UIStringData.GetString(tutorialData[_tutoNumber].tellIndexes[_currentIndex]);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        WireClock();
    }

    // A step that waits for a press while its press layer is hidden, with no caller's step to end
    // it, could never go on: the layer comes back, without its dimming. A caller's waiting step
    // (the first fight's, say) keeps the layer away so the game's own controls can be used.
    protected override void OnFrame()
    {
        if (WaitsForPress && !IsTarget && _tutorialUI is { } ui && ui.Node.ActiveSelf && !ui.PressLayerShown)
        {
            ui.ClearBackground();
        }
    }

    protected override void OnStarted()
    {
        WireClock();
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(TutorialManager));
    }

    protected override void OnDestroyed()
    {
        if (TimeManager.GetInstance is { } tm)
        {
            if (tm.TutorialHoldsTime == _holdsTime)
            {
                tm.TutorialHoldsTime = null;
            }

            if (tm.TutorialRunning == _running)
            {
                tm.TutorialRunning = null;
            }
        }
    }

    // The game clock asks the tutorial whether a step holds time and whether a tutorial runs.
    private void WireClock()
    {
        if (TimeManager.GetInstance is { } tm)
        {
            tm.TutorialHoldsTime = _holdsTime;
            tm.TutorialRunning = _running;
        }
    }

    private static TutorialData ReadScript(string table)
    {
        var data = new TutorialData(table);
        List<CsvRow> rows;
        try
        {
            rows = CSVReader.Read(table);
        }
        catch (Exception e)
        {
            Log.Error($"TutorialManager: table {table} cannot be read; the tutorial has no steps: {e.Message}");
            return data;
        }

        foreach (var row in rows)
        {
            // An empty cell reads 0.
            int name = 0, tell = 0, target = 0;
            CSVReader.ToParse(ref name, row, "NameKey");
            CSVReader.ToParse(ref tell, row, "TellKey");
            CSVReader.ToParse(ref target, row, "TargetIndex");
            if (target < HIDE_DIALOGUE)
            {
                Log.Error($"TutorialManager: table {table} row {row.Row.ToString(CultureInfo.InvariantCulture)} column TargetIndex: {target.ToString(CultureInfo.InvariantCulture)} is no step kind; the step will be skipped.");
            }

            data.charIndexes.Add(name);
            data.tellIndexes.Add(tell);
            data.targetIndexes.Add(target);
        }

        return data;
    }

    private IEnumerator<Wait> WaitForTarget(int t, int step)
    {
        var tutorial = _tutoNumber;
        var waited = 0f;
        while (waited < TARGET_SHOW_SECONDS && TargetExists(t))
        {
            if (ResolveTarget(t) is { } target && _tutorialUI is not null)
            {
                CopyObject(target, t);
                yield break;
            }

            yield return Wait.NextFrame;
            waited += Time.RealDelta;
        }

        Log.Error($"TutorialManager: tutorial {tutorial.ToString(CultureInfo.InvariantCulture)} step {step.ToString(CultureInfo.InvariantCulture)}: target {t.ToString(CultureInfo.InvariantCulture)} ({TargetName(t)}) did not show; the tutorial is put off, not complete.");
        PutOff();
    }

    // Ends the running tutorial without completing it: it starts again from its first step next time.
    private void PutOff()
    {
        ReleaseTarget();
        _tutorialUI?.SetOverlay(false);
        _mState = TutorialState.NONE;
        IsTimeIndepent = false;
        _currentIndex = 0;
        completeAction = null;
    }

    private void EndTutorial()
    {
        Engine.Tasks.Stop(_targetWait);
        ReleaseTarget();
        _tutorialUI?.SetOverlay(false);
        tutorialData[_tutoNumber].IsComplete = true;

        // The state is reset before the end action, so an action that starts the next tutorial keeps it.
        _mState = TutorialState.NONE;
        IsTimeIndepent = false;
        _currentIndex = 0;
        var action = completeAction;
        completeAction = null;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"TutorialManager: the end action of tutorial {_tutoNumber.ToString(CultureInfo.InvariantCulture)} failed: {e}");
        }
    }

    private static string TargetName(int t) => (uint)t < (uint)TargetNames.Length ? TargetNames[t] : "no such index";

    /// <summary>The target control of index t as it is on screen now: the scene's entry, else the first shown node of its name.</summary>
    private Node? ResolveTarget(int t)
    {
        if ((uint)t < (uint)_targetObj.Length && _targetObj[t] is { Destroyed: false, ActiveInHierarchy: true } set)
        {
            return set;
        }

        var name = TargetName(t);
        if ((uint)t >= (uint)TargetNames.Length || name.Length == 0)
        {
            return null;
        }

        foreach (var scene in Engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (FindShown(root, name) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private bool TargetExists(int t)
    {
        if ((uint)t < (uint)_targetObj.Length && _targetObj[t] is { Destroyed: false })
        {
            return true;
        }

        var name = TargetName(t);
        if ((uint)t >= (uint)TargetNames.Length || name.Length == 0)
        {
            return false;
        }

        foreach (var scene in Engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (root != _tutorialUI?.Node && AnyNamed(root, name))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool AnyNamed(Node node, string name)
    {
        if (node.Destroyed)
        {
            return false;
        }

        if (node.Name == name)
        {
            return true;
        }

        foreach (var child in node.Children)
        {
            if (AnyNamed(child, name))
            {
                return true;
            }
        }

        return false;
    }

    private Node? FindShown(Node node, string name)
    {
        if (node.Destroyed || !node.ActiveInHierarchy || node == _tutorialUI?.Node)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            if (FindShown(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void CopyObject(Node target, int t)
    {
        var ui = _tutorialUI!;
        var holder = ui.liftHolder ?? ui.Node;
        var source = target.GetComponent<RectTransform>();
        if (target.GetComponent<TutorialCopyObject>() is null || source is null)
        {
            Lift(target, t);
            return;
        }

        var copy = ControlCloner.Clone(target, holder);
        copy.Name = target.Name + " (tutorial)";
        var rect = copy.GetComponent<RectTransform>()!;
        var holderRect = holder.GetComponent<RectTransform>();
        var origin = holderRect is null ? Vector2.Zero : new Vector2(holderRect.CanvasRect.X, holderRect.CanvasRect.Y);
        var holderScale = holderRect?.CanvasScale ?? Vector2.One;

        // Same place on screen, now above the dimming layer.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = source.Size;
        rect.AnchoredPosition = (source.CanvasPivot - origin) / holderScale;
        copy.Transform.LocalScale = source.CanvasScale / holderScale;

        var marker = copy.GetComponent<TutorialCopyObject>()!;
        _currentUI = marker;
        if (marker.IsCustomPos)
        {
            rect.AnchoredPosition = marker.customPos;
        }

        if (marker._IsOrigin)
        {
            if (marker._mButton is { } button)
            {
                button.SceneListeners.Clear();
                button.RemoveCodeListeners();
                button.Listeners.Add(() => CopyPressed(marker));
            }
            else if (marker._mToggle is { } toggle)
            {
                toggle.ValueChanged.Clear();
                toggle.ValueChanged.Add(_ => CopyToggled(marker));
            }
        }

        if ((uint)t < (uint)_makeObj.Length && _makeObj[t] is { Destroyed: false } anchor)
        {
            ui.ArrowTarget(anchor);
        }
        else if (marker._mButton is { } b)
        {
            ui.ArrowTarget(b.RectTransform);
        }
        else if (marker._mToggle is { } tg)
        {
            ui.ArrowTarget(tg.RectTransform);
        }
        else
        {
            ui.ArrowTarget(rect);
        }
    }

    private void CopyPressed(TutorialCopyObject marker)
    {
        if (marker != _currentUI)
        {
            return;
        }

        if (_tutoBtnCallback.TryGetValue(marker.eventKey, out var callback))
        {
            callback();
        }

        marker.action.Invoke();
        CompleteWait();
    }

    private void CopyToggled(TutorialCopyObject marker)
    {
        if (marker != _currentUI)
        {
            return;
        }

        marker.action.Invoke();
        CompleteWait();
    }

    /// <summary>
    /// Raises the target itself above the overlay with a canvas of its own, in place. Pressing it does
    /// what it always does, and then ends the step.
    /// </summary>
    private void Lift(Node target, int t)
    {
        var ui = _tutorialUI!;
        _currentObj = target;
        var canvas = target.GetComponent<Canvas>();
        if (canvas is null)
        {
            canvas = target.AddComponent<Canvas>();
            _liftCanvasEnabled = false;
            _liftCanvasOverride = false;
            _liftCanvasOrder = 0;
        }
        else
        {
            _liftCanvasEnabled = canvas.Enabled;
            _liftCanvasOverride = canvas.OverrideSorting;
            _liftCanvasOrder = canvas.SortOrder;
        }

        _liftCanvas = canvas;
        canvas.OverrideSorting = true;
        canvas.SortOrder = (ui.Node.GetComponent<Canvas>()?.SortOrder ?? 0) + 1;
        canvas.Enabled = true;

        // Listeners added by code run after the scene's: the control has done its work when the step ends.
        var id = ++_liftId;
        if (target.GetComponent<Button>() is { } button)
        {
            _liftButton = button;
            _liftPressed = () => LiftedUsed(id);
            button.Listeners.Add(_liftPressed);
        }
        else if (target.GetComponent<Toggle>() is { } toggle)
        {
            _liftToggle = toggle;
            _liftToggled = _ => LiftedUsed(id);
            toggle.ValueChanged.Add(_liftToggled);

            // A tab that is already on would ignore the press the lesson asks for.
            if (toggle.IsOn)
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }

        if ((uint)t < (uint)_makeObj.Length && _makeObj[t] is { Destroyed: false } anchor)
        {
            ui.ArrowTarget(anchor);
        }
        else
        {
            ui.ArrowTarget(target.GetComponent<RectTransform>()!);
        }
    }

    private void LiftedUsed(int id)
    {
        if (id == _liftId && _currentObj is not null)
        {
            CompleteWait();
        }
    }

    /// <summary>Destroys the current copy, or puts the lifted control back as it was.</summary>
    private void ReleaseTarget()
    {
        if (_currentUI is { } copy)
        {
            _currentUI = null;
            copy.Close();
            copy.Node.Destroy();
        }

        if (_currentObj is not null)
        {
            _currentObj = null;
            _liftId++;
            if (_liftButton is not null && _liftPressed is not null)
            {
                _liftButton.Listeners.Remove(_liftPressed);
            }

            if (_liftToggle is not null && _liftToggled is not null)
            {
                _liftToggle.ValueChanged.Remove(_liftToggled);
            }

            _liftButton = null;
            _liftToggle = null;
            _liftPressed = null;
            _liftToggled = null;
            if (_liftCanvas is { Destroyed: false } canvas)
            {
                canvas.OverrideSorting = _liftCanvasOverride;
                canvas.SortOrder = _liftCanvasOrder;
                canvas.Enabled = _liftCanvasEnabled;
            }

            _liftCanvas = null;
        }
    }

    private IEnumerator<Wait> WaitingStep(Func<bool> condition, Action? starter, Action? ender)
    {
        starter?.Invoke();
        IsTarget = true;
        yield return Wait.Until(condition);
        IsTarget = false;
        ender?.Invoke();
    }
}
