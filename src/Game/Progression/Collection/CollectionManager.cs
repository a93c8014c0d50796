using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Progression.Collection;

/// <summary>
/// The collection cards: built from "CollectionData", each opened when the best challenge level
/// reaches its number of completed runs of five floors; an opened card lights the red dot until the
/// player has looked at it (confirmed), which is kept at once.
/// </summary>
public sealed class CollectionManager : SingleTon<CollectionManager>
{
    public const string TABLE = "CollectionData";
    public const string CONFIRM_KEY = "Collection"; // bool per card index, false
    public const int RELEASE_LEVEL_FORMAT_KEY = 1001;
    public const int FLOORS_PER_RUN = 5;

    private const string AmountMark = "#amount1";

    /// <summary>One card: the widget, the completed runs it needs, and whether it was looked at.</summary>
    public sealed class CollectionData
    {
        public CollectionUI? targetUI;
        public int releaseLevel;
        public bool IsConfirm;
    }

    /// <summary>One entry per table row; a row that failed to load stays null and every walk skips it.</summary>
    public CollectionData?[] initData = [];

    /// <summary>Scene data: card pictures by row index.</summary>
    public Sprite?[] _ArraySpr = [];

    public Node? alarmObj;
    public Node? _collectionPanel;
    public Node? cartergoryParent;

    /// <summary>Scene data: one card container per tab.</summary>
    public Node?[] _catergoryTap = [];

    /// <summary>Scene data: one scroll view per tab.</summary>
    public ScrollView?[] _Tap = [];

    public Node? _noticeText;
    public bool IsOpenTab;

    /// <summary>Scene data: the card template, made under a tab's container.</summary>
    public Func<Node, CollectionUI>? cardFactory;

    private bool _joined;

