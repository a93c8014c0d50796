using Game.Foundation.Time;
using Platform.Particles;

namespace Game.Battle.Effects;

/// <summary>One cached "leave the pause list" callback per pooled effect, so a hit makes no new delegate.</summary>
internal static class EffectRelease
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ParticleSystem, Action> Cache = new();

    public static Action For(ParticleSystem effect) =>
        Cache.GetValue(effect, static e => () => TimeManager.GetInstance?.RemoveParticle(e));
}
