using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Platform;
using Platform.Services;

namespace Game.Progression.Ads;

/// <summary>
/// The one gate for rewarded videos: runs the caller's reward once a video is watched to the end,
/// using two services in turn, or at once when the player owns the advert-free switch.
/// </summary>
public sealed partial class AdsManager : SingleTon<AdsManager>
{
    public const string AUTO_PASS_KEY = "AutoPass"; // bool, false

    /// <summary>UI string shown when neither service has a video to show.</summary>
    public const int NoVideoTextIndex = 2510;

    public Action? AdsCallBack;
    public int index;
    public bool autoPass;

    /// <summary>Scene data: the two rewarded-video services.</summary>
    public IRewardedVideoService? firstService;
    public IRewardedVideoService? secondService;

    private bool _joined;

    /// <summary>Sixteenth start-up step.</summary>
    public void Init()
    {
        firstService?.Request();

        MissionSetUp();
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(AdsManager));

        secondService?.Request();
        Load();
        ConfirmAlarm();
    }

    public void Save()
    {
        SaveManager.Save(AUTO_PASS_KEY, autoPass);
        SaveManager.Save(MISSION_KEY, missionCurrentIndex);
    }

    public void Load()
    {
        autoPass = SaveManager.Load(AUTO_PASS_KEY, false);
        missionCurrentIndex = Math.Clamp(SaveManager.Load(MISSION_KEY, 0), 0, itemJson.Length);
    }

    /// <summary>Makes <paramref name="callback"/> the pending reward (dropping an earlier one) and shows a video.</summary>
    public void RewardAd(Action callback)
    {
        AdsCallBack = callback;
        ShowVideo();
    }

    public void SetAdFree(bool adFree)
    {
        autoPass = adFree;
        Save();
    }

    public void CompleteCallBack(Action callback) => AdsCallBack -= callback;

    private void ShowVideo()
    {
        var turn = index;
        index = index == int.MaxValue ? 1 : index + 1;
        if (autoPass)
        {
            RunReward();
            return;
        }

        if (firstService is { IsReady: true } first && turn % 2 == 1)
        {
            first.Show(result =>
            {
                if (result == AdResult.Finished)
                {
                    RunReward();
                }

                first.Request();
            });
            return;
        }

        if (secondService is { IsReady: true } second)
        {
            second.Show(result =>
            {
                Log.Debug("rewarded video " + second.Name + ": " + result);
                if (result == AdResult.Finished)
                {
                    RunReward();
                }

                // Ask for the next video after every close or failure, or the service runs dry.
                second.Request();
            });
            return;
        }

        secondService?.Request();
        Log.Info("no rewarded video is ready");
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(NoVideoTextIndex, true));
    }

    // Once per finished video: the action is cleared before it runs. Its grant is one saved change
    // (a failing reward is logged and undone there).
    private void RunReward()
    {
        var reward = AdsCallBack;
        AdsCallBack = null;
        if (reward is not null)
        {
            SaveManager.Settle("advert reward", reward);
        }
    }
}
