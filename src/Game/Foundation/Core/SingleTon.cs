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

    // An answer of "none" is kept until a scene loads or unloads or a T may have become findable,
    // so asking for an absent manager every frame does not search the scenes every frame.
    private static SceneManager? _absentIn;
    private static long _absentStamp;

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
                if (engine is null)
                {
                    instance = null;
                    return null;
                }

                var scenes = engine.Scenes;
                if (instance is null && ReferenceEquals(_absentIn, scenes) && _absentStamp == scenes.FindableStamp(typeof(T)))
                {
                    return null;
                }

                instance = scenes.FindFirst<T>();
                _absentIn = instance is null ? scenes : null;
                _absentStamp = instance is null ? scenes.FindableStamp(typeof(T)) : 0;
            }

            return instance;
        }
    }

    protected override void OnCreated()
    {
        instance = (T)this;
    }
}
