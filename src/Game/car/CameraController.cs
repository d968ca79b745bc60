using System.Collections;
using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Car;

/// <summary>
/// Follows the car with the main camera: a fixed height above it and a fixed distance behind it
/// along the track, keeping its own x and the rotation the scene gave it. It also keeps the same
/// horizontal field of view on every portrait screen up to 9:16, so a narrow phone sees the same
/// width of track; a squarer or landscape window keeps the 9:16 view's height instead, so the car,
/// the arc and the parking stay in view and the extra width shows more of the town. Collected coins fly
/// from here up to the coin counter.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    /// <summary>Offset along world z from the car to the camera, units.</summary>
    public const float TARGET_SIDE_OFFSET = -30f;

    /// <summary>Offset along world y from the car to the camera, units.</summary>
    public const float TARGET_HEIGHT_OFFSET = 38f;

    /// <summary>Smoothing time of the follow, seconds.</summary>
    public const float MOVE_SPEED = 0.1f;

    /// <summary>tan of half the horizontal field of view (about 29.25° across).</summary>
    public const float HORIZONTAL_HALF_TANGENT = 0.26094645f;

    /// <summary>Width / height of the portrait screen whose view's height every wider screen keeps.</summary>
    public const float WIDEST_KEPT_ASPECT = 9f / 16f;

    /// <summary>A coin's flight ends this close (units) to the coins root.</summary>
    public const float COIN_ARRIVAL_DISTANCE = 10f;

    /// <summary>Smoothing time of a collected coin's flight, seconds.</summary>
    public const float COIN_FLIGHT_TIME = 0.25f;

    /// <summary>The point, near the coin counter, towards which collected coins fly.</summary>
    [SerializeField] private Transform? _coinsRoot;

    private Vector3 _moveVelocity;

    /// <summary>Where the camera wants to be: its own x, above and behind the current car.</summary>
    public Vector3 TargetPosition
    {
        get
        {
            var car = CarController.Instance;
            var here = Transform.Position;
            if (car == null)
                return here;
            var p = car.Transform.Position;
            return new Vector3(here.X, p.Y + TARGET_HEIGHT_OFFSET, p.Z + TARGET_SIDE_OFFSET);
        }
    }

    /// <summary>Vertical field of view, degrees, that keeps the horizontal one at a given width / height.</summary>
    public static float VerticalFieldOfView(float aspect) =>
        2f * MathF.Atan(HORIZONTAL_HALF_TANGENT / MathF.Min(aspect, WIDEST_KEPT_ASPECT)) * Euler.RAD2DEG;

    protected override void Start()
    {
        // The camera recomputes the vertical angle from the screen's shape every frame, so a resized window keeps it too.
        GetComponent<Camera>()?.KeepHorizontalFieldOfView(HORIZONTAL_HALF_TANGENT, WIDEST_KEPT_ASPECT);
    }

    protected override void FixedUpdate()
    {
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, TargetPosition, ref _moveVelocity, MOVE_SPEED, Time.FixedDeltaTime);
    }

    /// <summary>Puts the camera on its target at once, without smoothing (a new car).</summary>
    public void ForceMoveToCar()
    {
        Transform.Position = TargetPosition;
        _moveVelocity = Vector3.Zero;
    }

    /// <summary>Flies a collected coin up towards the coin counter and removes it there.</summary>
    public void PullCoin(Coin coin) => StartCoroutine(CoinFlight(coin));

    private IEnumerator CoinFlight(Coin coin)
    {
        var velocity = Vector3.Zero;
        // The first test is against the world origin: the top point is known only from the first pass on.
        var top = Vector3.Zero;
        while (Alive(coin) && Vector3.Distance(coin.Transform.Position, top) > COIN_ARRIVAL_DISTANCE)
        {
            var root = _coinsRoot?.Position ?? Transform.Position;
            var position = coin.Transform.Position;
            top = root with { X = position.X };
            coin.Transform.Position = MathUtil.SmoothDamp(position, top, ref velocity, COIN_FLIGHT_TIME, Time.FixedDeltaTime);
            yield return WaitForFixedUpdate.Instance;
        }
        if (Alive(coin))
            World.Destroy(coin.SceneObject);
    }
}
