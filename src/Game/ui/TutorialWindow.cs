using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Scoring;

namespace Lobcar.Game.UI;

/// <summary>
/// The slow-motion hint that teaches the spin: a second after the throw the game runs at half
/// speed and the flip goal pulses until the player touches the screen. It shows after every throw
/// of the second and third levels, and once per run from the fourth level on; never on the first.
/// It teaches only a player who has not found the spin yet: not while the finger is already down,
/// nor once a flip has been counted or the car is no longer flying free. The first counted flip
/// closes it, and so does the landing (a wheel on the ground) or the end of the throw.
/// </summary>
public sealed class TutorialWindow : Window
{
    public const float HINT_TIME_SCALE = 0.5f;

    /// <summary>Overall levels (counted from 0) below which the hint shows after every throw.</summary>
    public const int EVERY_THROW_BELOW = 3;

    [SerializeField] private Animator? _goalObject;
    private bool _firstShow = true;

    /// <summary>Slows the game and pulses the goal, when this throw is one that gets the hint.</summary>
    public override void Show()
    {
        int level = Storage.Saves.InfinityLocationId;
        if (level == 0)
            return;
        if (level >= EVERY_THROW_BELOW && !_firstShow)
            return;
        if (World.Input.TouchCount > 0 || World.Input.PointerHeld || !CarFlying() || (StatisticsCounting.Instance?.flips ?? 0) > 0)
            return;
        _firstShow = false;
        SetShown(true);
        Time.TimeScale = HINT_TIME_SCALE;
        _goalObject?.Play("Pulse");
    }

    /// <summary>Each frame while shown: a touch brings the game back to full speed (the hint stays).</summary>
    protected override void Update()
    {
        if (!CarFlying())
        {
            Hide();
            return;
        }
        if (World.Input.TouchCount > 0 || World.Input.PointerHeld)
            Time.TimeScale = 1f;
    }

    // The thrown car in the air: still in its throw, no wheel on the ground.
    private static bool CarFlying()
    {
        if (CarController.Instance is not { MyStatus: CarController.Status.Thrown } car)
            return false;
        foreach (var wheel in car.Wheels)
        {
            if (wheel.Grounded)
                return false;
        }
        return true;
    }

    /// <summary>Full speed again and the goal back to rest; nothing when the hint is not up.</summary>
    public override void Hide()
    {
        if (!IsShown)
            return;
        Time.TimeScale = 1f;
        if (_goalObject != null)
        {
            var toggle = _goalObject.GetComponentInChildren<Toggle>(includeInactive: true);
            _goalObject.Play(toggle is { IsOn: true } ? "On" : "Brain");
            _goalObject.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        SetShown(false);
    }
}
