using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Platform;

namespace Game.Foundation.Net;

/// <summary>
/// Signs the player in to the platform's game services, gives the id every server request carries,
/// fetches the player's server identifier for the options panel, and forwards achievement progress.
/// </summary>
public sealed class SocialManager : SingleTon<SocialManager>
{
    /// <summary>Shown instead of the identifier while signed out.</summary>
    public const string LOGIN_TEXT = "로그인 해주세요";

    /// <summary>UI string with the sign-in prompt in the player's language.</summary>
    public const int LOGIN_TEXT_INDEX = 2770;

    /// <summary>Not used; kept with the leaderboards' order.</summary>
    public enum LEADERBOARD
    {
        BEST = 0,
        EVOLUTION = 1,
        GOLD = 2,
    }

    /// <summary>Signed in to the game services.</summary>
    public static bool IsLogin;

    /// <summary>The game services have been set up in this run.</summary>
    public static bool IsMake;

    /// <summary>The player's server identifier from "getUid"; empty until fetched, null when the fetch failed.</summary>
    public string? playerId = "";

    /// <summary>The sign-in prompt in the player's language (the fixed Korean text in Korean).</summary>
    public static string LoginText => Localized(LOGIN_TEXT_INDEX, LOGIN_TEXT);

    /// <summary>Start-up step 14, once per run: asks for sign-in, then sets up the options panel before the result comes.</summary>
    public void Init()
    {
        if (IsMake)
        {
            return;
        }

        GameServices.Social.Authenticate(Login);
        IsMake = true;
        OptionManager.GetInstance?.Init();
    }

    /// <summary>The sign-in result; signed in, the identifier is fetched through the connection check.</summary>
    public void Login(bool result)
    {
        IsLogin = result;
        Log.Info("game services sign-in: " + (result ? "signed in" : "not signed in"));
        if (result)
        {
            NetworkManager.GetInstance?.TryConnect(SetUID);
        }
    }

    /// <summary>Fetches the server identifier (blocking) and shows it on the options panel.</summary>
    public void SetUID()
    {
        if (!IsLogin)
        {
            OptionManager.GetInstance?.SetID(LoginText);
            return;
        }

        var request = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal) { ["id"] = GetID(), ["service"] = "getUid" });
        playerId = NetworkManager.GetInstance?.HttpConnect("dataApi", request);
        OptionManager.GetInstance?.SetID(playerId ?? "");
    }

    /// <summary>The signed-in user's id, else this installation's identifier: the "id" of every server request.</summary>
    public string GetID() =>
        IsLogin && GameServices.Social.IsAuthenticated && GameServices.Social.UserId.Length > 0
            ? GameServices.Social.UserId
            : GameServices.Device.InstallId;

    /// <summary>The server identifier when signed in and fetched, else the sign-in prompt.</summary>
    public string GetPlayerID() => IsLogin && !string.IsNullOrEmpty(playerId) ? playerId : LoginText;

    /// <summary>Brings the achievement <paramref name="id"/> up to <paramref name="step"/>; never down, errors swallowed.</summary>
    public void PassStep(string id, int step)
    {
        try
        {
            var current = GameServices.Social.GetAchievementSteps(id);
            if (step > current)
            {
                GameServices.Social.IncrementAchievement(id, step - current);
            }
        }
        catch (Exception e)
        {
            Log.Debug("PassStep failed: " + e.Message);
        }
    }

    public void SendAchievement(string id)
    {
        if (IsLogin)
        {
            GameServices.Social.ReportProgress(id, 100.0);
        }
    }

    public void SendScore(long score)
    {
        if (IsLogin)
        {
            GameServices.Social.ReportScore(score, "");
        }
    }

    public void ShowAchievement()
    {
        Authenticate();
        GameServices.Social.ShowAchievements();
    }

    public void ShowLeaderBoard()
    {
        Authenticate();
        GameServices.Social.ShowLeaderboard();
    }

    public void Authenticate()
    {
        if (!IsLogin)
        {
            GameServices.Social.Authenticate(Login);
        }
    }

    public void Logout()
    {
        GameServices.Social.SignOut();
        IsLogin = false;
    }

    /// <summary>A UI string, or the fixed Korean text when the table does not have it yet.</summary>
    internal static string Localized(int index, string korean)
    {
        if (UIStringData.GetInstance is null)
        {
            return korean;
        }

        var text = UIStringData.GetString(index);
        return text is UIStringData.NOT_FOUND or UIStringData.NOTHING or UIStringData.OVER or UIStringData.ERROR or UIStringData.NULL ? korean : text;
    }

    // The main scene lives for the whole run: a new one (a test's restart) signs in afresh.
    protected override void OnCreated()
    {
        base.OnCreated();
        IsLogin = false;
        IsMake = false;
    }
}
