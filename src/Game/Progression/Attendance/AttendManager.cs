using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Game.Progression.Mail;
using Platform;
using Platform.UI;

namespace Game.Progression.Attendance;

/// <summary>
/// Daily attendance: a cycle of day cells, one step a server day (counted when the game checks at
/// start-up), today's cell claimed by a tap; a cell not claimed on its day is lost. A dial shows the
/// weekday's draw bonus. Without a real server time no day is counted and nothing is claimed.
/// </summary>
public sealed class AttendManager : SingleTon<AttendManager>
{
    public const string TABLE = "AttendData";
    public const string CUR_KEY = "curAttend";  // int, -1 in the day check, 0 in the red dot and marking
    public const string LAS_KEY = "lasAttend";  // int, -1
    public const string LAST_DAY_KEY = "LastDay"; // int, today minus 1
    public const int CLAIM_TEXT_INDEX = 640;
    public const int DAY_TEXT_INDEX = 652;
    public const int MINUTES_TEXT_INDEX = 1105;
    public const int HOURS_TEXT_INDEX = 1107;
    public const int TOKEN_TEXT_INDEX = 1108;
    public const int HEAD_BONUS_TEXT_INDEX = 654;
    public const int TOP_BONUS_TEXT_INDEX = 655;
    public const int LEG_BONUS_TEXT_INDEX = 656;
    public const int TUTORIAL = 4;

    private const string AmountMark = "#amount1";

    /// <summary>The reward keys a cell shows, first found first.</summary>
    public static readonly string[] SHOWN_KEYS = ["gold", "gem", "auto", "token"];

    public Node? popup;
    public AttendUI?[] attendUIs = [];

    /// <summary>The cells the popup marks (scene data).</summary>
    public Button?[] attend = [];
    public RectTransform? bonusArrow;
    public UIText? bonusText;
    public int dayPlus;
    public readonly Dictionary<int, string> rewardDic = new();
    public bool Isinit;
    public int currentDay;
    public Node? alarmObj;

    /// <summary>Seventeenth start-up step: the cells from the table, then the day check.</summary>
    public void Init()
    {
        Isinit = true;
        // The dial's preset, which a Sunday leaves as it is: the head, Sunday's draw bonus too.
        if (bonusText is { Text.Length: 0 })
        {
            bonusText.Text = UIStringData.GetString(HEAD_BONUS_TEXT_INDEX);
            if (bonusArrow is not null)
            {
                bonusArrow.Node.Transform.LocalRotation = 30f;
            }
        }

        var rows = CSVReader.Read(TABLE);
        rewardDic.Clear();
        for (var i = 0; i < rows.Count; i++)
        {
            var cell = rows[i].GetValueOrDefault("item");
            var item = cell as string ?? throw new InvalidCastException($"{TABLE} line {rows[i].Row}: \"item\" is not a text");
            rewardDic[i] = SimpleJson.RawToJson(item);
            var title = (i + 1).ToString(CultureInfo.InvariantCulture) + UIStringData.GetString(DAY_TEXT_INDEX);
            var (key, amount, bonus) = Describe(rewardDic[i]);
            if (i < attendUIs.Length && attendUIs[i] is { } ui)
            {
                ui.Init(title, amount, key);
                ui.SetBonus(bonus);
            }
        }

        Connect();
    }

    public void Connect() => Net()?.TryConnect(ConnectCallBack);

