using System.Globalization;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Game.Loadout.Friends;
using Game.Loadout.Items;
using Game.Progression.Achievements;
using Game.Progression.Ads;
using Game.Progression.Attendance;
using Game.Progression.Collection;
using Game.Progression.MainScreen;
using Game.Progression.Towns;
using Game.Progression.Upgrades;
using Platform;

namespace Game.Foundation.App;

/// <summary>
/// Brings the game up: warns when offline, reads "InitData", then runs the long-lived managers'
/// Init one per frame, in a fixed order, behind the loading image and its three blinking dots.
/// </summary>
public sealed partial class InitManager : SingleTon<InitManager>
{
    public const string OfflineNotice = "인터넷 연결이 필요합니다";
    public const int OFFLINE_NOTICE_TEXT = 2550;
    private const double DotStep = 0.1;

    public List<CsvRow> g_InitData = new();
    public static bool IsDebug;
    public bool IsComplete;
    private bool _quitNoticeShown;
    public Node? _loadingImage;
    public Node?[] _dotImage = new Node?[3];
    public Node? testUI;
    public float maxTouchTime = 1.2f;

    /// <summary>True once the last step has run and the loading image is gone.</summary>
    public bool Finished { get; private set; }

    private TaskHandle _dots;

    /// <summary>The steps this run uses; scene data may replace them before the manager is created.</summary>
    internal (string Manager, Action? Init)[] Steps = DefaultSteps;

    /// <summary>The start-up steps in their fixed order; a manager this build does not have yet is a step that does nothing.</summary>
    internal static readonly (string Manager, Action? Init)[] DefaultSteps =
    [
        ("SpriteCollector", () => SpriteCollector.GetInstance?.Init()),
        ("UIStringData", () => UIStringData.GetInstance?.Init()),
        ("PlayerStat", () => PlayerStat.GetInstance?.Init()),
        ("TutorialManager", () => TutorialManager.GetInstance?.Init()),
        ("ItemManager", () => ItemManager.GetInstance?.Init()),
        ("MonsterData", () => MonsterData.GetInstance?.Init()),
        ("UpgradeManager", () => UpgradeManager.GetInstance?.Init()),
        ("LevelManager", () => LevelManager.GetInstance?.Init()),
        ("FriendManager", () => FriendManager.GetInstance?.Init()),
        ("CollectionManager", () => CollectionManager.GetInstance?.Init()),
        ("PlayerMainUI", () => PlayerMainUI.GetInstance?.Init()),
        ("HardModeUI", () => HardModeUI.GetInstance?.Init()),
        ("NetworkManager", () => NetworkManager.GetInstance?.Init()),
        ("SocialManager", () => SocialManager.GetInstance?.Init()),
        ("TownManager", () => TownManager.GetInstance?.Init()),
        ("AdsManager", () => AdsManager.GetInstance?.Init()),
        ("AttendManager", () => AttendManager.GetInstance?.Init()),
        ("AchieveManager", () => AchieveManager.GetInstance?.Init()),
        ("MSceneManager", () => MSceneManager.GetInstance?.Init()),
    ];

    // Found on first use: start-up must not depend on which manager was created first.
    protected override void OnCreated()
    {
        if (!GameServices.Device.IsNetworkReachable)
        {
            // The notice's button saves and quits.
            Log.Warning(OfflineNotice);
            NoticeManager.GetInstance?.Popup(UIStringData.FixedText(OFFLINE_NOTICE_TEXT, OfflineNotice), SaveAndQuit);
            _quitNoticeShown = true;
        }

        StartInit();
        testUI?.Destroy();
#if !DEVELOPER
        Log.MinimumLevel = LogLevel.Warning;
#endif
        SetDebug(false);
    }

    public void StartInit()
    {
        try
        {
            g_InitData = CSVReader.Read("InitData");
        }
        catch (Exception e)
        {
            Log.Error("InitData could not be read: " + e.Message);
            g_InitData = new List<CsvRow>();
        }

        _dots = StartTask(LoadingDots());
        StartTask(Sequence());
    }

    /// <summary>Runs one step, marking it done even when it fails so start-up never hangs.</summary>
    public void TryInit(Action callback)
    {
        IsComplete = false;
        try
        {
            callback();
        }
        finally
        {
            IsComplete = true;
        }
    }

    public List<CsvRow> GetDefaultData() => g_InitData;

    public void SetDebug(bool bval) => IsDebug = bval;

    /// <summary>Sets the full-charge time from a text; a text that is not a number is ignored.</summary>
    public void SetMaxTouch(string str)
    {
        if (float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            maxTouchTime = value;
        }
    }

    public void Quit() => Engine.RequestQuit();

    /// <summary>The offline start-up notice is still open; any other notice would replace it and lose its quit.</summary>
    public bool QuitNoticeUp => _quitNoticeShown && NoticeManager.GetInstance?.popup is { ActiveSelf: true };

    private void SaveAndQuit()
    {
        SaveManager.GetInstance?.RaiseSave();
        Engine.RequestQuit();
    }

    private IEnumerator<Wait> Sequence()
    {
        _loadingImage?.SetActive(true);
        for (var i = 0; i < Steps.Length; i++)
        {
            var (manager, init) = Steps[i];
            TryInit(() =>
            {
                try
                {
                    init?.Invoke();
                }
                catch (Exception e)
                {
                    Log.Error("start-up step " + manager + " failed: " + e);
                }
            });
            yield return Wait.Until(() => IsComplete);
        }

        Engine.Tasks.Stop(_dots);
        _loadingImage?.SetActive(false);
        Finished = true;
        if (SaveManager.GetInstance is { } save)
        {
            save.StartupFinished = true;
        }
    }

    // Real time, so the dots blink while game time stands still.
    private IEnumerator<Wait> LoadingDots()
    {
        var counter = 0;
        while (true)
        {
            yield return Wait.RealSeconds(DotStep);
            switch (counter)
            {
                case 0:
                case 1:
                case 2:
                    _dotImage[counter]?.SetActive(true);
                    counter++;
                    break;
                default:
                    foreach (var dot in _dotImage)
                    {
                        dot?.SetActive(false);
                    }

                    counter = 0;
                    break;
            }
        }
    }
}
