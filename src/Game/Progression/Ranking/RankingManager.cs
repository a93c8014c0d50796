/*
 * Sends scores to the server and fills the ranking panel from its replies. A panel request runs
 * from Connect or GetTop through Send, and its reply ends in AccessCallBack, which first undoes
 * the previous row swap and then lays out the new rows. Uploads take a separate path that expects
 * no reply, so the best score per mode stays in the save and OnFrame triggers one resend per run.
 * The current mode selects both the field asked for and the suffix shown, while two request
 * counters tell the time-out whether an answer came.
 */
using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Progression.Ranking;

/// <summary>
/// The two boards on the game server, the best normal stage and the best challenge level: scores go
/// up after wins (kept aside until they can be sent), and the ranking panel shows the rows around
/// the player or the top 100, the player's own row in its own widget.
/// </summary>
public sealed class RankingManager : SingleTon<RankingManager>
{
    /// <summary>
    /// The names are part of the save keys ("NotYetNORMAL", "NotYetHARD"), so renaming a member
    /// orphans its kept score; the numbers double as tab indexes.
    /// </summary>
    public enum ERankMode
    {
        NONE = -1,
        NORMAL = 0,
        HARD = 1,
    }

    public const string SERVICE = "rankApi";
    public const string PENDING_KEY = "NotYet"; // int per mode name, 0
    /// <summary>
    /// The inner quotation marks belong to the value and are sent with it.
    /// </summary>
    public const string NORMAL_FIELD = "\"$.Score\"";
    public const string HARD_FIELD = "\"$.Best\"";
    public const int TOP_ROWS = 100;
    public const float ROW_PITCH = 110f;
    public const float LIST_PAD = 200f;
    public const int STAGE_SUFFIX_INDEX = 27;
    public const int FLOOR_SUFFIX_INDEX = 23;
    public const string NONE_REPLY = "None";

    public UIText? _myRanking;
    public UIText? _top100Ranking;
    public UIText? stateText;
    public Node? _rankingPanel;
    public RankingUI? _myRankingUI;
    public RankingUI? tempUI;
    /// <summary>
    /// Position in the row array that the own row has taken over; -1, with tempUI null, means no
    /// swap is in place.
    /// </summary>
    public int tempIndex = -1;
    /// <summary>
    /// While a swap is in place, one element is the own row and the ordinary widget it replaced is
    /// held in tempUI.
    /// </summary>
    public RankingUI?[] _rankingUIArray = [];
    public ScrollDrawCallManager? sc;
    public RectTransform? _scrollView;
    public ERankMode currentUIMode = ERankMode.NONE;
    public GroupToggle? toggles;

    private bool _pendingSent;
    /// <summary>
    /// Number of the latest panel request; _answered holds the highest number that got a reply.
    /// </summary>
    private int _asked;
    private int _answered;

    public static string Field(ERankMode mode) => mode switch
    {
        ERankMode.NORMAL => NORMAL_FIELD,
        ERankMode.HARD => HARD_FIELD,
        _ => "",
    };

    /// <summary>Reports a score; it is also kept aside, so a score the server missed goes up again with the next start.</summary>
    public void UploadScore(ERankMode rankMode, int amount)
    {
        var key = PENDING_KEY + rankMode;
        // Only a higher score replaces the kept one: with 30 saved, 20 leaves 30 in place, though
        // 20 is still sent below when online.
        if (amount > SaveManager.Load(key, 0))
        {
            SaveManager.Save(key, amount);
        }

        if (GameServices.Device.IsNetworkReachable)
        {
            Upload(rankMode, amount);
        }
    }

    /// <summary>Sends the scores kept aside; run once, when start-up has finished and the device is online.</summary>
    public void Init()
    {
        foreach (var mode in new[] { ERankMode.NORMAL, ERankMode.HARD })
        {
            var pending = SaveManager.Load(PENDING_KEY + mode, 0);
            // Zero is the load default, so it means no score was kept. A sent score is not erased,
            // because an upload gives no sign of success.
            if (pending != 0)
            {
                Upload(mode, pending);
            }
        }
    }

    /// <summary>The mode tabs; they work only with network.</summary>
    public void SetCurrentMode(int rankMode)
    {
        if (!GameServices.Device.IsNetworkReachable)
        {
            return;
        }

        // This changes the mode and the tab only; the rows stay as they are until a request is
        // answered.
        currentUIMode = (ERankMode)rankMode;
        toggles?.Select(rankMode);
        toggles?.ChangeTargetImage();
    }