    /// <summary>The day check and the marking of the cells.</summary>
    public void ConnectCallBack()
    {
        if (!Isinit)
        {
            Init();
            return;
        }

        try
        {
            if (!GetCurrentDay(out _))
            {
                // No server time: no day is known, so no cell is today's.
                return;
            }

            var las = SaveManager.Load(LAS_KEY, -1);
            var cur = SaveManager.Load(CUR_KEY, 0);
            Log.Debug("lasAttend : " + las.ToString(CultureInfo.InvariantCulture));
            Log.Debug("curAttend : " + cur.ToString(CultureInfo.InvariantCulture));
            for (var i = 0; i < attend.Length && i < attendUIs.Length; i++)
            {
                if (attendUIs[i] is not { } ui)
                {
                    continue;
                }

                if (i <= las)
                {
                    ui.Disable();
                }
                else if (i == cur)
                {
                    ui.OnHighLight();
                    if (TutorialManager.GetInstance?.IsCompleteTuto(TUTORIAL) == true)
                    {
                        ShowPopup();
                    }
                }
                else
                {
                    ui.ButtonDisable();
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("AttendManager: marking failed: " + e.Message);
        }
    }

    /// <summary>Shows the popup; called when tutorial 4 completes and by the attendance button.</summary>
    public void Open() => Net()?.TryConnect(OpenCallBack);

    public void OpenCallBack() => ShowPopup();

    public void ClosePopup() => popup?.SetActive(false);

    /// <summary>
    /// One day step on a new server day (however many days have passed). Without a real server time
    /// nothing is counted: the stored day never goes down and no cell is skipped.
    /// </summary>
    public bool GetCurrentDay() => GetCurrentDay(out var stepped) && stepped;

    /// <summary>False without a real server time; <paramref name="stepped"/> tells whether a day step was taken.</summary>
    public bool GetCurrentDay(out bool stepped)
    {
        stepped = false;
        var t = ServerTime();
        if (t <= 0)
        {
            Log.Warning("AttendManager: no server time; no day is counted.");
            return false;
        }

        TodayBonus(NetworkManager.LongToTime(t).DayOfWeek);
        var d = (int)Math.Min(t / NetworkManager.SECONDS_PER_DAY, int.MaxValue);
        var las = SaveManager.Load(LAS_KEY, -1);
        var cur = SaveManager.Load(CUR_KEY, -1);
        var last = SaveManager.Load(LAST_DAY_KEY, d - 1);
        currentDay = d;
        if (last >= d + dayPlus)
        {
            return true;
        }

        if (cur < rewardDic.Count - 1)
        {
            cur++;
        }
        else
        {
            // A new cycle.
            cur = 0;
            las = -1;
        }

        SaveManager.Settle("attendance day", () =>
        {
            SaveManager.Save(CUR_KEY, cur);
            SaveManager.Save(LAS_KEY, las);
            SaveManager.Save(LAST_DAY_KEY, Math.Max(d, last));
        });
        stepped = true;
        return true;
    }

    /// <summary>The dial: the weekday's draw bonus text and the arrow on its sector.</summary>
    public void TodayBonus(DayOfWeek day)
    {
        var (text, angle) = day switch
        {
            DayOfWeek.Monday or DayOfWeek.Thursday => (HEAD_BONUS_TEXT_INDEX, 30f),
            DayOfWeek.Tuesday or DayOfWeek.Friday => (TOP_BONUS_TEXT_INDEX, -90f),
            DayOfWeek.Wednesday or DayOfWeek.Saturday => (LEG_BONUS_TEXT_INDEX, -210f),
            _ => (0, float.NaN),
        };
        if (text == 0)
        {
            return;
        }

        if (bonusText is not null)
        {
            bonusText.Text = UIStringData.GetString(text);
        }

        if (bonusArrow is not null)
        {
            bonusArrow.Node.Transform.LocalRotation = angle;
        }
    }

    /// <summary>Claims today's cell: the reward and the claim are one saved change; a cell whose reward would fail stays unclaimed.</summary>
    public void Acquire(int day)
    {
        var t = ServerTime();
        if (t <= 0)
        {
            NoticeManager.GetInstance?.Popup(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX));
            return;
        }

        var las = SaveManager.Load(LAS_KEY, -1);
        var cur = SaveManager.Load(CUR_KEY, 0);
        if (day != cur || day <= las || !rewardDic.TryGetValue(day, out var reward))
        {
            // Only today's cell, once.
            return;
        }

        if (!InappManager.Check(reward, out var why))
        {
            Log.Error($"AttendManager: the reward of day {day + 1} cannot be granted ({why}); it stays unclaimed.");
            return;
        }

        var d = (int)Math.Min(t / NetworkManager.SECONDS_PER_DAY, int.MaxValue);
        Log.Debug("Acquire Attend Item");
        var granted = false;
        SaveManager.Settle("attendance claim", () =>
        {
            SaveManager.Save(LAS_KEY, day);
            SaveManager.Save(LAST_DAY_KEY, Math.Max(d + dayPlus, SaveManager.Load(LAST_DAY_KEY, d)));
            granted = InappManager.GetInstance?.GetItmeFromJson(reward) ?? false;
            if (!granted)
            {
                throw new InvalidOperationException("the attendance reward was not granted");
            }
        });
        if (!granted)
        {
            return;
        }

        NoticeManager.GetInstance?.Popup(UIStringData.GetString(CLAIM_TEXT_INDEX));
        if (day < attendUIs.Length)
        {
            attendUIs[day]?.Disable();
        }

        alarmObj?.SetActive(false);
    }

    /// <summary>The red dot: on while today's cell is unclaimed. Only a claim turns it off.</summary>
    public void Alarm()
    {
        if (SaveManager.Load(LAS_KEY, -1) != SaveManager.Load(CUR_KEY, 0))
        {
            alarmObj?.SetActive(true);
        }
    }

    /// <summary>The key a cell shows, its amount text and, for gold, its factor.</summary>
    public static (string Key, string Amount, float Bonus) Describe(string itemJson)
    {
        var obj = SimpleJson.Read(itemJson) ?? throw new FormatException("an attendance reward is not a JSON object");
        foreach (var key in SHOWN_KEYS)
        {
            if (!obj.TryGetValue(key, out var value))
            {
                continue;
            }

            switch (key)
            {
                case "gold":
                    var factor = Convert.ToSingle(value, CultureInfo.InvariantCulture);
                    return (key, GoldText(factor), factor);
                case "gem":
                    return (key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", 0f);
                case "auto":
                    var s = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                    return s < 3600
                        ? (key, Amount(MINUTES_TEXT_INDEX, s / 60), 0f)
                        : (key, Amount(HOURS_TEXT_INDEX, s / 3600), 0f);
                default:
                    return (key, Amount(TOKEN_TEXT_INDEX, Convert.ToInt64(value, CultureInfo.InvariantCulture)), 0f);
            }
        }

        return ("", "", 0f);
    }

    private void ShowPopup()
    {
        // It may open over screens left open (the gear lesson ends on two): it comes up on top.
        popup?.SetAsLastSibling();
        popup?.SetActive(true);
        foreach (var ui in attendUIs)
        {
            if (ui is { id: "gold" })
            {
                ui.SetAmount(GoldText(ui.GetBonus()));
            }
        }
    }

    private static string GoldText(float factor) =>
        LevelManager.GetInstance is { } levels && PlayerStat.GetInstance is { } stat
            ? (levels.GetCurrentGold(stat.g_BestStage) * factor).ToString()
            : "";

    private static string Amount(int text, long value) =>
        UIStringData.GetString(text).Replace(AmountMark, value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static NetworkManager? Net() => NetworkManager.GetInstance;

    private static long ServerTime() => NetworkManager.GetInstance?.GetCurrentTime() ?? 0;
}
