using System.Numerics;

namespace Platform.Simulation;

/// <summary>A physics body as the game's pause sees it: its velocities and its simulation switch.</summary>
public interface IPausableBody
{
    Vector2 LinearVelocity { get; set; }

    float AngularVelocity { get; set; }

    /// <summary>Whether the body takes part in the physics step.</summary>
    bool Simulated { get; set; }
}

/// <summary>A particle system as the game's pause sees it; each call acts on its children too.</summary>
public interface IPausableParticles
{
    bool IsPlaying { get; }

    void Play();

    void Pause();

    void Stop();
}

/// <summary>The tweening facility's global time scale (0 freezes every tween).</summary>
public interface ITweenTimeScale
{
    float GlobalTimeScale { get; set; }
}
