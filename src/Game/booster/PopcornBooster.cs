using Lobcar.Engine.Scene;

namespace Lobcar.Game.Booster;

/// <summary>Marks a popcorn heap on the car, shown by the popcorn booster.</summary>
public sealed class PopcornBooster : Behaviour
{
}
