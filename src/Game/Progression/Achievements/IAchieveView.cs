namespace Game.Progression.Achievements;

/// <summary>
/// The achievement screen as the manager sees it: one row per achievement and the red dot.
/// The screen registers itself with <see cref="AchieveManager.SetView"/>.
/// </summary>
public interface IAchieveView
{
    /// <summary>
    /// The state of <paramref name="achievement"/> changed; its row draws it again. Kills and throws
    /// report progress during battle frames, so this must not allocate: a hidden screen marks the
    /// row and builds its texts when it is shown.
    /// </summary>
    void Refresh(AchieveData achievement);

    /// <summary>Shows or hides the red dot on the achievement button.</summary>
    void SetRedDot(bool on);
}
