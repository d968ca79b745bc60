using System.Collections;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Game.Car;
using Lobcar.Game.Scoring;

namespace Lobcar.Game.Levels;

/// <summary>
/// A ring to fly through. The car's first entry into its trigger counts one ring in the throw
/// statistics; the ring's effect shows once the car is past the ring's plane along the track.
/// A ring counts once per level.
/// </summary>
public sealed class CircleHandle : Behaviour
{
    /// <summary>Shown (activated) when the car has passed the ring; inactive until then.</summary>
    [SerializeField] private SceneObject? _ringEffect;

    private bool _used;

    public bool Used => _used;

    protected override void Awake()
    {
        _ringEffect?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Car" || _used)
            return;
        _used = true;
        if (StatisticsCounting.Instance is { } statistics)
            statistics.circleCount++;
        StartCoroutine(RingEffect());
    }

    private IEnumerator RingEffect()
    {
        yield return new WaitUntil(() =>
        {
            var car = CarController.Instance;
            return car == null || car.Transform.Position.Z >= Transform.Position.Z;
        });
        _ringEffect?.SetActive(true);
        Services.Haptics.Pulse(HapticPulse.Light);
    }
}