    /// <summary>The ranking button: the player's own rows.</summary>
    public void Connect() => NetworkManager.GetInstance?.TryConnect(ConnectCallBack);

    public void ConnectCallBack()
    {
        switch (currentUIMode)
        {
            case ERankMode.HARD:
                GetMyScore(HARD_FIELD);
                break;
            case ERankMode.NORMAL:
                GetMyScore(NORMAL_FIELD);
                break;
            case ERankMode.NONE:
                // The first opening has no mode yet, so the normal board is chosen and its tab is
                // brought into line before asking.
                currentUIMode = ERankMode.NORMAL;
                toggles?.Select((int)ERankMode.NORMAL);
                toggles?.ChangeTargetImage();
                GetMyScore(NORMAL_FIELD);
                break;
        }
    }

    public void GetMyScore(string fieldKey)
    {
        var request = Request(fieldKey);
        request["service"] = "getMine";
        Send(request);
    }

    public void GetTop()
    {
        // With no mode chosen this asks for the normal board but leaves the mode at NONE;
        // AccessCallBack gives every mode except HARD the stage suffix, so the rows still read
        // correctly.
        var request = Request(Field(currentUIMode == ERankMode.NONE ? ERankMode.NORMAL : currentUIMode));
        request["row"] = TOP_ROWS;
        request["service"] = "getSelect";
        Send(request);
    }

    public void Close()
    {
        if (_myRanking is not null)
        {
            _myRanking.Text = "";
        }

        if (_top100Ranking is not null)
        {
            _top100Ranking.Text = "";
        }

        _rankingPanel?.SetActive(false);
    }

    /// <summary>Shows a reply: at most as many rows as there are widgets; only the first row with the player's id is the own row.</summary>
    public void AccessCallBack(string reply)
    {
        // Must come before any use of the array: it puts the ordinary row back and clears tempUI,
        // without which the own row could not be placed again.
        RestoreSwap();
        _rankingPanel?.SetActive(true);
        var obj = SimpleJson.Read(reply);
        // The score member is a string that is either the "None" marker or itself JSON text, hence
        // the second parse further down.
        if (obj?.GetValueOrDefault("score") is not string score)
        {
            Log.Error("RankingManager: the reply has no score list.");
            return;
        }

        if (score == NONE_REPLY)
        {
            foreach (var row in _rankingUIArray)
            {
                row?.SetListed(false);
            }

            SizeList(0);
            return;
        }

        var list = SimpleJson.ListRead(score);
        if (list is null)
        {
            return;
        }

        Log.Debug("list length : " + list.Count.ToString(CultureInfo.InvariantCulture));
        // All rows are hidden first and the loop turns on those it fills, so 5 entries on 8
        // widgets leave the last 3 hidden.
        foreach (var row in _rankingUIArray)
        {
            row?.SetListed(false);
        }

        var me = PlayerId;
        var suffix = UIStringData.GetString(currentUIMode == ERankMode.HARD ? FLOOR_SUFFIX_INDEX : STAGE_SUFFIX_INDEX);
        var shown = Math.Min(list.Count, _rankingUIArray.Length);
        for (var i = 0; i < shown; i++)
        {
            if (list[i] is not JsonObject entry || _rankingUIArray[i] is not { } slot)
            {
                continue;
            }

            var amount = entry.GetValueOrDefault("amount") is { } value ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "0" : "0";
            // The tempUI test lets only one swap happen per reply; a second would overwrite the
            // only reference to the first displaced row.
            if (tempUI is null && _myRankingUI is { } mine && entry.GetValueOrDefault("id") is string id && id.Length > 0 && id == me)
            {
                // The own row takes the slot's place in the list; the ordinary row waits at the top, hidden.
                tempUI = slot;
                tempIndex = i;
                var at = slot.Node.SiblingIndex;
                mine.Node.SetParent(slot.Node.Parent, at);
                mine.SetListed(true);
                slot.Node.SetAsFirstSibling();
                slot.SetListed(false);
                // The array must hold the own row too, so that the draw-call set below includes
                // it.
                _rankingUIArray[i] = mine;
                slot = mine;
            }
            else
            {
                slot.SetListed(true);
            }

            var rank = entry.GetValueOrDefault("rank");
            if (rank is not (int or long))
            {
                Log.Error("RankingManager: a row's rank is not a whole number; the rest is not shown.");
                // This leaves only the loop; the list is still sized and handed to the scroll
                // manager for all of shown.
                break;
            }

            slot.SetText(
                Convert.ToString(entry.GetValueOrDefault("uid"), CultureInfo.InvariantCulture) ?? "",
                Convert.ToString(rank, CultureInfo.InvariantCulture) ?? "",
                amount + suffix);
        }

        SizeList(shown);
        if (sc is not null)
        {
            // The slice is a new collection, so later swaps in the array do not alter what was
            // passed.
            sc.DrawCallSet([.. _rankingUIArray[..shown]]);
            sc.ValueChanged(new System.Numerics.Vector2(0f, 1f));
        }
    }

