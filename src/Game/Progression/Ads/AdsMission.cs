using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Mail;
using Platform;

namespace Game.Progression.Ads;

/// <summary>
/// The daily advert mission: the rows of "AdsData" taken in order, one watched video each, a minute
/// of real time apart; the list starts again on a new server day, seen when the popup opens.
/// </summary>
public sealed partial class AdsManager
{
    public const string MISSION_TABLE = "AdsData";
    public const string MISSION_KEY = "lastMissionWatch"; // int, 0
    public const int MISSION_DONE_TEXT_INDEX = 642;
    public const int MISSION_MINUTES_TEXT_INDEX = 1109;
    public const float COOL_TIME = 60f;

    private const string AmountMark = "#amount1";

    public Node? missionAdsPopup;
    public Node? uiContent;
    public AdsMissonUI?[] myAdsUIList = [];
    public string[] itemJson = [];
    public int missionCurrentIndex;
    public float coolTime;

    /// <summary>Scene data: the row template, made under <see cref="uiContent"/>.</summary>
    public Func<Node, AdsMissonUI>? uiObj;
    public Node? alarmObj;
    public Sprite?[] iconArray = [];

    private bool _dayListening;
    private TaskHandle _cooling;

    /// <summary>Step 2 of the start-up step: the rows, and the day change that restarts them.</summary>
    private void MissionSetUp()
    {
        var rows = CSVReader.Read(MISSION_TABLE);
        itemJson = new string[rows.Count];
        myAdsUIList = new AdsMissonUI?[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var cell = rows[i].GetValueOrDefault("item") as string
                ?? throw new InvalidCastException($"{MISSION_TABLE} line {rows[i].Row}: \"item\" is not a text");
            itemJson[i] = SimpleJson.RawToJson(cell);
            var obj = SimpleJson.Read(itemJson[i]);
            var key = obj?.FirstKey ?? "";
            var text = key.Length > 0 ? Convert.ToString(obj![key], CultureInfo.InvariantCulture) ?? "" : "";
            if (key == "auto")
            {
                var minutes = obj![key] is int s ? s / 60 : 0;
                text = UIStringData.GetString(MISSION_MINUTES_TEXT_INDEX).Replace(AmountMark, minutes.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }

            if (uiContent is null || uiObj is null)
            {
                continue;
            }

            var row = uiObj(uiContent);
            row.Node.Transform.LocalScale = new System.Numerics.Vector2(1f, 1f);
            if (key != "auto")
            {
                row.SetItemUI(i, text, GetSprite(key));
            }
            else
            {
                row.SetItemUI(i, text);
            }

            var icon = rows[i].GetValueOrDefault("iconKey") is int k && k >= 0 && k < iconArray.Length ? iconArray[k] : null;
            row.SetMainIcon(icon);
            myAdsUIList[i] = row;
        }

        if (!_dayListening && NetworkManager.GetInstance is { } net)
        {
            _dayListening = true;
            net.changeDayCallBack.AddListener(NewDay);
        }
    }

    /// <summary>The mission button: opens the popup when online.</summary>
    public void Connect()
    {
        if (NetworkManager.GetInstance is { } net)
        {
            net.TryConnect(ConnectCallBack);
        }
    }

    public void ConnectCallBack()
    {
        // The day change needs the server; without it the list could not start again.
        if ((NetworkManager.GetInstance?.GetCurrentTime() ?? 0) <= 0)
        {
            NoticeManager.GetInstance?.Popup(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX));
            return;
        }

        MissionUISet();
        missionAdsPopup?.SetActive(true);
    }

    public void CloseMission() => missionAdsPopup?.SetActive(false);

    /// <summary>Looks for a new server day, then shows each row's state and today's gold.</summary>
    public void MissionUISet()
    {
        NetworkManager.GetInstance?.ChangeDay();
        for (var i = 0; i < myAdsUIList.Length; i++)
        {
            if (myAdsUIList[i] is not { } row)
            {
                continue;
            }

            if (SimpleJson.Read(itemJson[i]) is { FirstKey: "gold" } obj && GoldText(obj["gold"]) is { } gold)
            {
                row.SetItemText(gold);
            }

            row.SetState(i < missionCurrentIndex ? AdsMissonUI.EAdsMissionState.ACQUIRED
                : i > missionCurrentIndex ? AdsMissonUI.EAdsMissionState.LOCKED
                : coolTime > 0f ? AdsMissonUI.EAdsMissionState.WAIT
                : AdsMissonUI.EAdsMissionState.READY);
        }
    }

