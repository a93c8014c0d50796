using Game.Foundation.Resources;
using Platform;
using Platform.Storage;

namespace Game.Foundation.App;

/// <summary>
/// Tells the player in the window when their save is in trouble: a damaged file kept aside, a file
/// that cannot be written or opened, saving that starts to fail, or another copy of the game holding
/// the save. Each kind shows once a session, after start-up and when no other notice is up; the
/// same line goes to the log.
/// </summary>
public sealed class SaveTroubleNotice : Component
{
    public const int RECOVERED_TEXT_INDEX = 2570;
    public const int READ_ONLY_TEXT_INDEX = 2571;
    public const int UNAVAILABLE_TEXT_INDEX = 2572;
    public const int WRITE_FAILING_TEXT_INDEX = 2573;
    public const int ANOTHER_COPY_TEXT_INDEX = 2574;

    private const string PathMark = "#amount1";

    private readonly HashSet<StoreCondition> _shown = [];

    /// <summary>Set for the copy that found its save held by another: its notice's button quits.</summary>
    public bool QuitOnClose { get; set; }

    /// <summary>Whether start-up has finished; the lone notice scene of a locked-out copy has no start-up.</summary>
    public Func<bool> Ready { get; set; } = static () => InitManager.GetInstance is { Finished: true };

    /// <summary>The text the player is shown for <paramref name="condition"/>, or null when all is well.</summary>
    public static string? TextFor(StoreCondition condition, string path)
    {
        var index = condition switch
        {
            StoreCondition.Recovered => RECOVERED_TEXT_INDEX,
            StoreCondition.ReadOnly => READ_ONLY_TEXT_INDEX,
            StoreCondition.Unavailable => UNAVAILABLE_TEXT_INDEX,
            StoreCondition.WriteFailing => WRITE_FAILING_TEXT_INDEX,
            StoreCondition.HeldByAnotherCopy => ANOTHER_COPY_TEXT_INDEX,
            _ => 0,
        };
        return index == 0 ? null : UIStringData.GetString(index, true).Replace(PathMark, path, StringComparison.Ordinal);
    }

    protected override void OnFrame()
    {
        var store = GameServices.Store;
        var condition = store.Condition;
        if (condition == StoreCondition.Healthy || _shown.Contains(condition) || !Ready())
        {
            return;
        }

        // Behind another notice it would replace it; wait until that one is closed.
        if (NoticeManager.GetInstance is not { } notice || notice.popup is { ActiveSelf: true })
        {
            return;
        }

        _shown.Add(condition);
        var text = TextFor(condition, store.KeptCopyPath);
        if (text is null)
        {
            return;
        }

        // The locked-out copy has said so on stderr already.
        if (condition != StoreCondition.HeldByAnotherCopy)
        {
            Log.Warning("Save: " + text.Replace("\n", " ", StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal));
        }

        notice.Popup(text, QuitOnClose ? Engine.RequestQuit : null);
    }
}