    protected override void OnFrame()
    {
        if (!_pendingSent && InitManager.GetInstance is { Finished: true } && GameServices.Device.IsNetworkReachable)
        {
            // Set before sending, so the resend is not tried again on later frames even if Init
            // throws.
            _pendingSent = true;
            Init();
        }
    }

    private void RestoreSwap()
    {
        if (tempUI is null || _myRankingUI is not { } mine)
        {
            return;
        }

        // The own row's place must be read before it moves to the front; if it sits at index 4,
        // the ordinary row returns to 4, whereas the reverse order would put it at the top.
        tempUI.Node.SetParent(mine.Node.Parent, mine.Node.SiblingIndex);
        mine.Node.SetAsFirstSibling();
        mine.SetListed(false);
        tempUI.SetListed(true);
        // The array is public and may have been replaced by a shorter one since the swap.
        if (tempIndex >= 0 && tempIndex < _rankingUIArray.Length)
        {
            _rankingUIArray[tempIndex] = tempUI;
        }

        tempUI = null;
        tempIndex = -1;
    }

    private void SizeList(int rows)
    {
        if (_scrollView is null)
        {
            return;
        }

        // The padding applies only to a list with rows: 3 rows give 3 * 110 + 200 = 530, none
        // gives 0. The width is kept.
        _scrollView.SetSize(new System.Numerics.Vector2(_scrollView.Size.X, rows == 0 ? 0f : (rows * ROW_PITCH) + LIST_PAD));
        _scrollView.AnchoredPosition = new System.Numerics.Vector2(_scrollView.AnchoredPosition.X, 0f);
    }

    // The background call says nothing when it fails: no answer by the time-out means none is coming.
    private void Send(Dictionary<string, object?> request)
    {
        // Each request captures its own number, which ties its reply and its time-out together.
        var asked = ++_asked;
        try
        {
            if (NetworkManager.GetInstance is not { } net)
            {
                return;
            }

            net.Connect(SERVICE, SimpleJson.Write(request), reply =>
            {
                // The maximum keeps a late reply from lowering the mark: if 3 is answered before
                // 2, it stays 3.
                _answered = Math.Max(_answered, asked);
                AccessCallBack(reply);
            });
            // Reached only when Connect did not throw, so a request that failed at once is logged
            // without a notice.
            StartTask(NoAnswer(asked));
        }
        catch (Exception e)
        {
            Log.Warning("RankingManager: the request could not be sent: " + e.Message);
        }
    }

    private IEnumerator<Wait> NoAnswer(int asked)
    {
        // One second beyond the network limit leaves room for a reply that arrives right at it.
        yield return Wait.RealSeconds(NetworkManager.Timeout.TotalSeconds + 1);
        // An answer to a later request also silences this one: with 3 answered, the time-out of 2
        // shows nothing.
        if (_answered < asked)
        {
            NoticeManager.GetInstance?.Popup(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX));
        }
    }

    private static void Upload(ERankMode mode, int amount)
    {
        var request = Request(Field(mode));
        request["val"] = amount;
        request["service"] = "upload";
        try
        {
            // No reply handler and no time-out here, so a failed upload does not disturb the
            // player; the kept score covers it.
            NetworkManager.GetInstance?.Connect(SERVICE, SimpleJson.Write(request), null);
        }
        catch (Exception e)
        {
            Log.Warning("RankingManager: the score could not be sent: " + e.Message);
        }
    }

    /// <summary>
    /// Holds what all requests share; each caller must add the service name and any value of its
    /// own before sending.
    /// </summary>
    private static Dictionary<string, object?> Request(string field)
    {
        var request = SimpleJson.NewDic();
        request["id"] = PlayerId;
        request["field"] = field;
        return request;
    }

    // The player as every server request names them.
    private static string PlayerId => SocialManager.GetInstance?.GetID() ?? GameServices.Device.InstallId;
}
