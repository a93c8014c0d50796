using Platform.Tweening;
using Support;

namespace Platform.Tests.Tweening;

/// <summary>An engine with one scene holding one node; frames of 0.1 s make tween times easy to read.</summary>
internal sealed class TweenFixture : IDisposable
{
    public const double Frame = 0.1;

    public TweenFixture()
    {
        Engine.Load("Main", s => Node = s.CreateNode("Target"));
        Engine.Step(1, Frame);
    }

    public EngineFixture Engine { get; } = new();

    public Node Node { get; private set; } = null!;

    public TweenRunner Tweens => Engine.Engine.Tweens;

    public float Value { get; set; }

    /// <summary>A float tween on <see cref="Value"/>.</summary>
    public TweenHandle ToValue(float to, float duration) => Tweens.To(Node, () => Value, v => Value = v, to, duration).SetEase(Ease.Linear);

    public void Step(int frames = 1) => Engine.Step(frames, Frame);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts each callback of one tween.</summary>
internal sealed class CallbackLog
{
    public int Starts;
    public int Updates;
    public int Steps;
    public int Completes;
    public int Kills;

    public TweenHandle Attach(TweenHandle handle) => handle
        .OnStart(() => Starts++)
        .OnUpdate(() => Updates++)
        .OnStepComplete(() => Steps++)
        .OnComplete(() => Completes++)
        .OnKill(() => Kills++);
}
