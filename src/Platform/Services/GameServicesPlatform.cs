using System.Security.Cryptography;
using System.Text;
using Platform.Storage;

namespace Platform.Services;

/// <summary>The platform's game services: sign-in, the user's id, achievements, scores and their screens. Main thread.</summary>
public interface IGameServicesPlatform
{
    /// <summary>The local user is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in user's id; empty while signed out.</summary>
    string UserId { get; }

    /// <summary>Asks for sign-in; <paramref name="done"/> gets the result on the main thread, in a later frame.</summary>
    void Authenticate(Action<bool> done);

    void SignOut();

    /// <summary>Steps the achievement <paramref name="id"/> stands at (0 when unknown).</summary>
    long GetAchievementSteps(string id);

    void IncrementAchievement(string id, long steps);

    void ReportProgress(string id, double percent);

    void ReportScore(long score, string board);

    void ShowAchievements();

    void ShowLeaderboard();
}

/// <summary>
/// The desktop stand-in: sign-in succeeds a frame later (fails with BOMBLANES_SIGNIN=fail) as a
/// stable "local-" user kept in a file of the data folder, outside the preference store, so
/// backups neither carry nor overwrite it. Achievements are counted for the run; screens are logged.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform, IFrameAdvancer
{
    public const string SignInVariable = "BOMBLANES_SIGNIN";
    public const string UserFile = "player.id";

    private readonly string _userFile;
    private readonly bool _refuse;
    private readonly Dictionary<string, long> _steps = new(StringComparer.Ordinal);
    private readonly List<(Action<bool> Done, int FramesLeft)> _pending = [];
    private string _userId = "";

    /// <summary>At start-up; registers itself to deliver sign-in results in the frame phase of <paramref name="host"/>.</summary>
    public LocalGameServices(EngineHost host, string dataDirectory, Func<string, string?>? env = null)
    {
        _userFile = Path.Combine(dataDirectory, UserFile);
        _refuse = string.Equals((env ?? Environment.GetEnvironmentVariable)(SignInVariable)?.Trim(), "fail", StringComparison.OrdinalIgnoreCase);
        host.FrameAdvancers.Add(this);
    }

    public bool IsAuthenticated { get; private set; }

    public string UserId => IsAuthenticated ? _userId : "";

    public void Authenticate(Action<bool> done) => _pending.Add((done, 1));

    public void SignOut() => IsAuthenticated = false;

    public long GetAchievementSteps(string id) => _steps.GetValueOrDefault(id);

    public void IncrementAchievement(string id, long steps)
    {
        _steps[id] = GetAchievementSteps(id) + steps;

        // Reported on every kill in a battle: no text is made unless it is logged.
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug($"game services: achievement {id} at {_steps[id]}");
        }
    }

    public void ReportProgress(string id, double percent) => Log.Debug($"game services: achievement {id} reported at {percent:0.#}%");

    public void ReportScore(long score, string board) => Log.Debug($"game services: score {score} to board '{board}'");

    public void ShowAchievements() => Log.Info("game services: the achievements screen would open here");

    public void ShowLeaderboard() => Log.Info("game services: the leaderboard screen would open here");

    void IFrameAdvancer.AdvanceFrame(Time time)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var due = new List<Action<bool>>();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (done, left) = _pending[i];
            if (left > 0)
            {
                _pending[i] = (done, left - 1);
                continue;
            }

            _pending.RemoveAt(i);
            due.Insert(0, done);
        }

        foreach (var done in due)
        {
            var result = SignIn();
            done(result);
        }
    }

    private bool SignIn()
    {
        if (_refuse)
        {
            IsAuthenticated = false;
            Log.Info("game services: sign-in refused (" + SignInVariable + "=fail)");
            return false;
        }

        try
        {
            _userId = ReadOrMakeUser();
            IsAuthenticated = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: the user file could not be kept, sign-in fails: " + e.Message);
            IsAuthenticated = false;
        }

        return IsAuthenticated;
    }

    private string ReadOrMakeUser()
    {
        if (File.Exists(_userFile))
        {
            var stored = File.ReadAllText(_userFile, Encoding.UTF8).Trim();
            if (IsUserId(stored))
            {
                return stored;
            }

            Log.Warning("game services: the user file holds no valid id; a new one is made");
        }

        var made = "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        AtomicFile.WriteAllText(_userFile, made);
        return made;
    }

    private static bool IsUserId(string text) =>
        text.StartsWith("local-", StringComparison.Ordinal) && text.Length is > 6 and <= 64 && text[6..].All(char.IsAsciiLetterOrDigit);
}

/// <summary>
/// Game services for tests: sign-in answers with <see cref="SignInResult"/> in the frame phase after
/// the request, as a platform would (register it in the host's frame advancers).
/// </summary>
public sealed class FakeGameServices : IGameServicesPlatform, IFrameAdvancer
{
    private readonly List<Action<bool>> _pending = [];

    public bool SignInResult { get; set; } = true;

    public string SignedInId { get; set; } = "local-test";

    public int AuthenticateCalls { get; private set; }

    public Dictionary<string, long> Steps { get; } = new(StringComparer.Ordinal);

    public List<string> Shown { get; } = [];

    public bool IsAuthenticated { get; private set; }

    public string UserId => IsAuthenticated ? SignedInId : "";

    public void Authenticate(Action<bool> done)
    {
        AuthenticateCalls++;
        _pending.Add(done);
    }

    void IFrameAdvancer.AdvanceFrame(Time time)
    {
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var done in due)
        {
            IsAuthenticated = SignInResult;
            done(SignInResult);
        }
    }

    public void SignOut() => IsAuthenticated = false;

    public long GetAchievementSteps(string id) => Steps.GetValueOrDefault(id);

    public void IncrementAchievement(string id, long steps) => Steps[id] = GetAchievementSteps(id) + steps;

    public void ReportProgress(string id, double percent)
    {
    }

    public void ReportScore(long score, string board)
    {
    }

    public void ShowAchievements() => Shown.Add("achievements");

    public void ShowLeaderboard() => Shown.Add("leaderboard");
}
