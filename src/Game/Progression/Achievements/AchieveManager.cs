using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Platform;

namespace Game.Progression.Achievements;

/// <summary>
/// Counts what the player does across the game and pays gems in steps. Every subsystem reports
/// through <see cref="SendMission"/> (adds) and <see cref="SetMission"/> (sets); the screen claims
/// through <see cref="Reward"/>. Progress reaches the store with the save chain; a claim at once.
/// </summary>
public sealed class AchieveManager : SingleTon<AchieveManager>
{
    public const string TABLE = "AchieveData";

    // The table id of each kind, in the order of EACHIEVEMENT.
    private static readonly string[] Ids =
    [
        "USED_BOMBS", "KILLED_MONSTERS", "USED_SKILLS", "CLEARED_STAGES", "CLEARED_FLOORS",
        "UPGRADE_BOMBS", "UPGRADE_HP", "UPGRADE_PEOPLE", "DEVELOPED_MINES", "TREASURE_CHEST",
        "AUTO_BATTLE_TIME",
    ];

    // The game-services achievement of each kind, in the same order.
    private static readonly string[] SocialIds =
    [
        "achievement_used_bombs", "achievement_killed_monsters", "achievement_used_skills",
        "achievement_cleared_stages", "achievement_cleared_floors", "achievement_upgrade_bombs",
        "achievement_upgrade_hp", "achievement_upgrade_people", "achievement_developed_mines",
        "achievement_treasure_chest", "achievement_auto_battle_time",
    ];

    private IAchieveView? _view;
    private SaveManager? _joinedTo;
    private bool _loaded;

