using Platform;
using Platform.UI;

namespace Game.Battle.Modes;

/// <summary>On a panel's particles: particles that reach one of the mask rectangles vanish at once.</summary>
public sealed class MaskTrigger : Component
{
    private UIParticles? _particles;

    /// <summary>The volumes that remove particles (scene data).</summary>
    public RectTransform[] masks = [];

    protected override void OnCreated() => _particles = Node.GetComponent<UIParticles>();

    protected override void OnStarted()
    {
        if (_particles is null)
        {
            return;
        }

        foreach (var mask in masks)
        {
            if (!_particles.Masks.Contains(mask))
            {
                _particles.Masks.Add(mask);
            }
        }
    }
}
