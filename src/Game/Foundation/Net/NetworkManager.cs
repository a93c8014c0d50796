using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using OrvUtil;
using Platform;

namespace Game.Foundation.Net;

/// <summary>
/// All traffic with the game server: the blocking call, the background call (a task on this
/// manager whose callback runs on the main thread in a later frame), the connection check, the
/// server time and the day change. Every body and reply travels enciphered by <see cref="MyCrypt"/>.
/// </summary>
public sealed class NetworkManager : SingleTon<NetworkManager>
{
    public const string LAST_ACCESS_KEY = "lastAccess";

    /// <summary>UI string of the connection notice.</summary>
    public const int OFFLINE_TEXT_INDEX = 638;

    public const int SECONDS_PER_DAY = 86400;

    /// <summary>The time-out a player's game uses.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMilliseconds(5000);

    /// <summary>How long a request may take, blocking or not; tests shorten it.</summary>
    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The server's base address, ending with a slash (from the settings at Init).</summary>
    public string SERVER_URL = "";

    /// <summary>The server key (from the settings at Init); never logged.</summary>
    public string SERVER_KEY = "";

    /// <summary>Server seconds since 1970 from the start-up "time" request; 0 until it arrives or when unreadable.</summary>
    public long _serverTime;

    /// <summary>The server day of the last day change seen; saved under "lastAccess".</summary>
    public int _lastAccessDay;

    /// <summary>Raised once when a new server day is seen.</summary>
    public CAction changeDayCallBack = new() { name = "changeDayCallBack" };

    private bool _joined;

    /// <summary>Start-up step 13: the background "time" request, "lastAccess", and the save and load chains.</summary>
    public void Init()
    {
        if (GameServices.Server is { } link && SERVER_URL.Length == 0)
        {
            SERVER_URL = link.Url;
            SERVER_KEY = link.Key;
        }

        Connect("time", "", CheckServerTime);
        _lastAccessDay = SaveManager.Load(LAST_ACCESS_KEY, _lastAccessDay);
        if (!_joined)
        {
            _joined = SaveManager.JoinChains(Save, Load, nameof(NetworkManager));
        }
    }

    public void Save() => SaveManager.Save(LAST_ACCESS_KEY, _lastAccessDay);

    public void Load() => _lastAccessDay = SaveManager.Load(LAST_ACCESS_KEY, _lastAccessDay);

    /// <summary>
    /// Main thread, blocking for at most <see cref="Timeout"/>: the deciphered reply, or null (logged
    /// "HttpConnect Fail : ") for any failure: no server, refused, a time-out, a non-200 reply, a forged tag.
    /// </summary>
    public string? HttpConnect(string serviceName, string data)
    {
        if (!HasServer())
        {
            Log.Warning("HttpConnect Fail : no game server is configured");
            return null;
        }

        try
        {
            var body = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["data"] = MyCrypt.AESEncrypt256(data, SERVER_KEY, MyCrypt.BLOCK_SIZE),
                ["key"] = SERVER_KEY,
            });
            var reply = GameServices.Http.PostJson(Address(serviceName), body, Timeout);
            if (!reply.Ok)
            {
                Log.Warning("HttpConnect Fail : " + serviceName + ": " + reply.Error);
                return null;
            }

            if (Open(reply.Text, out var plain) is { } why)
            {
                Log.Warning("HttpConnect Fail : " + serviceName + ": " + why);
                return null;
            }