    /// <summary>The achievements by table id, in the order they first appear in the table.</summary>
    public OrderedDictionary<string, AchieveData> acheievements { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the red dot shows, as of the last <see cref="ConfirmAlarm"/>.</summary>
    public bool RedDot { get; private set; }

    /// <summary>The table id of a kind; a value outside the kinds throws.</summary>
    public static string GetId(EACHIEVEMENT ach) => Ids[KindIndex(ach)];

    /// <summary>The game-services identifier of a kind; a value outside the kinds throws.</summary>
    public static string GetSocialID(EACHIEVEMENT ach) => SocialIds[KindIndex(ach)];

    /// <summary>
    /// Start-up step 18: reads the steps from the table, loads the player's progress and joins the
    /// save and load chains (once).
    /// </summary>
    public void Init()
    {
        ReadTable();
        Load();
        if (_joinedTo is null)
        {
            if (SaveManager.GetInstance is { } save)
            {
                save.saveFunc += Save;
                save.loadFunc += Load;
                _joinedTo = save;
            }
            else
            {
                Log.Error("AchieveManager: there is no SaveManager, so the achievements join no save chain.");
            }
        }
    }

    /// <summary>
    /// The screen registers here (null to leave); it is handed every row and the red dot at once,
    /// and each change after.
    /// </summary>
    public void SetView(IAchieveView? view)
    {
        _view = view;
        if (view is null)
        {
            return;
        }

        foreach (var pair in acheievements)
        {
            view.Refresh(pair.Value);
        }

        view.SetRedDot(RedDot);
    }

    /// <summary>Reads every achievement's three keys (at start-up and after a restore).</summary>
    public void Load()
    {
        foreach (var pair in acheievements)
        {
            var data = pair.Value;
            var n = data.StepCount;
            var step = SaveManager.Load(data.StepKey, 0);
            var last = SaveManager.Load(data.LastRewardKey, -1);
            var mission = SaveManager.Load(data.MissionKey, 0);

            // A save from a longer table or a damaged store must not index past the steps.
            if (step < 0 || step > n)
            {
                Log.Error(Text($"AchieveManager: {data.acheieveId} has {step} completed steps saved, of {n}; {Math.Clamp(step, 0, n)} is used."));
                step = Math.Clamp(step, 0, n);
            }

            if (last < -1 || last >= n)
            {
                Log.Error(Text($"AchieveManager: {data.acheieveId} has step {last} saved as claimed, of {n}; {Math.Clamp(last, -1, n - 1)} is used."));
                last = Math.Clamp(last, -1, n - 1);
            }

            data.SetCurrentStep(step);
            data.SetLastReward(last);
            data.SetCurrentMission(mission);
        }

        _loaded = true;
        if (_view is { } view)
        {
            foreach (var pair in acheievements)
            {
                view.Refresh(pair.Value);
            }
        }
    }

    /// <summary>Writes the three keys of every achievement.</summary>
    public void Save()
    {
        // Before the first load the fields hold defaults; writing them would wipe the player's progress.
        if (!_loaded)
        {
            Log.Error("AchieveManager: save before the achievements were loaded is refused.");
            return;
        }

        foreach (var pair in acheievements)
        {
            var data = pair.Value;
            SaveManager.Save(data.StepKey, data.GetCurrentStep());
            SaveManager.Save(data.LastRewardKey, data.GetLastReward());
            SaveManager.Save(data.MissionKey, data.GetCurrentMission());
        }
    }

    /// <summary>Adds <paramref name="amount"/> to the counter of the kind's achievement. Not saved here.</summary>
    public void SendMission(EACHIEVEMENT ach, int amount)
    {
        if (acheievements.TryGetValue(GetId(ach), out var data))
        {
            // A counter that wrapped below zero would take back every step it had reached.
            data.SetCurrentMission((int)Math.Clamp((long)data.GetCurrentMission() + amount, int.MinValue, int.MaxValue));
            Progress(ach, data);
        }
    }

    /// <summary>Sets the counter of the kind's achievement to <paramref name="amount"/>. Not saved here.</summary>
    public void SetMission(EACHIEVEMENT ach, int amount)
    {
        if (acheievements.TryGetValue(GetId(ach), out var data))
        {
            data.SetCurrentMission(amount);
            Progress(ach, data);
        }
    }

    /// <summary>
    /// Claims the next step of achievement <paramref name="id"/> when its threshold is reached: the
    /// claim and its gems are one saved change.
    /// </summary>
    public void Reward(string id)
    {
        if (!acheievements.TryGetValue(id, out var data) || !data.CanGetReward())
        {
            return;
        }

        if (!_loaded || PlayerStat.GetInstance is not { } stat)
        {
            Log.Error($"AchieveManager: {id} cannot be claimed before the achievements are loaded and with no player state.");
            return;
        }

        var r = data.NextReward;
        SaveManager.Settle("achievement claim", () =>
        {
            data.SetLastReward(r);
            Save();
            stat.GetGem(data.GetReward(r));
        });
        _view?.Refresh(data);
    }

    /// <summary>Whether achievement <paramref name="id"/> has a step to claim.</summary>
    public bool CanReward(string id) => acheievements.TryGetValue(id, out var data) && data.CanGetReward();

    /// <summary>The red dot: shown while any achievement has a step to claim. The scene flow calls it on each return to the main screen.</summary>
    public void ConfirmAlarm()
    {
        var on = false;
        foreach (var pair in acheievements)
        {
            if (pair.Value.CanGetReward())
            {
                on = true;
                break;
            }
        }

        RedDot = on;
        _view?.SetRedDot(on);
    }

    protected override void OnDestroyed()
    {
        if (_joinedTo is not null)
        {
            _joinedTo.saveFunc -= Save;
            _joinedTo.loadFunc -= Load;
            _joinedTo = null;
        }
    }

    // At most one step per report, however far the counter jumps; the next report takes the next.
    private void Progress(EACHIEVEMENT ach, AchieveData data)
    {
        if (data.IsComplete())
        {
            data.ClearStep();
            SocialManager.GetInstance?.PassStep(GetSocialID(ach), data.GetCurrentMission());
        }

        _view?.Refresh(data);
    }

    private void ReadTable()
    {
        acheievements.Clear();
        List<CsvRow> rows;
        try
        {
            rows = CSVReader.Read(TABLE);
        }
        catch (Exception e)
        {
            Log.Error($"table {TABLE}: could not be read ({e.Message}); there are no achievements.");
            return;
        }

        var previous = string.Empty;
        AchieveData? current = null;
        foreach (var row in rows)
        {
            var id = string.Empty;
            CSVReader.ToParse(ref id, row, "id");
            if (id.Length == 0)
            {
                Log.Error(Text($"table {TABLE} row {row.Row} column id: empty; the row is skipped."));
                continue;
            }

            if (id != previous)
            {
                previous = id;
                if (acheievements.ContainsKey(id))
                {
                    // Its steps would land out of order on the first block; the player's save is left alone.
                    current = null;
                }
                else
                {
                    current = new AchieveData(id);
                    var desc = 0;
                    var image = 0;
                    CSVReader.ToParse(ref desc, row, "descKey");
                    CSVReader.ToParse(ref image, row, "imageKey");
                    current.SetDesc(desc);
                    current.SetImageKey(image);
                    acheievements.Add(id, current);
                }
            }

            if (current is null)
            {
                Log.Error(Text($"table {TABLE} row {row.Row} column id: {id} comes back after another id; the row is skipped."));
                continue;
            }

            int mission = 0, reward = 0, name = 0;
            CSVReader.ToParse(ref mission, row, "mission");
            CSVReader.ToParse(ref reward, row, "reward");
            CSVReader.ToParse(ref name, row, "nameKey");
            current.AddIndex(mission, reward, name);
        }
    }

    private static int KindIndex(EACHIEVEMENT ach)
    {
        var i = (int)ach;
        return i >= 0 && i < Ids.Length ? i : throw new ArgumentOutOfRangeException(nameof(ach), ach, "not an achievement kind");
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
