using Game.Foundation.Time;
using Platform.Particles;

namespace Game.Battle.Effects;

/// <summary>The clocks battle effects run on.</summary>
public static class EffectClock
{
    /// <summary>The game step: a pause or a time-held tutorial step freezes the effect.</summary>
    public static readonly Func<float> Game = TimeManager.GetManageTime;

    /// <summary>
    /// What effects are drawn on: the game step, except while a lesson holds game time (the battle
    /// stands, its sparks and stars play on at the frame's pace, as the monsters' frames do). A
    /// pause freezes them.
    /// </summary>
    public static readonly Func<float> Visual = VisualStep;

    private static float VisualStep()
    {
        if (TimeManager.GetInstance is { IsPause: false } time && (time.TutorialHoldsTime?.Invoke() ?? false))
        {
            return global::Game.Foundation.Core.GameHost.Engine?.Time.ScaledDelta ?? 0f;
        }

        return TimeManager.GetManageTime();
    }

    /// <summary>Whether the tutorial asks fire to burn on while it holds game time.</summary>
    public static bool TimeIndependent()
    {
        return global::Game.Foundation.Tutorial.TutorialManager.GetInstance?.GetTimeIndepent() ?? false;
    }

    /// <summary>Puts a system on the effects' clock.</summary>
    public static void UseGameTime(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Clock = Visual;
    }
}
