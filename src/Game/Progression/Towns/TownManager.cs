using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Achievements;
using Platform;
using Platform.UI;

namespace Game.Progression.Towns;

/// <summary>
/// The three towns: records from "TownData" with their levels and production clocks kept per town,
/// the town panel opened on fresh server time, its collect and upgrade buttons, the Wood town's free
/// storage upgrades that rewards bring, and the town badge when a storage is full. The towns come
/// into play at best stage 20; below it nothing is loaded or saved. Without a real server time
/// nothing here changes: no clock starts from it and nothing is paid twice.
/// </summary>
public sealed class TownManager : SingleTon<TownManager>
{
    public const string TABLE = "TownData";
    public const int OPEN_STAGE = MSceneManager.TUTORIAL6_STAGE;
    public const int WOOD_TOWN = 2;
    public const string LEVEL_KEY = "level";       // int, 0 (after the townId)
    public const string ST_LEVEL_KEY = "st_level"; // int, 0
    public const string TIME_KEY = "latime";       // long, now for Gold and Gem, 0 for Wood

    /// <summary>The notice of a facility not open yet, with the stage it opens at.</summary>
    public const string LOCKED_NOTICE = "아직 이용할수 없는 시설입니다";

    public Node? townPanel;
    public TownData[] townDataArray = [];
    public TownUI?[] townUI = [];
    public bool IsProcess;
    public long curTime;
    public UIText? _goldText;
    public UIText? _gemText;
    public UIText? _tokenText;
    public UIText? _woodText;
    public Node? alarmObj;

    /// <summary>The records hold their levels and clocks from a real server time; set at best stage 20.</summary>
    public bool IsLoaded;

    private bool _joined;
    private BigInt _goldShown;
    private bool _goldSeen;
    private int _gemShown = -1;
    private int _tokenShown = -1;
    private int _woodShown = -1;

