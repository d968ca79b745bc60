using Lobcar.Engine.Maths;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;

namespace Lobcar.Game.Passengers;

/// <summary>
/// A passenger of the car. Before the launch it sits animated, its hands, feet and hips drawn onto
/// the anchors of its seat. At the launch it becomes a ragdoll whose hands and feet stay pinned to
/// those anchors, each until the force on it reaches its own limit; once every limb is loose the
/// passenger leaves the car and tumbles on its own.
/// </summary>
/// <remarks>
/// While the passenger sits animated its bones are out of the physics (bodies, colliders and joints
/// off), so the animation owns the pose and a crew that only sits costs the physics nothing; the
/// ragdoll brings them in where the animation left them, and the joints take the seated pose of that
/// moment as their rest pose. A pinned limb is a kinematic body moved each physics tick to where its
/// anchor will be at the end of the tick (the anchor's pose carried on by the car's velocity, or by a
/// launch velocity the car takes in that tick), so that the limb travels with the car instead of a
/// tick behind it, and the joint above it feels only what it takes to hold the passenger.
/// </remarks>
public sealed class Human : Behaviour
{
    /// <summary>Seconds between two looks at whether every limb is loose.</summary>
    public const float WATCH_PERIOD = 0.5f;

    /// <summary>Scale of the limbs' scene-set break forces, before the random part.</summary>
    public const float BREAK_FORCE_MULT = 1.3f;

    /// <summary>Speeds (units/s) at which a passenger thrown out leaves its car: sideways away from it, and up.</summary>
    public const float KICK_SPEED_OUT = 5f;
    public const float KICK_SPEED_UP = 7f;

    /// <summary>The random factor of the break forces lies in [1 − this, 1 + this].</summary>
    public const float FORCE_SPREAD = 0.1f;

    [SerializeField] private Sprite? _icon;
    [SerializeField] private BonePreset[] _targets = Array.Empty<BonePreset>();
    [SerializeField] private float _breakFallForce = 40f;

    private Transform? _seatPoint;
    private int _index;
    private Animator? _myAnimator;
    private Rigidbody? _mainBody;
    private CarController? _car;
    private bool _kickedFromCar;
    private bool _started;
    private Rigidbody[] _bodies = Array.Empty<Rigidbody>();
    private CharacterJoint[] _joints = Array.Empty<CharacterJoint>();
    private Collider[] _colliders = Array.Empty<Collider>();
    private Vector3? _launchVelocity;
    private Vector3? _pinVelocity;
    private Routine? _watch;
    private readonly WaitForSeconds _watchWait = new(WATCH_PERIOD);

    /// <summary>Draws the random factors of the limits; the tests fix it to show a threshold exactly.</summary>
    internal Func<float>? Dice { get; set; }

    /// <summary>The seat index in the car; setting it gives the passenger that seat's anchors.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The car seats its passengers by this name.")]
    public int index
    {
        get => _index;
        set => AssignSeat(value);
    }

    /// <summary>The driver's picture in the shop.</summary>
    public Sprite? Icon => _icon;

    /// <summary>The pinned limbs.</summary>
    public IReadOnlyList<BonePreset> Targets => _targets;

    /// <summary>Car speed at an impact (units/s) that turns the still-animated passenger into a ragdoll.</summary>
    public float BreakFallForce => _breakFallForce;

    /// <summary>Thrown out by the car: its limbs are never pinned again.</summary>
    public bool KickedFromCar => _kickedFromCar;

    /// <summary>The animation is off and the bones are simulated.</summary>
    public bool IsRagdoll => _myAnimator == null || !_myAnimator.Enabled;

    /// <summary>The hips' rigid body.</summary>
    public Rigidbody? MainBody => _mainBody;

    public Transform? SeatPoint => _seatPoint;

