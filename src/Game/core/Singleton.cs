using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Core;

/// <summary>
/// Base of the components of which one runs in the scene. <see cref="Instance"/> is the cached
/// object while it lives, else the first active one found in the running world (cached in turn),
/// so a level replaced by the next one hands over to the new level's object.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    static Singleton()
    {
        EngineStatics.Register(static () => _instance = null);
    }

    public static T? Instance
    {
        get
        {
            if (Alive(_instance))
                return _instance;
            _instance = World.Current?.FindObjectOfType<T>();
            return _instance;
        }
    }

    /// <summary>Caches this object as the instance. Types that find theirs on first use override it without calling it.</summary>
    protected override void Awake()
    {
        _instance = (T)this;
    }
}