    /// <summary>Fifteenth start-up step: the table's records at level 0, then their saved state.</summary>
    public void Init()
    {
        townDataArray = CSVReader.Read(TABLE).Select(FromRow).ToArray();
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(TownManager));
        Load();
    }

    /// <summary>A record with the table fields of one row.</summary>
    public static TownData FromRow(CsvRow row) => new()
    {
        townId = row.GetValueOrDefault("townId") as string ?? "",
        rewardType = TownData.RewardOf(row.GetValueOrDefault("townId") as string ?? ""),
        upgradePriStart = Json(row, "upgStartPrice"),
        upgradePriInc = Json(row, "upgIncPrice"),
        upgradeStart = row.GetValueOrDefault("upgStartAmount"),
        upgradeInc = row.GetValueOrDefault("upgIncAmount"),
        st_upgradePriStart = Json(row, "st_upgStartPrice"),
        st_upgradePriInc = Json(row, "st_upgIncPrice"),
        st_upgradeStart = row.GetValueOrDefault("st_upgStartAmount"),
        st_upgradeInc = row.GetValueOrDefault("st_upgIncAmount"),
    };

    /// <summary>
    /// Loads levels and clocks when the best stage is 20 or more and the server time is real; below
    /// 20 (a restore can bring an earlier save) the records go back to their table fields.
    /// </summary>
    public void Load()
    {
        if (BestStage() < OPEN_STAGE)
        {
            IsLoaded = false;
            Reset();
            return;
        }

        var now = ServerTime();
        if (now <= 0)
        {
            // Without a real time a default clock would pay a full storage; wait for one.
            Log.Warning("TownManager: no server time; the towns wait to load.");
            IsLoaded = false;
            return;
        }

        foreach (var town in townDataArray)
        {
            var id = town.townId;
            var level = SaveManager.Load(id + LEVEL_KEY, 0);
            var stLevel = SaveManager.Load(id + ST_LEVEL_KEY, 0);
            // A new Wood town starts with a full storage.
            var clock = SaveManager.Load(id + TIME_KEY, town.rewardType == TownReward.WOOD ? 0L : now);
            town.Init(id, Math.Max(level, 0), Math.Max(stLevel, 0), clock);
        }

        IsLoaded = true;
    }

    public void Save()
    {
        if (!IsLoaded || BestStage() < OPEN_STAGE)
        {
            return;
        }

        foreach (var town in townDataArray)
        {
            SaveManager.Save(town.townId + LEVEL_KEY, town.upgradeLevel);
            SaveManager.Save(town.townId + ST_LEVEL_KEY, town.st_upgradeLevel);
            SaveManager.Save(town.townId + TIME_KEY, town.lastAcquireTime);
        }
    }

    /// <summary>The main screen's town button.</summary>
    public void OpenTownUI()
    {
        if (IsProcess)
        {
            return;
        }

        if (BestStage() < OPEN_STAGE)
        {
            NoticeManager.GetInstance?.PopupIcon(LOCKED_NOTICE, Number(OPEN_STAGE) + UIStringData.GetString(PlayerStat.STAGE_TEXT_INDEX), NoticeManager.IconType.WAVE);
            return;
        }

        if (NetworkManager.GetInstance is { } net)
        {
            net.TryConnect(Connect);
        }
        else
        {
            OfflineNotice();
        }
    }

    public void Connect()
    {
        if (!GameServices.Device.IsNetworkReachable)
        {
            IsProcess = false;
            return;
        }

        IsProcess = true;
        if (!IsLoaded)
        {
            Load();
        }

        SetTime();
    }

    /// <summary>Refreshes every town widget on fresh server time and shows the panel.</summary>
    public void SetTime()
    {
        try
        {
            curTime = ServerTime();
            if (curTime <= 0 || !IsLoaded)
            {
                OfflineNotice();
                return;
            }

            townPanel?.SetActive(true);
            if (Ui(WOOD_TOWN) is { } wood && townDataArray.Length > WOOD_TOWN)
            {
                // The Wood countdown runs through as many hourly units as the storage holds.
                wood.maxAmount = int.Parse(townDataArray[WOOD_TOWN].st_amount, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            for (var i = 0; i < townUI.Length && i < townDataArray.Length; i++)
            {
                if (townUI[i] is not { } ui)
                {
                    continue;
                }

                ui.SetTime(curTime, townDataArray[i].lastAcquireTime);
                ui.ShowAmounts(townDataArray[i]);
                ui.st_ChangeUI();
                ui.ChangeUI();
            }
        }
        catch (Exception e)
        {
            Log.Error("TownManager: the town panel could not be refreshed: " + e);
        }
        finally
        {
            IsProcess = false;
        }
    }

    public void ClosePanel() => townPanel?.SetActive(false);

    /// <summary>The collect button of town <paramref name="index"/>: pays and saves in one change.</summary>
    public void CheckComplete(int index)
    {
        if (!Ready(index))
        {
            return;
        }

        var town = townDataArray[index];
        SaveManager.Settle("town collect", () =>
        {
            town.Acquire(curTime);
            Save();
        });
        Ui(index)?.SetTime(curTime, town.lastAcquireTime);
    }

    /// <summary>A production upgrade button.</summary>
    public void UpgradeQuery(int index)
    {
        if (!Ready(index))
        {
            return;
        }

        var town = townDataArray[index];
        var bought = false;
        SaveManager.Settle("town upgrade", () =>
        {
            bought = town.Purchase(curTime);
            if (bought)
            {
                AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.UPGTOWN, 1);
                Save();
            }
        });
        if (bought && Ui(index) is { } ui)
        {
            ui.ChangeUI();
            ui.ShowAmounts(town);
            ui.SetTime(curTime, town.lastAcquireTime);
        }
    }

    /// <summary>A storage upgrade button.</summary>
    public void st_UpgradeQuery(int index)
    {
        if (!Ready(index))
        {
            return;
        }

        var town = townDataArray[index];
        var bought = false;
        SaveManager.Settle("town storage upgrade", () =>
        {
            bought = town.st_Purchase(curTime);
            if (bought)
            {
                AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.UPGTOWN, 1);
                Save();
            }
        });
        if (bought && Ui(index) is { } ui)
        {
            ui.st_ChangeUI();
            ui.ShowAmounts(town);
            ui.SetTime(curTime, town.lastAcquireTime);
        }
    }

    /// <summary>
    /// The reward key "st_wood": <paramref name="amount"/> free storage levels of the Wood town, at
    /// once. Unloaded towns keep it in the saved level, so no reward is lost for want of a time.
    /// </summary>
    public void Upgrade_st_Wood(int amount)
    {
        if (amount <= 0 || townDataArray.Length <= WOOD_TOWN)
        {
            return;
        }

        var wood = townDataArray[WOOD_TOWN];
        if (!IsLoaded)
        {
            var key = wood.townId + ST_LEVEL_KEY;
            SaveManager.Save(key, (int)Math.Min((long)SaveManager.Load(key, 0) + amount, int.MaxValue));
            return;
        }

        wood.st_SetLevel((int)Math.Min((long)wood.st_upgradeLevel + amount, int.MaxValue));
        if (Ui(WOOD_TOWN) is { } ui)
        {
            ui.st_ChangeUI();
            ui.ShowAmounts(wood);
            ui.maxAmount = int.Parse(wood.st_amount, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        Save();
    }

    /// <summary>The town badge: shown while a storage is full. Below stage 20, or without a server time, it keeps its state.</summary>
    public void ConfirmAlarm()
    {
        if (BestStage() < OPEN_STAGE)
        {
            return;
        }

        var now = ServerTime();
        if (now <= 0)
        {
            return;
        }

        if (!IsLoaded)
        {
            Load();
            if (!IsLoaded)
            {
                return;
            }
        }

        var full = false;
        foreach (var town in townDataArray)
        {
            if (town.IsMax(now))
            {
                full = true;
                break;
            }
        }

        alarmObj?.SetActive(full);
    }

    public string GetPriceInfo(int index) => townDataArray[index].price;

    public string GetSt_PriceInfo(int index) => townDataArray[index].st_price;

    public int GetLevelInfo(int index) => townDataArray[index].upgradeLevel;

    public int Get_st_LevelInfo(int index) => townDataArray[index].st_upgradeLevel;

    public string? GetAmountInfo(int index, int offset) => townDataArray[index].GetProcess(curTime + offset);

    protected override void OnLateFrame()
    {
        // Texts are written only when a balance changes, so an idle frame allocates nothing.
        if (PlayerStat.GetInstance is { } stat)
        {
            if (_goldText is not null && (!_goldSeen || stat.Gold != _goldShown))
            {
                _goldSeen = true;
                _goldShown = stat.Gold;
                _goldText.Text = _goldShown.ToString();
            }

            Show(_gemText, stat.Gem, ref _gemShown);
            Show(_tokenText, stat.cToken, ref _tokenShown);
            Show(_woodText, stat.wood, ref _woodShown);
        }

#if DEVELOPER
        if (Input.KeyDown(Platform.Backend.Key.Space))
        {
            // Developer builds only: every town gains 1000 seconds of production.
            foreach (var town in townDataArray)
            {
                town.lastAcquireTime -= 1000;
            }
        }
#endif
    }

    private static void Show(UIText? text, int value, ref int shown)
    {
        if (text is null || value == shown)
        {
            return;
        }

        shown = value;
        text.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    // Collect and upgrade act only on real server time and loaded towns; otherwise the player is told.
    private bool Ready(int index)
    {
        if (index < 0 || index >= townDataArray.Length)
        {
            return false;
        }

        curTime = ServerTime();
        if (curTime <= 0 || !IsLoaded)
        {
            OfflineNotice();
            return false;
        }

        return true;
    }

    private void Reset()
    {
        foreach (var town in townDataArray)
        {
            town.upgradeLevel = 0;
            town.st_upgradeLevel = 0;
            town.lastAcquireTime = 0;
            town.price = town.amount = town.st_price = town.st_amount = "";
        }
    }

    private TownUI? Ui(int index) => index >= 0 && index < townUI.Length ? townUI[index] : null;

    private static long ServerTime() => NetworkManager.GetInstance?.GetCurrentTime() ?? 0;

    private static int BestStage() => PlayerStat.GetInstance?.g_BestStage ?? 0;

    private static void OfflineNotice() =>
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX));

    private static string Json(CsvRow row, string column) =>
        row.GetValueOrDefault(column) is { } cell ? SimpleJson.RawToJson(cell) : "";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
