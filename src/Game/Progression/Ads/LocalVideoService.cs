/*
 * Plays a timed panel in place of a video and reports the outcome through a callback. Show stores
 * the callback and starts Countdown, which unlocks the claim button when the time is up. Claim,
 * close and Skip all end in Finish, which hands over the result; a non-null _done means a showing
 * is still open.
 */
using System.Globalization;
using Game.Foundation.Resources;
using Platform;
using Platform.Services;
using Platform.UI;

namespace Game.Progression.Ads;

/// <summary>
/// The desktop's rewarded video: a modal panel that counts down on real time, then offers the
/// reward; closing it early skips the reward.
/// </summary>
public sealed class LocalVideoService : Component, IRewardedVideoService
{
    public const int CountdownTextIndex = 2512;

    public string serviceName = "local";
    public float seconds = 5f;
    public Node? panel;
    public UIText? countdown;
    public UIImage? progress;
    public Button? claimButton;
    public Button? closeButton;

    private Action<AdResult>? _done;
    private TaskHandle _task;
    /// <summary>
    /// Last whole second written, so the text is rebuilt only when that number changes, not every
    /// frame.
    /// </summary>
    private int _shownSecond = -1;

    public string Name => serviceName;

    public bool IsReady { get; private set; }

    public void Request() => IsReady = true;

    public void Show(Action<AdResult> done)
    {
        if (panel is null)
        {
            done(AdResult.Failed);
            return;
        }

        IsReady = false;
        _done = done;
        panel.SetActive(true);
        if (claimButton is not null)
        {
            claimButton.Interactable = false;
        }

        // A countdown left running from before could unlock the claim button of the new showing
        // too early.
        Engine.Tasks.Stop(_task);
        _task = StartTask(Countdown());
    }

    protected override void OnCreated()
    {
        claimButton?.SceneListeners.Add(() => Finish(AdResult.Finished));
        closeButton?.SceneListeners.Add(() => Finish(AdResult.Skipped));
    }

    private IEnumerator<Wait> Countdown()
    {
        var left = seconds;
        while (left > 0f)
        {
            ShowLeft(left);
            yield return Wait.NextFrame;
            left -= Time.RealDelta;
        }

        ShowLeft(0f);
        if (claimButton is not null)
        {
            claimButton.Interactable = true;
        }
    }

    private void ShowLeft(float left)
    {
        if (progress is not null)
        {
            // With 5 seconds set and 2 left the bar stands at 0.6; a zero length counts as full,
            // which avoids dividing by zero.
            progress.FillAmount = seconds <= 0f ? 1f : 1f - (left / seconds);
        }

        var whole = (int)MathF.Ceiling(left);
        if (countdown is not null && whole != _shownSecond)
        {
            _shownSecond = whole;
            countdown.Text = UIStringData.GetString(CountdownTextIndex, true)
                .Replace("#amount1", whole.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>The panel went away without a press (the back key): the video counts as skipped.</summary>
    public void Skip() => Finish(AdResult.Skipped);

    private void Finish(AdResult result)
    {
        var done = _done;
        if (done is null)
        {
            return;
        }

        // Cleared before the callback runs: a second press finds null and does nothing, and a
        // callback that calls Show again keeps its new _done.
        _done = null;
        Engine.Tasks.Stop(_task);
        panel?.SetActive(false);
        done(result);
    }
}
