using Lobcar.Engine.Scene;

namespace Lobcar.Game.Core;

/// <summary>
/// Base of the components of which one runs in the scene. Each joins its world's registry when it
/// is added to its object and leaves it when destroyed; <see cref="Instance"/> is the live one of
/// the running world, so a level replaced by the next hands over to the new level's object, and
/// nothing is left behind when a world ends.
/// </summary>
public abstract class Singleton<T> : Behaviour, IRegisteredComponent where T : Singleton<T>
{
    /// <summary>The live component of this type in the running world; null when there is none.</summary>
    public static T? Instance => World.Current?.Registry.Find<T>();
}
