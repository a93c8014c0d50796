using Game.Foundation.Core;
using Game.Foundation.Resources;
using Platform;

namespace Game.Foundation.Widgets;

/// <summary>Something an animation event can ask to play a sound effect.</summary>
public interface IPlaySound
{
    void PlaySfx(string soundKey);
}

/// <summary>Relays an animation's events to listeners set by the scene, and plays its sounds.</summary>
public sealed class AnimCallBack : Component, IPlaySound
{
    public CAction action = new();
    public CAction completeAction = new();

    public void Action() => action.Invoke();

    public void CompleteAction() => completeAction.Invoke();

    public void PlaySfx(string soundKey) => SoundManager.GetInstance?.PlaySfx(soundKey);
}
