using System.Collections;
using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.UI;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;
using Lobcar.Game.UI;

namespace Lobcar.Game.Car;

/// <summary>
/// The throw gesture of one level: press anywhere off the interface, drag to move the aim point
/// between the level's limits, release inside the accepted zone to throw. A release outside it
/// cancels, and the next press aims again. One throw per level object.
/// </summary>
/// <remarks>
/// The drag is measured against the interface canvas, as a share of the window, not in pixels per
/// frame: the same gesture moves the aim point the same distance in any window and at any frame
/// rate. The aim point stops at the farthest point that throws, so a release at the limit throws there.
/// </remarks>
public sealed class CarAim : Singleton<CarAim>
{
    /// <summary>
    /// Aim point travel (units along the track) for a drag across the full height of the reference
    /// canvas; a drag to the right counts the same as one upwards. In a 540×960 window this is
    /// 0.058 units per pixel.
    /// </summary>
    public const float AIM_TRAVEL_PER_CANVAS_HEIGHT = 56f;

    private const float SMOOTH_TIME = 0.01f;

    /// <summary>Game seconds after the launch before the slow-motion hint may open.</summary>
    public const float TUTORIAL_DELAY = 1f;

    /// <summary>Nearest aim point: its z is the lower bound, its x and y the aim point's fixed x and y.</summary>
    [SerializeField] private Vector3 _minThrowPoint;

    /// <summary>Only its z counts: the upper bound of the aim point's z.</summary>
    [SerializeField] private Vector3 _maxThrowPoint;

    /// <summary>Launch elevation above the horizontal, degrees.</summary>
    [SerializeField] private float _throwAngle = 45f;

    /// <summary>Margin inside [min z, max z] outside which a release is refused.</summary>
    [SerializeField] private float _normalZoneOffset;

    private Vector3 _currentThrowPoint;
    private Vector3 _smoothThrowPoint;
    private Vector3 _throwPointVelocity;
    private Transform? _tempHandler;

    /// <summary>The raw aim point.</summary>
    public Vector3 CurrentThrowPoint => _currentThrowPoint;

    /// <summary>The aim point smoothed for the preview.</summary>
    public Vector3 SmoothThrowPoint => _smoothThrowPoint;

    /// <summary>The nearest aim point (its x and y are the aim point's; its z the lower bound).</summary>
    public Vector3 MinThrowPoint => _minThrowPoint;

    /// <summary>Its z is the upper bound of the aim point's z.</summary>
    public Vector3 MaxThrowPoint => _maxThrowPoint;

    /// <summary>Launch elevation, degrees.</summary>
    public float ThrowAngle => _throwAngle;

    /// <summary>Margin inside the aim range outside which a release is refused.</summary>
    public float NormalZoneOffset => _normalZoneOffset;

    /// <summary>True once this level's throw has left.</summary>
    public bool Thrown { get; private set; }

    /// <summary>Aim point travel (units) per pixel of finger movement in the world's current window.</summary>
    public float UnitsPerPixel => UnitsPerPixelFor(World.Screen.Width, World.Screen.Height);

    /// <summary>Aim point travel (units) per pixel of finger movement in a window of that size; 0 for an empty window.</summary>
    public static float UnitsPerPixelFor(float width, float height)
    {
        var reference = Canvas.DEFAULT_REFERENCE_RESOLUTION;
        float scale = Canvas.ComputeScale(width, height, reference);
        return scale <= 0f ? 0f : AIM_TRAVEL_PER_CANVAS_HEIGHT / (reference.Y * scale);
    }

    /// <summary>The farthest aim point's z that throws; the aim point stops there.</summary>
    public float FarthestThrowZ => MathF.Max(_minThrowPoint.Z, _maxThrowPoint.Z - _normalZoneOffset);

    /// <summary>Vertical movement of the first finger since the previous frame, pixels; 0 without a touch.</summary>
    public float VerticalMoveSpeed => World.Input.TouchCount > 0 ? World.Input.GetTouch(0).DeltaPosition.Y : 0f;

    /// <summary>Horizontal movement of the first finger since the previous frame, pixels; 0 without a touch.</summary>
    public float HorizontalMoveSpeed => World.Input.TouchCount > 0 ? World.Input.GetTouch(0).DeltaPosition.X : 0f;

