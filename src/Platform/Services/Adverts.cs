namespace Platform.Services;

/// <summary>How a rewarded video ended.</summary>
public enum AdResult
{
    /// <summary>Watched to the end: the reward is earned.</summary>
    Finished,

    /// <summary>Closed early: no reward.</summary>
    Skipped,

    /// <summary>Could not be shown: no reward.</summary>
    Failed,
}

/// <summary>A rewarded-video service, on the main thread.</summary>
public interface IRewardedVideoService
{
    string Name { get; }

    /// <summary>A video is loaded and can be shown now.</summary>
    bool IsReady { get; }

    /// <summary>Asks the service to load a video (a no-op when one is ready).</summary>
    void Request();

    /// <summary>Shows the video; <paramref name="done"/> runs once, at once or later.</summary>
    void Show(Action<AdResult> done);
}

/// <summary>A service whose videos finish at once (tests, and the setting that skips the wait).</summary>
public sealed class InstantVideoService(string name, AdResult result = AdResult.Finished) : IRewardedVideoService
{
    public string Name { get; } = name;

    public bool IsReady { get; set; } = true;

    public AdResult Result { get; set; } = result;

    public int Shown { get; private set; }

    public int Requests { get; private set; }

    public void Request()
    {
        Requests++;
        IsReady = true;
    }

    public void Show(Action<AdResult> done)
    {
        Shown++;
        IsReady = false;
        done(Result);
    }
}