    protected override void Awake()
    {
        _bodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _joints = GetComponentsInChildren<CharacterJoint>(includeInactive: true);
        _colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var body in _bodies)
            body.IsKinematic = true;
        foreach (var joint in _joints)
            joint.Enabled = false;
        // Seated, the bones are only drawn.
        foreach (var collider in _colliders)
            collider.Enabled = false;
        foreach (var body in _bodies)
            body.Enabled = false;
    }

    protected override void Start()
    {
        _myAnimator = GetComponentInChildren<Animator>();
        _car ??= GetComponentInParent<CarController>();
        _seatPoint = Seat(_index)?.Seat ?? _seatPoint;
        foreach (var preset in _targets)
        {
            var bone = BoneFor(preset.Goal);
            preset.Bone = bone;
            preset.GoalBone = bone?.SceneObject.GetComponentInParent<Rigidbody>();
            preset.GoalJoint = preset.GoalBone?.GetComponent<CharacterJoint>();
            preset.BreakForce *= DrawFactor() * BREAK_FORCE_MULT;
        }
        _mainBody = _myAnimator?.GetBoneTransform(HumanBone.Hips)?.SceneObject.GetComponent<Rigidbody>();
        _breakFallForce *= DrawFactor();
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_car != null)
            _car.MyHumans.Remove(this);
    }

    private void AssignSeat(int n)
    {
        _index = n;
        _car ??= GetComponentInParent<CarController>();
        var seat = Seat(n);
        if (seat == null)
        {
            Log.Error($"The passenger '{SceneObject.Path}' was given seat {n}, which its car's body does not have.");
            return;
        }
        _seatPoint = seat.Seat;
        foreach (var preset in _targets)
        {
            preset.Target = preset.Goal switch
            {
                IKGoal.LeftFoot => seat.LeftFoot,
                IKGoal.RightFoot => seat.RightFoot,
                IKGoal.LeftHand => seat.LeftHand,
                IKGoal.RightHand => seat.RightHand,
                _ => preset.Target,
            };
        }
    }

    private PlacesData? Seat(int n)
    {
        var list = _car?.places?.list;
        return list != null && n >= 0 && n < list.Length ? list[n] : null;
    }

    private Transform? BoneFor(IKGoal goal)
    {
        var bone = goal switch
        {
            IKGoal.LeftFoot => HumanBone.LeftFoot,
            IKGoal.RightFoot => HumanBone.RightFoot,
            IKGoal.RightHand => HumanBone.RightHand,
            _ => HumanBone.LeftHand,
        };
        return _myAnimator?.GetBoneTransform(bone);
    }

    private float DrawFactor() => Dice?.Invoke() ?? 1f - FORCE_SPREAD + 2f * FORCE_SPREAD * (float)GameRandom.Shared.NextDouble();

    /// <summary>The inverse-kinematics pass of the seated pose: hands and feet to their anchors, hips to the seat.</summary>
    public void RefreshBones()
    {
        _myAnimator ??= GetComponentInChildren<Animator>();
        if (_myAnimator == null || !_myAnimator.Enabled)
            return;
        foreach (var preset in _targets)
        {
            if (preset.Goal is < IKGoal.LeftFoot or > IKGoal.RightHand || preset.Target == null)
                continue;
            _myAnimator.SetIKPositionWeight(preset.Goal, 1f);
            _myAnimator.SetIKPosition(preset.Goal, preset.Target.Position);
        }
        if (_seatPoint != null)
        {
            _myAnimator.BodyPosition = _seatPoint.Position;
            _myAnimator.BodyPositionWeight = 1f;
        }
    }

    /// <summary>The launch: every bone leaves with this velocity (units/s), now or when the ragdoll comes on.</summary>
    public void Launch(Vector3 velocity)
    {
        _launchVelocity = velocity;
        // The car takes this velocity in the coming physics tick, perhaps only after the limbs were placed for it.
        _pinVelocity = velocity;
        foreach (var body in _bodies)
        {
            if (Alive(body))
                body.Velocity = velocity;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_started || !IsRagdoll || _kickedFromCar)
            return;
        foreach (var preset in _targets)
        {
            if (preset.Breaked)
                continue;
            Pin(preset);
            if (preset.GoalJoint != null && !preset.GoalJoint.IsDestroyed && preset.GoalJoint.CurrentForce.Length() >= preset.BreakForce)
                Loosen(preset);
        }
        _pinVelocity = null;
    }

    private void Pin(BonePreset preset)
    {
        var body = preset.GoalBone;
        var target = preset.Target;
        if (!Alive(body) || target == null || target.SceneObject.IsDestroying)
            return;
        if (!preset.Pinned)
        {
            preset.Pinned = true;
            body!.IsKinematic = true;
            var boneAt = preset.Bone?.Position ?? body.Position;
            preset.BoneInBody = Vector3.Transform(boneAt - body.Position, Quaternion.Inverse(body.Rotation));
            preset.BodyInTarget = Quaternion.Inverse(target.Rotation) * body.Rotation;
        }
        var anchor = target.Position;
        var turn = target.Rotation;
        var car = _car?.MyRigidbody;
        if (Alive(car))
        {
            float dt = Time.FixedDeltaTime;
            var spin = car!.AngularVelocity;
            anchor += (_pinVelocity ?? car.GetPointVelocity(anchor)) * dt;
            float angle = spin.Length() * dt;
            if (angle > 1e-6f)
                turn = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / spin.Length(), angle) * turn);
        }
        var rotation = turn * preset.BodyInTarget;
        body!.MoveRotation(rotation);
        body.MovePosition(anchor - Vector3.Transform(preset.BoneInBody, rotation));
    }

    private void Loosen(BonePreset preset)
    {
        preset.Breaked = true;
        Release(preset);
    }

    private void Release(BonePreset preset)
    {
        var body = preset.GoalBone;
        preset.Pinned = false;
        if (!Alive(body) || !body!.IsKinematic)
            return;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.None;
        if (Alive(_car?.MyRigidbody))
            body.Velocity = _car!.MyRigidbody!.GetPointVelocity(body.WorldCenterOfMass);
    }

    /// <summary>Switches the ragdoll on (the launch); without an animation there is nothing to sit, and the passenger goes.</summary>
    public void ActivePhysics()
    {
        if (!Alive(_myAnimator))
            _myAnimator = GetComponentInChildren<Animator>();
        if (_myAnimator == null)
        {
            _car?.MyHumans.Remove(this);
            World.Destroy(SceneObject);
            return;
        }
        if (!_myAnimator.Enabled)
            return;
        SwitchToRagdoll();
        _watch = StartCoroutine(ParentWatch());
    }

    private void SwitchToRagdoll()
    {
        _myAnimator!.Enabled = false;
        var car = _car?.MyRigidbody;
        // The bones come into the physics, bodies first so that each collider joins its own bone's body.
        foreach (var body in _bodies)
        {
            if (Alive(body))
                body.Enabled = true;
        }
        foreach (var collider in _colliders)
        {
            if (Alive(collider))
                collider.Enabled = true;
        }
        foreach (var body in _bodies)
        {
            if (!Alive(body))
                continue;
            body.IsKinematic = false;
            if (_launchVelocity is { } launch)
                body.Velocity = launch;
            else if (Alive(car))
                body.Velocity = car!.GetPointVelocity(body.WorldCenterOfMass);
        }
        foreach (var joint in _joints)
        {
            if (Alive(joint))
                joint.Enabled = true;
        }
    }

    private IEnumerator ParentWatch()
    {
        while (Transform.Parent != null)
        {
            if (AllLimbsLoose())
            {
                _car?.MyHumans.Remove(this);
                Transform.SetParent(null, keepWorldPose: true);
                break;
            }
            yield return _watchWait;
        }
        _watch = null;
    }

    private bool AllLimbsLoose()
    {
        foreach (var preset in _targets)
        {
            if (!preset.Breaked)
                return false;
        }
        return true;
    }

    /// <summary>
    /// A hit of the car at <paramref name="velocity"/> (units/s): hard enough, it turns a passenger that
    /// still sits animated into a ragdoll.
    /// </summary>
    public void CheckFirstBreak(float velocity)
    {
        if (velocity >= _breakFallForce && _myAnimator != null && _myAnimator.Enabled)
            ActivePhysics();
    }

    /// <summary>
    /// Throws the passenger out of the car: it leaves at once, every limb let go, and is never
    /// pinned again.
    /// </summary>
    public void KickFromCar()
    {
        _myAnimator ??= GetComponentInChildren<Animator>();
        if (_myAnimator != null && _myAnimator.Enabled)
            SwitchToRagdoll();
        _kickedFromCar = true;
        // A limb still held when the passenger is thrown out would hang in the air where the car was.
        foreach (var preset in _targets)
            Release(preset);
        if (_watch != null)
            StopCoroutine(_watch);
        _watch = null;
        ThrowClear();
        _car?.MyHumans.Remove(this);
        Transform.SetParent(null, keepWorldPose: true);
    }

    /// <summary>
    /// Passengers pass through their car, so one thrown out is flung up and away from it; dropped
    /// where it sat it would fold up under the car, out of sight.
    /// </summary>
    private void ThrowClear()
    {
        var car = _car?.MyRigidbody;
        if (!Alive(car) || _mainBody == null)
            return;
        var away = _mainBody.Position - car!.WorldCenterOfMass;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        var fling = away * KICK_SPEED_OUT + Vector3.UnitY * KICK_SPEED_UP;
        foreach (var body in _bodies)
        {
            if (Alive(body) && !body.IsKinematic)
                body.Velocity += fling;
        }
    }
}
