using System.Globalization;
using Game.Foundation.Resources;

namespace Game.Progression.Achievements;

/// <summary>
/// One achievement: its steps from the table (thresholds, gem rewards, step names) and the player's
/// progress on it (the counter, the steps completed, the last step claimed).
/// </summary>
public sealed class AchieveData
{
    /// <summary>Reward and progress text once every step is claimed.</summary>
    public const string MAX = "MAX";

    public const string LEVEL_PREFIX = "Lv.";
    public const string ICON_PREFIX = "Achieve_";

    private readonly List<int> _missionArray = [];
    private readonly List<int> _rewardArray = [];
    private readonly List<int> _nameKey = [];
    private int descKey;
    private int imageKey;
    private int currentMission;
    private int currentStep;
    private int lastRewardedStep = -1;

    public AchieveData(string id)
    {
        acheieveId = id;
        StepKey = id + "C";
        LastRewardKey = id + "L";
        MissionKey = id + "M";
    }

    /// <summary>The table id.</summary>
    public string acheieveId { get; }

    /// <summary>Saved key of <see cref="GetCurrentStep"/> (int, default 0).</summary>
    public string StepKey { get; }

    /// <summary>Saved key of <see cref="GetLastReward"/> (int, default -1).</summary>
    public string LastRewardKey { get; }

    /// <summary>Saved key of the counter (int, default 0).</summary>
    public string MissionKey { get; }

    /// <summary>Threshold of each step, in table order.</summary>
    public IReadOnlyList<int> missionArray => _missionArray;

    /// <summary>Gems paid for each step.</summary>
    public IReadOnlyList<int> rewardArray => _rewardArray;

    /// <summary>UI text of each step's name.</summary>
    public IReadOnlyList<int> nameKey => _nameKey;

    /// <summary>The number of steps.</summary>
    public int StepCount => _missionArray.Count;

    /// <summary>The next step to claim; equals <see cref="StepCount"/> once every step is claimed.</summary>
    public int NextReward => lastRewardedStep + 1;

    /// <summary>Every step has been claimed.</summary>
    public bool IsMax => NextReward >= StepCount;

    public void AddIndex(int mission, int reward, int name)
    {
        _missionArray.Add(mission);
        _rewardArray.Add(reward);
        _nameKey.Add(name);
    }

    public int GetDesc() => descKey;

    public void SetDesc(int key) => descKey = key;

    public int GetImageKey() => imageKey;

    public void SetImageKey(int key) => imageKey = key;

    public int GetLastReward() => lastRewardedStep;

    public void SetLastReward(int step) => lastRewardedStep = step;

    public int GetCurrentStep() => currentStep;

    public void SetCurrentStep(int step) => currentStep = step;

    public int GetCurrentMission() => currentMission;

    public void SetCurrentMission(int mission) => currentMission = mission;

    public void ClearStep() => currentStep++;

    public int GetReward(int step) => _rewardArray[step];

    /// <summary>The counter has reached the threshold of the step after the completed ones.</summary>
    public bool IsComplete() => currentStep < StepCount && currentMission >= _missionArray[currentStep];

    /// <summary>The next step can be claimed: its threshold is reached, whatever the completed steps say.</summary>
    public bool CanGetReward() => !IsMax && currentMission >= _missionArray[NextReward];

    /// <summary>The bar's fill toward the next claim; full once every step is claimed.</summary>
    public float GetProgress()
    {
        if (IsMax)
        {
            return 1f;
        }

        // A threshold of 0 is reached at once; dividing by it would leave the bar at NaN or infinity.
        var threshold = _missionArray[NextReward];
        return threshold > 0 ? (float)currentMission / threshold : 1f;
    }

    /// <summary>"counter / threshold" of the next claim, or "MAX".</summary>
    public string StrProgress() =>
        IsMax ? MAX : string.Create(CultureInfo.InvariantCulture, $"{currentMission} / {_missionArray[NextReward]}");

    /// <summary>The gems of <paramref name="step"/> in decimal, or "MAX" past the last step.</summary>
    public string StrReward(int step) =>
        step >= 0 && step < StepCount ? _rewardArray[step].ToString(CultureInfo.InvariantCulture) : MAX;

    /// <summary>UI text id of the name shown: the next claim's step, or the last step once all are claimed.</summary>
    public int GetCurrentNameKey() => StepCount == 0 ? 0 : _nameKey[Math.Min(NextReward, StepCount - 1)];

    public string GetCurrentName() => UIStringData.GetString(GetCurrentNameKey());

    public string GetDescText() => UIStringData.GetString(descKey);

    /// <summary>"Lv." and the number of claimed steps.</summary>
    public string LevelText() => LEVEL_PREFIX + NextReward.ToString(CultureInfo.InvariantCulture);

    /// <summary>The UI sprite of the icon.</summary>
    public string IconName() => ICON_PREFIX + imageKey.ToString(CultureInfo.InvariantCulture);

    /// <summary>The row's lock shows while nothing can be claimed.</summary>
    public bool IsLocked() => !CanGetReward();
}
