namespace Lobcar.Game.Core;

/// <summary>
/// The game's shared state: the saved progress (<see cref="Saves"/>) and the game events
/// (<see cref="Actions"/>). Everything here is static and lives for the whole process; the engine's
/// restart (<see cref="Lobcar.Engine.Diagnostics.EngineStatics.ResetAll"/>) forgets it.
/// </summary>
public static partial class Storage
{
}
