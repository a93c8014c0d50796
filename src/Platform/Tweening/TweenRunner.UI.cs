using Platform.UI;

namespace Platform.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>
    /// Turns a UI rectangle about its vertical axis to an angle in degrees, whole turns included (no
    /// shortest way round); owned by the rectangle's node, replacing an earlier turn of it.
    /// </summary>
    public TweenHandle TurnY(RectTransform rect, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return To(rect.Node, () => rect.TurnY, v => rect.TurnY = v, degrees, duration)
            .SetTarget(rect, TweenChannels.Rotation);
    }
}
