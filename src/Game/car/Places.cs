using System.Diagnostics.CodeAnalysis;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>The seats of a car body, in seat order; seat 0 is the driver's.</summary>
public sealed class Places : Behaviour
{
    [SuppressMessage("Naming", "IDE1006", Justification = "The seat list's name in the car body templates.")]
    public PlacesData[] list = Array.Empty<PlacesData>();
}
