using Lobcar.Engine.Scene;

namespace Lobcar.Game.Levels;

/// <summary>
/// Marks where a level's good first throw lands when that is not the parking: the trampoline that
/// bounces the car in, or the fan that carries it over the gap. One per level at most; a level
/// without one is thrown straight at its parking.
/// </summary>
public sealed class ThrowHint : Behaviour, IRegisteredComponent
{
    /// <summary>The hint of the running world's level, if it has one.</summary>
    public static ThrowHint? Instance => World.Current?.Registry.Find<ThrowHint>();
}