    /// <summary>Watches the current mission; <paramref name="i"/> is the row pressed, which can only be the current one.</summary>
    public void MissionWatch(int i)
    {
        _ = i;
        if (missionCurrentIndex >= itemJson.Length || coolTime > 0f)
        {
            return;
        }

        RewardAd(MissionWatchCallBack);
    }

    /// <summary>The reward of a watched mission; one whose reward would fail is not taken.</summary>
    public void MissionWatchCallBack()
    {
        if (missionCurrentIndex >= itemJson.Length)
        {
            return;
        }

        var reward = itemJson[missionCurrentIndex];
        if (!InappManager.Check(reward, out var why) || InappManager.GetInstance?.GetItmeFromJson(reward) != true)
        {
            Log.Error($"AdsManager: mission {missionCurrentIndex + 1} cannot be granted ({why}); it stays.");
            return;
        }

        Row(missionCurrentIndex)?.SetState(AdsMissonUI.EAdsMissionState.ACQUIRED);
        missionCurrentIndex++;
        // Kept at once: a crash must not let the same video pay twice.
        SaveManager.Save(MISSION_KEY, missionCurrentIndex);
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(MISSION_DONE_TEXT_INDEX));
        if (missionCurrentIndex >= itemJson.Length)
        {
            alarmObj?.SetActive(false);
            return;
        }

        alarmObj?.SetActive(true);
        Engine.Tasks.Stop(_cooling);
        _cooling = StartTask(CoolDown());
        Row(missionCurrentIndex)?.SetState(AdsMissonUI.EAdsMissionState.WAIT);
    }

    public void CompleteCoolTime() => Row(missionCurrentIndex)?.SetState(AdsMissonUI.EAdsMissionState.READY);

    /// <summary>Shows the red dot while a mission is left today; never hides it.</summary>
    public void ConfirmAlarm()
    {
        Log.Debug("advert missions: " + itemJson.Length.ToString(CultureInfo.InvariantCulture));
        if (missionCurrentIndex <= itemJson.Length - 1)
        {
            alarmObj?.SetActive(true);
        }
    }

    public Sprite? GetSprite(string item) => SpriteCollector.GetInstance?.GetUISprite(item switch
    {
        "gold" => "gold0",
        "gem" => "jem0",
        "auto" => "auto",
        "token" => "token",
        _ => "",
    });

    public float GetScale(string item) => item is "auto" or "token" ? 80f : 150f;

    private void NewDay()
    {
        missionCurrentIndex = 0;
        SaveManager.Save(MISSION_KEY, missionCurrentIndex);
        ConfirmAlarm();
    }

    // Real time: a pause or the speed-up does not change the minute. Counted against the end, so
    // frame lengths do not add up over the minute.
    private IEnumerator<Wait> CoolDown()
    {
        var end = Engine.Time.RealNow + COOL_TIME;
        coolTime = COOL_TIME;
        while (true)
        {
            var left = end - Engine.Time.RealNow;
            if (left <= 0)
            {
                break;
            }

            coolTime = (float)Math.Ceiling(left - 1e-6);
            Row(missionCurrentIndex)?.SetTimeText(coolTime);
            yield return Wait.RealSeconds(left - (coolTime - 1f));
        }

        coolTime = 0f;
        CompleteCoolTime();
    }

    private AdsMissonUI? Row(int i) => i >= 0 && i < myAdsUIList.Length ? myAdsUIList[i] : null;

    private static string? GoldText(object? factor) =>
        LevelManager.GetInstance is { } levels && PlayerStat.GetInstance is { } stat && factor is int or double
            ? (levels.GetCurrentGold(stat.g_BestStage) * Convert.ToSingle(factor, CultureInfo.InvariantCulture)).ToString()
            : null;
}
