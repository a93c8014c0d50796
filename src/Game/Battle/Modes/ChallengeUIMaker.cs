using System.Globalization;
using System.Numerics;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Battle.Modes;

/// <summary>The challenge list: one entry per run of five floors, locked, released or cleared by the best challenge level.</summary>
public sealed class ChallengeUIMaker : SingleTon<ChallengeUIMaker>
{
    public const int FLOOR_INDEX = 23;
    public const int RUN = 5;

    /// <summary>Makes one entry under the given parent (the scene's entry template).</summary>
    public Func<Node, ChallengeUI>? template;
    public RectTransform? _target;
    public GridLayout? grid;
    public UIText? _levelText;
    public readonly List<ChallengeUI> uiObj = [];
    public ScrollDrawCallManager? sc;
    public ScrollView? scrollRect;

    private static int Best => PlayerStat.GetInstance?.g_ChallengeStage ?? 0;

    public static ChallengeUI.EState StateOf(int entry, int best) =>
        best < RUN * entry ? ChallengeUI.EState.LOCK : best == RUN * entry ? ChallengeUI.EState.RELEASE : ChallengeUI.EState.CLEAR;

    /// <summary>Builds <paramref name="times"/> entries (once, from the level tables' start-up).</summary>
    public void Init(int times)
    {
        var b = Best;
        var cell = grid?.CellSize.Y ?? 0f;
        var spacing = grid?.Spacing.Y ?? 0f;
        if (_target is not null)
        {
            _target.SizeDelta = new Vector2(0f, (grid?.Padding.Bottom ?? 0f) + (times * (cell + spacing)));
        }

        var s = UIStringData.GetString(FLOOR_INDEX);
        var items = new IScrollItem?[times];
        for (var i = 0; i < times; i++)
        {
            if (template?.Invoke(_target?.Node ?? Node) is not { } entry)
            {
                Log.Error("ChallengeUIMaker: no entry template; the list stays empty.");
                return;
            }

            entry.Transform.LocalScale = Vector2.One;
            entry.Node.Name = "Run" + Num(i);
            entry.SetLevelText("Lv." + Num(i + 1));
            entry.SetFloorText(Num((RUN * i) + 1) + s + " ~ " + Num((RUN * i) + RUN) + s);
            entry.SetMyLevel(RUN * i);
            entry.AddCallBack(level => MSceneManager.GetInstance?.ChallengeLoad(level));
            entry.SetState(StateOf(i, b));
            uiObj.Add(entry);
            items[i] = entry;
        }

        grid?.LayoutNow();
        if (sc is not null)
        {
            sc.DrawCallSet(items);
            sc.ValueChanged(Vector2.Zero);
        }
    }

    /// <summary>Every entry's state from the best challenge level (the player state was loaded).</summary>
    public void SetLevel()
    {
        var b = Best;
        for (var i = 0; i < uiObj.Count; i++)
        {
            uiObj[i].SetState(StateOf(i, b));
        }
    }

    /// <summary>A first-time run win releases the next entry; past the last there is none.</summary>
    public void ReleaseLevel(int level)
    {
        if (level >= 0 && level < uiObj.Count)
        {
            uiObj[level].SetState(ChallengeUI.EState.RELEASE);
        }
    }

    public void SetChallengeLevelText(string text)
    {
        if (_levelText is not null)
        {
            _levelText.Text = text;
        }
    }

    /// <summary>Scrolls to the released entry and culls the list there.</summary>
    public void GoLine()
    {
        if (scrollRect is null || uiObj.Count == 0)
        {
            return;
        }

        var y = Math.Clamp((float)(Best / RUN) / uiObj.Count, 0f, 1f);
        scrollRect.SetNormalizedPosition(new Vector2(0f, y));
        scrollRect.ValueChanged.Invoke(scrollRect.NormalizedPosition);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
