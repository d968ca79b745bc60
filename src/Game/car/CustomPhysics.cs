using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;

namespace Lobcar.Game.Car;

/// <summary>
/// The launcher. It computes the speed that carries the car to a target at a given elevation,
/// points its turret along the launch direction, draws the preview arc, and throws: an invisible
/// guide projectile gets the exact ballistic velocity and the car copies the guide's velocity on
/// every physics tick until the guide nears the target. The aim and the trampolines share it.
/// </summary>
public sealed class CustomPhysics : Singleton<CustomPhysics>
{
    /// <summary>The guide is let go this close (units) to the target.</summary>
    public const float RELEASE_DISTANCE = 20f;

    /// <summary>Its up axis is the launch direction; a child of <see cref="CannonBase"/>.</summary>
    public Transform? Turret;

    /// <summary>The launch base, moved onto the car every frame.</summary>
    public Transform? CannonBase;

    /// <summary>The guide projectile: a rigid body under gravity that collides with nothing.</summary>
    public ObjectTemplate? ProjectilePrefab;

    private ProjectileArc? _projectileArc;
    private Rigidbody? _tempHandler;

    /// <summary>Launch speed of the last computation, units/s.</summary>
    public float CurrentSpeed { get; set; }

    /// <summary>Launch elevation of the last computation, degrees.</summary>
    public float CurrentAngle { get; set; }

    public ProjectileArc? ProjectileArc => _projectileArc;

    /// <summary>The latest guide's rigid body, while it exists.</summary>
    public Rigidbody? Guide => Alive(_tempHandler) ? _tempHandler : null;

    /// <summary>The launch velocity of the last computation: the turret's up axis times the speed, units/s.</summary>
    public Vector3 CurrentVelocity => (Turret?.Up ?? Vector3.UnitY) * CurrentSpeed;

    protected override void Awake()
    {
        _projectileArc = GetComponentInChildren<ProjectileArc>(includeInactive: true);
        Storage.Actions.OnLocationChanged += DropGuide;
    }

    protected override void OnDestroy()
    {
        Storage.Actions.OnLocationChanged -= DropGuide;
    }

    // The guide lives in the world, not in the level: a throw started over in flight leaves it
    // behind with no one to follow it, and it would fall through every level after for ever.
    private void DropGuide()
    {
        if (Alive(_tempHandler))
            World.Destroy(_tempHandler!.SceneObject);
        _tempHandler = null;
    }

    protected override void Update()
    {
        var car = CarController.Instance;
        if (car != null && CannonBase != null)
            CannonBase.Position = car.Transform.Position;
    }

    /// <summary>
    /// Computes the speed that lands a throw from the car at <paramref name="targetPoint"/> at
    /// <paramref name="angle"/> degrees of elevation, turns the turret, and draws the preview when
    /// asked. An unreachable target keeps the previous speed and is logged.
    /// </summary>
    public void SetTargetWithAngle(Vector3 targetPoint, float angle, bool drawLine)
    {
        CurrentAngle = angle;
        var car = CarController.Instance;
        var from = car != null ? car.Transform.Position : CannonBase?.Position ?? Transform.Position;
        var d = targetPoint - from;
        var planar = new Vector3(d.X, 0f, d.Z);
        float distance = planar.Length();
        float g = Physics.Gravity.Length();
        float speed = LaunchMath.Speed(distance, -d.Y, g, angle);
        if (float.IsFinite(speed))
            CurrentSpeed = speed;
        else
            Log.Once(LogLevel.Warning, $"unreachable {SceneObject.Path} {angle}", $"No throw at {angle}° reaches {targetPoint} from {from}; the launch keeps {CurrentSpeed} units/s.");
        if (drawLine)
            _projectileArc?.UpdateArc(CurrentSpeed, distance, g, CurrentAngle * Euler.DEG2RAD, planar);
        SetTurret(planar, CurrentAngle);
    }

    /// <summary>Faces the launch base along <paramref name="planarDirection"/> and raises the turret by <paramref name="turretAngle"/> degrees.</summary>
    public void SetTurret(Vector3 planarDirection, float turretAngle)
    {
        if (CannonBase == null || Turret == null)
            return;
        var flat = new Vector3(planarDirection.X, 0f, planarDirection.Z);
        if (flat.LengthSquared() < 1e-12f)
            flat = Vector3.UnitZ;
        CannonBase.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        // Tipping the turret's up axis forwards by 90° − angle about its right axis leaves it
        // cos(angle) along the base's forward and sin(angle) up: the launch direction.
        Turret.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (90f - turretAngle) * Euler.DEG2RAD);
    }

    /// <summary>
    /// The preview for a throw at <paramref name="targetPoint"/>. The arc and its landing marker are
    /// only seen: in a world nobody watches only the launch speed and the turret are worked out.
    /// </summary>
    public void DrawLine(Vector3 targetPoint, float throwAngle) => SetTargetWithAngle(targetPoint, throwAngle, drawLine: World.Watched);

    public void ShowLine() => _projectileArc?.Show();

    public void HideLine() => _projectileArc?.Hide();

    /// <summary>
    /// Throws: creates a guide at the launch base with the ballistic velocity towards
    /// <paramref name="targetPoint"/>; it becomes the latest guide. Returns the guide's transform.
    /// </summary>
    public Transform? ThrowHandle(Vector3 targetPoint, float throwAngle)
    {
        SetTargetWithAngle(targetPoint, throwAngle, drawLine: false);
        if (ProjectilePrefab == null)
        {
            Log.Error($"'{SceneObject.Path}' has no guide projectile template: nothing is thrown.");
            return null;
        }
        var at = CannonBase?.Position ?? Transform.Position;
        var guide = World.Instantiate(ProjectilePrefab, at, Quaternion.Identity);
        _tempHandler = guide.GetComponent<Rigidbody>();
        if (_tempHandler == null)
        {
            Log.Error($"The guide projectile '{ProjectilePrefab.Path}' has no rigid body: nothing is thrown.");
            World.Destroy(guide);
            return null;
        }
        _tempHandler.Velocity = CurrentVelocity;
        // The passengers leave with the car.
        if (CarController.Instance is { } car)
        {
            foreach (var human in car.MyHumans)
            {
                if (Alive(human))
                    human.Launch(_tempHandler.Velocity);
            }
        }
        return guide.Transform;
    }

    /// <summary>
    /// Called on every physics tick by whoever launched: the car copies the latest guide's velocity,
    /// and the guide is let go within <see cref="RELEASE_DISTANCE"/> of <paramref name="targetPoint"/>.
    /// Returns whether a guide still exists.
    /// </summary>
    public bool FollowHandle(Vector3 targetPoint)
    {
        if (!Alive(_tempHandler))
            return false;
        var car = CarController.Instance;
        if (car?.MyRigidbody != null)
            car.MyRigidbody.Velocity = _tempHandler!.Velocity;
        if (Vector3.Distance(_tempHandler!.Transform.Position, targetPoint) < RELEASE_DISTANCE)
            World.Destroy(_tempHandler.SceneObject);
        return Alive(_tempHandler);
    }
}
