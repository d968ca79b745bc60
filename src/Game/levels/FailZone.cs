using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Scoring;
using Lobcar.Game.UI;

namespace Lobcar.Game.Levels;

/// <summary>
/// A trigger volume below the world, in water or off the track: a car body ("FailBody" collider)
/// falling into it fails a throw that is still going. A car that has parked has completed its level:
/// rolling on into a fail zone afterwards changes nothing.
/// </summary>
public sealed class FailZone : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "FailBody")
            return;
        var car = CarController.CurrentOwnerOf(other);
        if (car == null || car.MyStatus is CarController.Status.Destroyed or CarController.Status.OnParking)
            return;
        car.MyStatus = CarController.Status.Destroyed;
        Engine.Platform.Services.Haptics.Pulse(Engine.Platform.HapticPulse.Failure);
        ThrowEnd.Report(ThrowOutcome.Fail(ThrowFailCause.Fall, StatisticsCounting.Instance?.flips ?? 0));
        FailWindow.SendFailEvent();
        Interface.Instance?.Windows.Fail?.Show(FailWindow.FailType.Fall);
    }
}
