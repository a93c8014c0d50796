using Game.Foundation.Core;

namespace Game.Loadout.Friends;

/// <summary>One ally kind: its table row and the player's level and advancement grade.</summary>
public sealed class FriendData
{
    public int m_type;
    public float m_fSkDef;
    public float m_fSkInc;
    public float m_fSkMax;
    public float m_fAtkDef;
    public float m_fAtkInc;
    public float m_advanceAmount1;
    public float m_advanceAmount2;
    public float m_coolDown;
    public float m_coolDownLevelAmount;
    public float m_duration;
    public float m_durationLevelAmount;
    public float m_fMaxDuration;
    public float m_fUpgradeGold;
    public int m_fUpgradeGoldLevelAmount;
    public int m_release_Level;
    public float m_fMinimum_Time;
    public float m_fAttackSeconds;
    public int m_AdvPrice;

    /// <summary>Advancement grade: 0 none, 1 first, 2 second.</summary>
    public int m_grade;

    /// <summary>Level, stored from 0 and shown from 1.</summary>
    public int m_frinedLevel;

    /// <summary>Gold price of the next level-up.</summary>
    public BigInt upPri;

    /// <summary>Reads one table row in the fixed column order.</summary>
    public static FriendData FromRow(CsvRow row)
    {
        var d = new FriendData();
        CSVReader.ToParse(ref d.m_type, row, "_type");
        CSVReader.ToParse(ref d.m_fSkDef, row, "Sk_def");
        CSVReader.ToParse(ref d.m_fSkInc, row, "Sk_Inc");
        CSVReader.ToParse(ref d.m_advanceAmount1, row, "Adv1_bonus");
        CSVReader.ToParse(ref d.m_advanceAmount2, row, "Adv2_bonus");
        CSVReader.ToParse(ref d.m_AdvPrice, row, "Adv1_Gem");
        CSVReader.ToParse(ref d.m_coolDown, row, "SkC_def");
        CSVReader.ToParse(ref d.m_coolDownLevelAmount, row, "SkC_lv_Inc");
        CSVReader.ToParse(ref d.m_fMinimum_Time, row, "SkC_Min");
        CSVReader.ToParse(ref d.m_fUpgradeGold, row, "UpgGold_Start");
        CSVReader.ToParse(ref d.m_fUpgradeGoldLevelAmount, row, "UpgGold_lvGoldInc");
        CSVReader.ToParse(ref d.m_release_Level, row, "ReleaseLv");
        CSVReader.ToParse(ref d.m_fAtkDef, row, "Atk_def");
        CSVReader.ToParse(ref d.m_fAtkInc, row, "Atk_lvInc");
        CSVReader.ToParse(ref d.m_duration, row, "Dur_def");
        CSVReader.ToParse(ref d.m_durationLevelAmount, row, "Dur_lvInc");
        CSVReader.ToParse(ref d.m_fMaxDuration, row, "Dur_Max");
        CSVReader.ToParse(ref d.m_fSkMax, row, "SK_Max");
        CSVReader.ToParse(ref d.m_fAttackSeconds, row, "AtkSec_def");
        return d;
    }

    /// <summary>The price of the next level from the level: the start price plus one step per level.</summary>
    public void Init()
    {
        var start = new BigInt((int)Math.Max(0f, MathF.Truncate(m_fUpgradeGold)));
        upPri = m_frinedLevel == 0 ? start : start + (new BigInt(Math.Max(0, m_fUpgradeGoldLevelAmount)) * m_frinedLevel);
    }

    public void LevelUP()
    {
        m_frinedLevel++;
        upPri = upPri + new BigInt(Math.Max(0, m_fUpgradeGoldLevelAmount));
    }

    public BigInt GetPrice() => upPri;
}