    /// <summary>Tenth start-up step.</summary>
    public void Init()
    {
        var rows = CSVReader.Read(TABLE);
        initData = new CollectionData?[rows.Count];
        var release = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            try
            {
                var row = rows[i];
                var name = UIStringData.GetString(Whole(row, "NameKey"));
                var desc = UIStringData.GetString(Whole(row, "DescKey")).Replace("#nline", "\r\n", StringComparison.Ordinal);
                // An empty cell keeps the release level of the row before.
                if (row.TryGetValue("ReleaseLevel", out var cell) && cell is not null)
                {
                    release = cell is int r ? r : throw new FormatException($"{TABLE} row {row.Row}: \"ReleaseLevel\" is not a whole number");
                }

                var tap = Whole(row, "Tap") - 1;
                var text = UIStringData.GetString(RELEASE_LEVEL_FORMAT_KEY).Replace(AmountMark, release.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
                var card = MakeUI(text, name, desc, i, tap);
                initData[i] = new CollectionData
                {
                    targetUI = card,
                    releaseLevel = release,
                    IsConfirm = SaveManager.Load(Key(i), false),
                };
            }
            catch (Exception e)
            {
                Log.Error($"{TABLE} row {i + 2} is skipped: {e.Message}");
            }
        }

        // The load chain after a restore brings the confirmations back in line.
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(CollectionManager));
        ProcessRelease(BestRuns());
    }

    /// <summary>Locks and opens the cards for <paramref name="level"/> completed runs; lights the dot for an open card not looked at. Never hides it.</summary>
    public void ProcessRelease(int level)
    {
        foreach (var data in initData)
        {
            if (data?.targetUI is not { } card)
            {
                continue;
            }

            if (level < data.releaseLevel)
            {
                card.Lock();
                continue;
            }

            card.UnLock();
            card.SetNew(!data.IsConfirm);
            if (!data.IsConfirm)
            {
                alarmObj?.SetActive(true);
            }
        }
    }

    /// <summary>The red dot: on while an open card has not been looked at.</summary>
    public void ConfirmAlarm()
    {
        var level = BestRuns();
        var on = false;
        foreach (var data in initData)
        {
            if (data is not null && level >= data.releaseLevel && !data.IsConfirm)
            {
                on = true;
                break;
            }
        }

        alarmObj?.SetActive(on);
    }

    /// <summary>The card <paramref name="ui"/> was looked at: kept at once.</summary>
    public void Confirm(int ui)
    {
        if (ui < 0 || ui >= initData.Length || initData[ui] is not { } data)
        {
            return;
        }

        SaveManager.Save(Key(ui), true);
        data.IsConfirm = true;
        data.targetUI?.SetNew(false);
        ConfirmAlarm();
    }

    /// <summary>Opens a tab: its cards show, the tab list hides.</summary>
    public void Open(int tap)
    {
        IsOpenTab = true;
        if (tap >= 0 && tap < _Tap.Length)
        {
            _Tap[tap]?.Node.SetActive(true);
        }

        cartergoryParent?.SetActive(false);
        _noticeText?.SetActive(true);
    }

    /// <summary>Closes the open tab, scrolled back to its start, and shows the tab list again.</summary>
    public void CloseTap()
    {
        IsOpenTab = false;
        for (var i = 0; i < _catergoryTap.Length && i < _Tap.Length; i++)
        {
            if (_Tap[i] is { } scroll)
            {
                scroll.Node.SetActive(false);
                scroll.SetNormalizedPosition(new System.Numerics.Vector2(0f, scroll.NormalizedPosition.Y));
            }
        }

        _noticeText?.SetActive(false);
        cartergoryParent?.SetActive(true);
    }

    /// <summary>The back button: a tab open closes it and turns every card to its front; else the panel closes.</summary>
    public void Close()
    {
        if (IsOpenTab)
        {
            CloseTap();
            foreach (var data in initData)
            {
                data?.targetUI?.Reset();
            }

            return;
        }

        ClosePanel();
    }

    public void ClosePanel() => _collectionPanel?.SetActive(false);

    /// <summary>Shows the panel at its tab list.</summary>
    public void OpenPanel()
    {
        CloseTap();
        _collectionPanel?.SetActive(true);
    }

    /// <summary>Makes one card under its tab's container.</summary>
    public CollectionUI MakeUI(string level, string name, string desc, int index, int tap)
    {
        if (tap < 0 || tap >= _catergoryTap.Length || _catergoryTap[tap] is not { } container)
        {
            throw new ArgumentOutOfRangeException(nameof(tap), tap, "no such collection tab");
        }

        var factory = cardFactory ?? throw new InvalidOperationException("the collection has no card template");
        var card = factory(container);
        card.Node.Transform.LocalScale = new System.Numerics.Vector2(1f, 1f);
        card.SetName(name);
        card.SetDesc(desc);
        card.SetReleaseLevel(level);
        card.SetImage(index < _ArraySpr.Length ? _ArraySpr[index] : null);
        card.index = index;
        return card;
    }

    public void Save()
    {
        for (var i = 0; i < initData.Length; i++)
        {
            if (initData[i] is { } data)
            {
                SaveManager.Save(Key(i), data.IsConfirm);
            }
        }
    }

    /// <summary>Reads the confirmations back (after a restore) and refreshes the cards and the red dot.</summary>
    public void Load()
    {
        for (var i = 0; i < initData.Length; i++)
        {
            if (initData[i] is { } data)
            {
                data.IsConfirm = SaveManager.Load(Key(i), false);
            }
        }

        ProcessRelease(BestRuns());
        ConfirmAlarm();
    }

    private static int BestRuns() => (PlayerStat.GetInstance?.g_ChallengeStage ?? 0) / FLOORS_PER_RUN;

    private static string Key(int index) => CONFIRM_KEY + index.ToString(CultureInfo.InvariantCulture);

    private static int Whole(CsvRow row, string column) =>
        row.TryGetValue(column, out var cell) && cell is int i ? i : throw new FormatException($"{TABLE} row {row.Row}: \"{column}\" is missing or not a whole number");
}
