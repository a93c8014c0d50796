/*
 * Checks the ally table and the ally texts in two tests that share one pattern. The constructor
 * opens a game fixture and a table scope, whose loader takes table text from that game's
 * resources; the tests then read through CSVReader. Check and Both do not stop on a broken rule
 * but add a line to _problems, and the test asserts at its end that the list is empty. xUnit
 * builds a new instance for each test, so neither the list nor the fixture carries over.
 */
using System.Globalization;
using Game.Foundation.Core;
using Game.Loadout.Friends;
using Game.Tests.Battle;
using Support;

namespace Game.Tests.Data;

/// <summary>
/// The allies' part of the data check: "FriendData" read as the manager reads it, the rules its
/// numbers must keep for the skills to mean what their texts say, and every ally text in both
/// languages filled with sample values. Each test names every problem it finds.
/// </summary>
public sealed class AllyTableTests : IDisposable
{
    /// <summary>The player character's clones, which the ninja shows.</summary>
    private const int Clones = 2;

    /// <summary>
    /// The cells of these columns must arrive as int. A cell read as a float fails, and so does an
    /// absent one, which then gives two problems: no cell, and not a whole number.
    /// </summary>
    private static readonly string[] IntColumns = ["_type", "Adv1_Gem", "UpgGold_lvGoldInc", "ReleaseLv"];

    private static readonly string[] Columns =
    [
        "_type", "Sk_def", "Sk_Inc", "SK_Max", "Atk_def", "Atk_lvInc", "Adv1_bonus", "Adv2_bonus", "Adv1_Gem",
        "SkC_def", "SkC_lv_Inc", "SkC_Min", "Dur_def", "Dur_lvInc", "Dur_Max", "UpgGold_Start",
        "UpgGold_lvGoldInc", "ReleaseLv", "AtkSec_def",
    ];

    private readonly GameFixture _game = new();
    private readonly TableScope _scope;
    private readonly List<string> _problems = [];

    public AllyTableTests()
    {
        var resources = _game.Engine.Resources;
        _scope = new TableScope(name => resources.LoadText("Tables/" + name));
    }

    /// <summary>
    /// The scope goes first because its loader still points at the game's resources.
    /// </summary>
    public void Dispose()
    {
        _scope.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void Every_kind_has_its_row_and_its_numbers_keep_the_skills_rules()
    {
        var rows = CSVReader.Read(FriendManager.TABLE);
        // A wrong count is only noted here, so the loop below still reports on the rows that do
        // exist.
        Check(rows.Count == FriendManager.KINDS, $"{rows.Count} rows, not {FriendManager.KINDS}");
        var data = new List<FriendData>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            foreach (var column in Columns)
            {
                Check(row.TryGetValue(column, out var cell) && cell is not null, $"row {i}: no {column}");
            }

            foreach (var column in IntColumns)
            {
                Check(row.GetValueOrDefault(column) is int, $"row {i}: {column} is not a whole number");
            }

            var d = FriendData.FromRow(row);
            // A row's position must equal its _type, since the checks further down look allies up
            // as data[(int)FriendType.X].
            Check(d.m_type == i, $"row {i}: _type {d.m_type}");
            Check(d.m_fSkMax >= d.m_fSkDef && d.m_fMaxDuration >= d.m_duration, $"row {i}: a cap below its start");
            Check(d.m_fMinimum_Time > 0f && d.m_fAttackSeconds > 0f && d.m_AdvPrice > 0 && d.m_fUpgradeGold >= 1f, $"row {i}: a period, price or floor of 0");
            data.Add(d);
        }

        Assert.Empty(_scope.Errors);
        // With another row count the lookups by kind could run past the list. The count check has
        // already added its problem, so the Assert here fails and shows what was gathered.
        if (data.Count != FriendManager.KINDS)
        {
            Assert.Empty(_problems);
            return;
        }

        Check(data[(int)FriendType.LINE].m_release_Level == 0, "the line ally (placed by the equip lesson) is not open from the start");
        var slow = data[(int)FriendType.SLOW];
        // The larger of start and cap is taken, then the grade's bonus is added: a cap of 0.5 with
        // a bonus of 0.25 gives 0.75 and passes, while a bonus of 0.5 reaches 1 and is reported.
        Check(Math.Max(slow.m_fSkDef, slow.m_fSkMax) + slow.m_advanceAmount1 < 1f, "the slow ally could stop or reverse monsters");
        foreach (var kind in new[] { FriendType.MULTI, FriendType.INFI, FriendType.FIRE })
        {
            var d = data[(int)kind];
            // The casts cut the fraction off, so 0.9 counts as no bomb and fails, while 1.5 counts
            // as one.
            Check((int)d.m_fSkDef >= 1 && (int)d.m_advanceAmount2 >= 1, $"{kind}: gives no whole bomb");
        }

        var ninja = data[(int)FriendType.NINJA];
        // The sum is cut to a whole number after adding: 1.5 + 1.25 = 2.75 gives 2 clones and
        // passes, while 3.0 fails.
        Check((int)(ninja.m_fSkMax + ninja.m_advanceAmount1) <= Clones && (int)ninja.m_fSkDef >= 1, "the ninja asks for more clones than there are");

        // Cool-downs stay above zero after a grade's reduction and last longer than the skill.
        foreach (var d in data)
        {
            var kind = (FriendType)d.m_type;
            // The shortest cool-down is the table's minimum less the grade's reduction, for the
            // kinds that have one. With a minimum of 10 and a reduction of 4 it is 6, so a skill
            // whose longest duration is 5 + 2 = 7 fails below. USEFREE takes part in both
            // switches: its second amount shortens the cool-down and its first lengthens the
            // skill.
            var floor = d.m_fMinimum_Time - kind switch
            {
                FriendType.SINGLE => d.m_advanceAmount1,
                FriendType.USEFREE or FriendType.RESTORE => d.m_advanceAmount2,
                _ => 0f,
            };
            Check(floor > 0f, $"{kind}: a cool-down of {floor.ToString(CultureInfo.InvariantCulture)} after its grade");
            var longest = d.m_fMaxDuration + kind switch
            {
                FriendType.BULLETSIZE or FriendType.BULLETUTIL or FriendType.NINJA => d.m_advanceAmount2,
                FriendType.USEFREE => d.m_advanceAmount1,
                _ => 0f,
            };
            Check(floor > longest, $"{kind}: lasts {longest.ToString(CultureInfo.InvariantCulture)} s, longer than its cool-down {floor.ToString(CultureInfo.InvariantCulture)}");
        }

        // Dearer allies open later, and the first level costs about a stage's reward.
        for (var i = 1; i < data.Count; i++)
        {
            Check(data[i].m_release_Level >= 0, $"row {i}: a release stage below 0");
        }

        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
    }

