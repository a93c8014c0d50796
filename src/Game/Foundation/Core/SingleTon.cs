using Platform;

namespace Game.Foundation.Core;

/// <summary>
/// Base of every manager: one scene object each, reached through <see cref="GetInstance"/>.
/// A manager stores itself when created; the few that override <see cref="OnCreated"/> without
/// calling this one are found on first use instead.
/// </summary>
public abstract class SingleTon<T> : Component
    where T : SingleTon<T>
{
    protected static T? instance;

    /// <summary>
    /// The cached manager, or else the first active one of the loaded scenes (which may be none).
    /// Never creates one.
    /// </summary>
    public static T? GetInstance
    {
        get
        {
            var engine = GameHost.Engine;
            if (instance is null || instance.Destroyed || !ReferenceEquals(instance.Node.Engine, engine))
            {
                instance = engine?.Scenes.FindFirst<T>();
            }

            return instance;
        }
    }

    protected override void OnCreated()
    {
        instance = (T)this;
    }
}