    /// <summary>Sets what a level's content sets (for levels built in code).</summary>
    internal void Configure(Vector3 minThrowPoint, Vector3 maxThrowPoint, float throwAngle, float normalZoneOffset)
    {
        _minThrowPoint = minThrowPoint;
        _maxThrowPoint = maxThrowPoint;
        _throwAngle = throwAngle;
        _normalZoneOffset = normalZoneOffset;
    }

    protected override void Start()
    {
        StartCoroutine(AimRoutine());
    }

    protected override void FixedUpdate()
    {
        if (_tempHandler != null && SceneObject.Alive(_tempHandler.SceneObject))
            CustomPhysics.Instance?.FollowHandle(_currentThrowPoint);
    }

    /// <summary>Whether the pointer is over an interface element of the current screen.</summary>
    public bool IsPointerOverUIObject() => UISystem.Of(World).IsPointOverUI(World.Input.PointerPosition);

    public void HideLine() => CustomPhysics.Instance?.HideLine();

    /// <summary>One frame of aiming: preview from the smoothed point, then move, clamp and smooth the aim point.</summary>
    public void DrawLine()
    {
        CustomPhysics.Instance?.DrawLine(_smoothThrowPoint, _throwAngle);
        float dt = Time.DeltaTime;
        // Both finger axes move the point along the track: up or right throws further.
        _currentThrowPoint.Z += (VerticalMoveSpeed + HorizontalMoveSpeed) * UnitsPerPixel;
        _currentThrowPoint.Z = Math.Clamp(_currentThrowPoint.Z, _minThrowPoint.Z, FarthestThrowZ);
        _smoothThrowPoint = MathUtil.SmoothDamp(_smoothThrowPoint, _currentThrowPoint, ref _throwPointVelocity, SMOOTH_TIME, dt);
    }

    // The hint belongs to this throw: not after the level was restarted, nor over a failure.
    private void ShowTutorial()
    {
        if (!Alive(this) || CarController.Instance is { MyStatus: CarController.Status.Destroyed })
            return;
        Interface.Instance?.Windows.Tutorial?.Show();
    }

    /// <summary>Whether a release with the aim point at <paramref name="z"/> throws (both bounds inclusive).</summary>
    public bool InAcceptedZone(float z) =>
        z >= _minThrowPoint.Z + _normalZoneOffset && z <= _maxThrowPoint.Z - _normalZoneOffset;

    /// <summary>The level-start reports of the first aim of a level.</summary>
    private static void SendLevelStart()
    {
        int level = Storage.Saves.InfinityLocationId;
        GA_Analytics.LevelStart(level);
        GA_Analytics.LevelStartProgression(Storage.Saves.ZoneId, Storage.Saves.LocationId);
        AM_Analytics.Instance?.SendLevelStart(level);
    }

    private IEnumerator AimRoutine()
    {
        yield return null;
        yield return new WaitForSeconds(0.5f);
        var input = World.Input;
        while (true)
        {
            _currentThrowPoint = _minThrowPoint;
            _smoothThrowPoint = _minThrowPoint;
            _throwPointVelocity = Vector3.Zero;
            while (!input.PointerDown || IsPointerOverUIObject())
                yield return null;

            // The first touch of the level puts the menu away; a press after a cancelled release just aims again.
            var menu = Interface.Instance?.Windows.Menu;
            if (menu != null && menu.IsShown)
            {
                SendLevelStart();
                menu.Hide();
            }
            Storage.Actions.Raise(Storage.Actions.OnGameStart);
            var launcher = CustomPhysics.Instance;
            launcher?.SetTargetWithAngle(_currentThrowPoint, _throwAngle, drawLine: false);
            launcher?.ShowLine();

            while (input.PointerHeld)
            {
                DrawLine();
                yield return null;
            }

            bool thrown = false;
            if (InAcceptedZone(_currentThrowPoint.Z) && CustomPhysics.Instance is { } thrower && CarController.Instance is { } car)
            {
                _tempHandler = thrower.ThrowHandle(_currentThrowPoint, _throwAngle);
                car.Throw();
                if (Interface.Instance is { } ui)
                    ui.StartWithDelay(ShowTutorial, TUTORIAL_DELAY);
                thrown = true;
            }
            HideLine();
            if (thrown)
            {
                Thrown = true;
                yield break;
            }
            // Called off: the player is back before the throw, so the aiming hint says how to throw again.
            Interface.Instance?.Windows.Game?.ShowAimHint();
            // A press and a lift in one frame (a quick tap) are still this frame's: wait for the next
            // frame before looking for a press again, or the same press would aim again, for ever.
            yield return null;
        }
    }
}
