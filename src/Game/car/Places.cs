using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>The seats of a car body, in seat order; seat 0 is the driver's.</summary>
public sealed class Places : Behaviour
{
    public PlacesData[] list = Array.Empty<PlacesData>();
}
