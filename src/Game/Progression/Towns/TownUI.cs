/*
 * Draws one town's figures from TownManager and passes its button presses back there by
 * _townIndex. SetMax has to run before SetTime, which reads maxAmount to place the next hourly
 * mark. SetTime then resets the shared clock fields and starts Countdown, which advances
 * _timeOffset and setTime once a second until the node is hidden. ChangeUI and st_ChangeUI redraw
 * one track each and don't touch the countdown.
 */
using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Progression.Towns;

/// <summary>
/// One town on the town panel: levels and prices of both tracks, production and cap, and a
/// one-second countdown to the next unit with the text of what has accrued. The countdown stops
/// while the widget is hidden.
/// </summary>
public sealed class TownUI : Component
{
    public const int PRODUCTION_TEXT_INDEX = 851;
    public const int STORAGE_TEXT_INDEX = 853;
    public const string MAX_TEXT = "Max";

    public int _townIndex;
    public UIText? _levelText;
    public UIText? _st_levelText;
    public UIText? _timeText;
    public UIText? _processText;
    public UIText? _acquireText;
    /// <summary>
    /// Second from which accrual is counted; setTime is measured from here.
    /// </summary>
    public long lTime;
    /// <summary>
    /// Server time at the last SetTime. It stays fixed while _timeOffset counts on, so "now" is
    /// their sum.
    /// </summary>
    public long curTime;
    /// <summary>
    /// Seconds after lTime at which the next unit is due, in whole hours.
    /// </summary>
    public long setTime;
    public int maxAmount;
    public int _timeOffset;
    public UIText? woodText;
    public UIText? tokenText;
    public UIText? st_woodText;
    public UIText? st_tokenText;
    public UIText? amountText;
    public UIText? st_amountText;

    /// <summary>The town's picture, one per production tier (scene data).</summary>
    public UIImage? picture;
    public Sprite?[] pictures = [];

    private TaskHandle _countdown;

    /// <summary>Restarts the countdown from a fresh server time and the town's clock.</summary>
    public void SetTime(long cTime, long latime)
    {
        // Two running countdowns would both advance _timeOffset, making the clock run double.
        Engine.Tasks.Stop(_countdown);
        lTime = latime;
        curTime = cTime;
        var e = cTime - latime;
        if (e > 0 && maxAmount > 0)
        {
            // Rounds the elapsed time up to a full hour, capped at maxAmount hours. With 4000
            // seconds elapsed and a cap of 5, (4000 + 3599) / 3600 is 2, so setTime is 7200 and
            // 3200 seconds remain, shown as 53:20.
            setTime = Math.Min((e + 3599) / 3600, maxAmount) * 3600L;
        }

        _timeOffset = 0;
        if (Node.ActiveInHierarchy)
        {
            _countdown = StartTask(Countdown());
        }
    }

    public void SetMax(int max) => maxAmount = max;

    /// <summary>Production per hour and storage cap.</summary>
    public void ShowAmounts(TownData town)
    {
        Write(amountText, town.UIAmountString());
        Write(st_amountText, town.st_UIAmountString());
    }

    public void ChangeUI()
    {
        if (TownManager.GetInstance is not { } towns || _townIndex >= towns.townDataArray.Length)
        {
            return;
        }

        FillPrice(towns.GetPriceInfo(_townIndex), woodText, tokenText);
        var level = towns.GetLevelInfo(_townIndex);
        Write(_levelText, UIStringData.GetString(PRODUCTION_TEXT_INDEX) + "Lv." + level.ToString(CultureInfo.InvariantCulture));
        // With four pictures, level 12 picks index 2 and level 40 stays on the last, index 3.
        if (picture is not null && pictures.Length > 0)
        {
            // A tier every five production levels.
            picture.Sprite = pictures[Math.Min(level / 5, pictures.Length - 1)];
        }
    }

    public void st_ChangeUI()
    {
        if (TownManager.GetInstance is not { } towns || _townIndex >= towns.townDataArray.Length)
        {
            return;
        }

        FillPrice(towns.GetSt_PriceInfo(_townIndex), st_woodText, st_tokenText);
        Write(_st_levelText, UIStringData.GetString(STORAGE_TEXT_INDEX) + "Lv." + towns.Get_st_LevelInfo(_townIndex).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The collect button.</summary>
    public void Acquire() => TownManager.GetInstance?.CheckComplete(_townIndex);

    public void Upgrade() => TownManager.GetInstance?.UpgradeQuery(_townIndex);

    public void st_Upgrade() => TownManager.GetInstance?.st_UpgradeQuery(_townIndex);

    /// <summary>
    /// Nothing here restarts the countdown when the node is shown again; that takes another
    /// SetTime.
    /// </summary>
    protected override void OnHidden() => Engine.Tasks.Stop(_countdown);

    private IEnumerator<Wait> Countdown()
    {
        var count = setTime / 3600;
        while (Node.ActiveInHierarchy)
        {
            if (_timeText is not null)
            {
                // The clamp holds an overdue mark at 0, which leads to the next hour or to the cap
                // text.
                var rem = Math.Clamp(lTime + setTime - (curTime + _timeOffset), 0, 3600);
                if (rem == 0)
                {
                    // Below the cap the mark moves one hour on and the text waits for the next
                    // tick, which then shows 59:59.
                    if (count < maxAmount)
                    {
                        count++;
                        setTime = count * 3600;
                    }
                    else
                    {
                        Write(_timeText, MAX_TEXT);
                    }
                }
                else
                {
                    Write(_timeText, (rem / 60).ToString("D2", CultureInfo.InvariantCulture) + ":" + (rem % 60).ToString("D2", CultureInfo.InvariantCulture));
                }
            }

            var process = TownManager.GetInstance?.GetAmountInfo(_townIndex, _timeOffset) ?? "";
            Write(_processText, process);
            Write(_acquireText, process);
            _timeOffset++;
            yield return Wait.RealSeconds(1);
        }
    }

    private static void FillPrice(string price, UIText? wood, UIText? token)
    {
        // The price arrives as JSON text; a key it lacks leaves that label as it was.
        var obj = SimpleJson.Read(price);
        if (obj is null)
        {
            return;
        }

        if (obj.TryGetValue("wood", out var w))
        {
            Write(wood, Convert.ToString(w, CultureInfo.InvariantCulture) ?? "");
        }

        if (obj.TryGetValue("cToken", out var t))
        {
            Write(token, Convert.ToString(t, CultureInfo.InvariantCulture) ?? "");
        }
    }

    private static void Write(UIText? text, string value)
    {
        // Countdown writes every second, so an unchanged text is not assigned again.
        if (text is not null && text.Text != value)
        {
            text.Text = value;
        }
    }
}
