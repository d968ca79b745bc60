using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Scoring;
using Lobcar.Game.UI;

namespace Lobcar.Game.Levels;

/// <summary>
/// A trigger volume below the world, in water or off the track: a car body ("FailBody" collider)
/// falling into it fails the throw — even after the car has reached the parking.
/// </summary>
public sealed class FailZone : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "FailBody")
            return;
        var car = CarController.Instance;
        // Only the current car's bodies count (not a car left over from a level being replaced).
        if (car == null || car.MyStatus == CarController.Status.Destroyed || other.GetComponentInParent<CarController>() != car)
            return;
        car.MyStatus = CarController.Status.Destroyed;
        Engine.Platform.Services.Haptics.Pulse(Engine.Platform.HapticPulse.Failure);
        ThrowEnd.Report(ThrowOutcome.Fail(ThrowFailCause.Fall, StatisticsCounting.Instance?.flips ?? 0));
        Interface.Instance?.Windows.Fail?.Show(FailWindow.FailType.Fall);
    }
}
