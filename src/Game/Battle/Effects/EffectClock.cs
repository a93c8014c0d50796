using Game.Foundation.Time;
using Platform.Particles;

namespace Game.Battle.Effects;

/// <summary>The clocks battle effects run on.</summary>
public static class EffectClock
{
    /// <summary>The game step: a pause or a time-held tutorial step freezes the effect.</summary>
    public static readonly Func<float> Game = TimeManager.GetManageTime;

    /// <summary>Whether the tutorial asks fire to burn on while it holds game time.</summary>
    public static bool TimeIndependent()
    {
        return global::Game.Foundation.Tutorial.TutorialManager.GetInstance?.GetTimeIndepent() ?? false;
    }

    /// <summary>Puts a system on the game clock.</summary>
    public static void UseGameTime(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Clock = Game;
    }
}