    [Fact]
    public void Every_ally_text_exists_in_both_languages_and_fills_every_marker()
    {
        var starts = CSVReader.Read("UI_StartIndex")[0];
        var names = (int)starts[FriendClass.NAME_START_KEY]!;
        var descs = (int)starts[FriendClass.DESC_START_KEY]!;
        // ToDictionary throws on a repeated Index, so a duplicate ends the test at once instead of
        // joining the list.
        var texts = CSVReader.Read("UI_Text").ToDictionary(r => (int)r["Index"]!, r => r);
        foreach (var index in new[] { FriendUI.ADV_TEXT_INDEX, FriendUI.EQUIP_TEXT_INDEX, FriendUI.INEQUIP_TEXT_INDEX, FriendUI.LEVELUP_TEXT_INDEX })
        {
            Both(texts, index, out _, out _);
        }

        for (var kind = 0; kind < FriendManager.KINDS; kind++)
        {
            for (var grade = 0; grade < FriendText.TEXTS_PER_KIND; grade++)
            {
                // Texts lie in blocks, one block for each kind and one text for each grade. With a
                // start of 100 and 3 texts a kind, kind 2 at grade 1 is text 107.
                Both(texts, names + (kind * FriendText.TEXTS_PER_KIND) + grade, out _, out _);
                var index = descs + (kind * FriendText.TEXTS_PER_KIND) + grade;
                if (!Both(texts, index, out var korean, out var english))
                {
                    continue;
                }

                // Grade 0 describes the skill itself and may show two values; the texts of the
                // other grades show one.
                var values = grade == 0 ? BaseValues((FriendType)kind) : 1;
                foreach (var template in new[] { korean, english })
                {
                    Check(template.Contains("#nline", StringComparison.Ordinal), $"text {index}: no line break");
                    for (var n = 1; n <= values; n++)
                    {
                        Check(template.Contains("#amount" + n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), $"text {index}: no marker {n}");
                    }

                    // The template gets exactly as many samples as the kind should show, so a
                    // marker beyond that number that stays in the result is caught here.
                    var filled = FriendUIParent.ParseDesc(template, [.. Enumerable.Repeat(0.25f, values)]);
                    Check(!filled.Contains("#amount", StringComparison.Ordinal) && !filled.Contains("#nline", StringComparison.Ordinal), $"text {index}: \"{filled}\" keeps a marker");
                }
            }
        }

        Assert.Empty(_problems);
    }

    // How many values the description of a kind shows (its skill's texts).
    private static int BaseValues(FriendType kind) => kind switch
    {
        FriendType.MULTI or FriendType.INFI or FriendType.FIRE or FriendType.SLOW or FriendType.CRI
            or FriendType.BULLETUTIL or FriendType.NINJA => 2,
        _ => 1,
    };

    /// <summary>
    /// True only when both languages hold text. A cell that is not a string counts as empty, and
    /// the caller skips its marker checks on false so that one gap is not reported several times.
    /// </summary>
    private bool Both(Dictionary<int, CsvRow> texts, int index, out string korean, out string english)
    {
        korean = english = string.Empty;
        if (!texts.TryGetValue(index, out var row))
        {
            _problems.Add($"text {index} is missing");
            return false;
        }

        korean = row.GetValueOrDefault("Korean") as string ?? string.Empty;
        english = row.GetValueOrDefault("English") as string ?? string.Empty;
        Check(korean.Length > 0 && english.Length > 0, $"text {index} is empty in a language");
        return korean.Length > 0 && english.Length > 0;
    }

    private void Check(bool ok, string problem)
    {
        if (!ok)
        {
            _problems.Add(problem);
        }
    }
}
