using Lobcar.Engine.Scene;

namespace Lobcar.Game.Booster;

/// <summary>Marks the car's flame, off until the rush booster or a long combo lights it.</summary>
public sealed class FlameBooster : Behaviour
{
}