            return plain;
        }
        catch (Exception e)
        {
            Log.Warning("HttpConnect Fail : " + serviceName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Starts the background call; <paramref name="callback"/> gets the deciphered reply on the main
    /// thread in a later frame. Offline, or on any failure, it is never called.
    /// </summary>
    public void Connect(string serviceName, string data, Action<string>? callback) => StartTask(Background(serviceName, data, callback));

    /// <summary>Runs <paramref name="callback"/> at once when the device has a network; otherwise shows the connection notice (unless the start-up one is up) and drops it.</summary>
    public void TryConnect(Action callback)
    {
        if (GameServices.Device.IsNetworkReachable)
        {
            callback();
            return;
        }

        // The start-up sign-in and attendance land here offline; their notice would replace the one that quits.
        if (InitManager.GetInstance is { QuitNoticeUp: true })
        {
            Log.Info("offline: connection notice held back behind the start-up notice");
            return;
        }

        NoticeManager.GetInstance?.Popup(UIStringData.GetString(OFFLINE_TEXT_INDEX));
    }

    /// <summary>Server seconds since 1970 by a blocking "time" request; 0 when offline or when no time can be read.</summary>
    public long GetCurrentTime() => GameServices.Device.IsNetworkReachable ? ReadServerTime(HttpConnect("time", "")) : 0;

    /// <summary>The start-up "time" reply.</summary>
    public void CheckServerTime(string str) => _serverTime = ReadServerTime(str);

    /// <summary>
    /// True once per new server day: raises <see cref="changeDayCallBack"/> and saves. A server day
    /// that goes backwards, or no server time, changes nothing.
    /// </summary>
    public bool ChangeDay()
    {
        var serverTime = ReadServerTime(HttpConnect("time", ""));
        if (serverTime <= 0)
        {
            return false;
        }

        var day = (int)Math.Min(serverTime / SECONDS_PER_DAY, int.MaxValue);
        if (_lastAccessDay >= day)
        {
            return false;
        }

        _lastAccessDay = day;
        changeDayCallBack.Invoke();
        Save();
        Log.Debug("Change Day");
        return true;
    }

    /// <summary>1970-01-01 00:00:00 plus <paramref name="time"/> seconds, with no time zone.</summary>
    public static DateTime LongToTime(long time) =>
        DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Unspecified).AddSeconds(Math.Clamp(time, 0, 253_402_300_799L));

    public DateTime LongToTime() => LongToTime(_serverTime);

    /// <summary>A blocking "dataApi" load of one column; nothing in the game calls it.</summary>
    public string? LoadField(string column) =>
        HttpConnect("dataApi", SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = SocialManager.GetInstance?.GetID() ?? GameServices.Device.InstallId,
            ["column"] = string.Format(CultureInfo.InvariantCulture, "\"$.{0}\"", column),
            ["service"] = "load",
        }));

    /// <summary>A blocking "dataApi" save of one column; nothing in the game calls it.</summary>
    public string? SaveField(string column, string json) =>
        HttpConnect("dataApi", SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = SocialManager.GetInstance?.GetID() ?? GameServices.Device.InstallId,
            ["column"] = string.Format(CultureInfo.InvariantCulture, "\"$.{0}\"", column),
            ["json"] = json,
            ["service"] = "save",
        }));

    /// <summary>"serverTime" of a reply as a whole number (or its text); 0 when there is none.</summary>
    public static long ReadServerTime(string? reply)
    {
        if (reply is null || SimpleJson.Read(reply) is not { } json || !json.TryGetValue("serverTime", out var value))
        {
            return 0;
        }

        return value switch
        {
            int i => i,
            long l => l,
            string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => 0,
        };
    }

    private IEnumerator<Wait> Background(string serviceName, string data, Action<string>? callback)
    {
        if (!GameServices.Device.IsNetworkReachable)
        {
            yield break;
        }

        if (!HasServer())
        {
            Log.Warning("Server Test fail : no game server is configured");
            yield break;
        }

        Platform.Net.IPendingReply pending;
        try
        {
            pending = GameServices.Http.PostForm(Address(serviceName),
                [new("data", MyCrypt.AESEncrypt256(data, SERVER_KEY, MyCrypt.BLOCK_SIZE)), new("key", SERVER_KEY)], Timeout);
        }
        catch (Exception e)
        {
            Log.Warning("Server Test fail : " + serviceName + ": " + e.Message);
            yield break;
        }

        yield return Wait.Until(() => pending.IsDone);
        var reply = pending.Reply!;
        Log.Debug("Server Test Success : " + reply.Text);
        if (!reply.Ok)
        {
            Log.Warning("Server Test fail : " + serviceName + ": " + reply.Error);
            yield break;
        }

        if (Open(reply.Text, out var plain) is { } why)
        {
            Log.Warning("CallBack Fail : " + serviceName + ": " + why);
            yield break;
        }

        Log.Debug("Server Test Success : " + plain);
        try
        {
            callback?.Invoke(plain);
        }
        catch (Exception e)
        {
            Log.Error("CallBack Fail : " + serviceName + ": " + e);
        }
    }

    private bool HasServer() => SERVER_URL.Length > 0 && SERVER_KEY.Length > 0;

    private string Address(string serviceName) => SERVER_URL + serviceName + ".php";

    // A forged tag is a failure here, not an empty reply; the NUL padding goes.
    private string? Open(string text, out string plain)
    {
        var result = MyCrypt.Open(text.Trim(), SERVER_KEY, MyCrypt.BLOCK_SIZE, out plain);
        plain = plain.TrimEnd('\0');
        return result switch
        {
            OpenResult.Ok => null,
            OpenResult.BadTag => "the reply's tag does not match",
            _ => "the reply is not an enciphered text",
        };
    }
}
