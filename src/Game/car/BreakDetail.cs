using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>
/// A part of a car body that can tear off: a door, a bumper, a roof piece. It has its own rigid body
/// and hangs on a configurable joint to the car. Intact, it is welded on; a hard enough impact in
/// flight tears it (it swings on a weakened joint, a door falls open), and the next hard pull breaks
/// the joint: the part falls away as debris. Parts marked <see cref="ForcedBreak"/> come off only
/// when the car blows up on its roof.
/// </summary>
/// <remarks>
/// Intact, the part is welded by its joint (all three turns locked, no break force), so the joint's
/// force is what it takes to carry the part with the car: its weight at rest, nothing in free
/// flight, its mass times the jolt of a hard landing. A part frozen in place instead would hold the
/// car back on its joint, and a weightless one would slow the car's fall.
/// </remarks>
public sealed class BreakDetail : Behaviour
{
    /// <summary>On tearing, the joint's new break force is based on the force that tore it.</summary>
    [SerializeField] private bool _newForceMult;

    /// <summary>The part never tears by itself; only <see cref="ForceBreak"/> frees it.</summary>
    [SerializeField] private bool _forcedBreak;

    /// <summary>The joint that holds the part; with no connected body it is joined to the nearest body above the part (the car).</summary>
    [SerializeField] private ConfigurableJoint? _root;

    /// <summary>Joint force (newtons) at which the part starts to tear.</summary>
    [SerializeField] private float _breakForce = 10000f;

    /// <summary>The part's local rotation once torn (Euler degrees): a door swung open.</summary>
    [SerializeField] private Vector3 _breakRotationOffset;

    /// <summary>The part's local rotation while intact (Euler degrees).</summary>
    [SerializeField] private Vector3 _rotationOffset;

    private AngularLimit _startAngularLimits;
    private float _startBreakForce;
    private bool _broken;
    private Rigidbody? _myRigidbody;
    private CarController? _car;

    public bool ForcedBreak => _forcedBreak;

    /// <summary>The part has started to tear (or was blown off).</summary>
    public bool Broken => _broken;

    public float BreakForce => _breakForce;

    public ConfigurableJoint? Joint => _root;

    public Rigidbody? Body => _myRigidbody;

    /// <summary>The joint's angular motions as the body's template sets them, given back when the part tears.</summary>
    public AngularLimit StartAngularLimits => _startAngularLimits;

    protected override void Awake()
    {
        _myRigidbody = GetComponent<Rigidbody>();
        _car = GetComponentInParent<CarController>();
        if (_root != null && _root.ConnectedBody == null)
            _root.ConnectedBody = Transform.Parent?.SceneObject.GetComponentInParent<Rigidbody>();
        if (_forcedBreak || _root == null)
            return;
        _startAngularLimits = new AngularLimit(_root.AngularXMotion, _root.AngularYMotion, _root.AngularZMotion);
        _startBreakForce = _root.BreakForce;
        _root.AngularXMotion = JointMotion.Locked;
        _root.AngularYMotion = JointMotion.Locked;
        _root.AngularZMotion = JointMotion.Locked;
        _root.BreakForce = float.PositiveInfinity;
    }

    protected override void Update()
    {
        if (_car == null || _car.MyStatus != CarController.Status.Thrown)
            return;
        if (_root == null || _root.IsDestroying || _root.IsBroken)
        {
            Free();
            return;
        }
        if (_forcedBreak || _broken)
            return;
        float f = _root.CurrentForce.Length();
        if (f >= _breakForce)
            Tear(f);
        else
            SetLocalRotation(_rotationOffset);
    }

    /// <summary>The part starts to tear: it swings on its joint's own limits until a pull above 1.01 × the force breaks it.</summary>
    private void Tear(float force)
    {
        _broken = true;
        var joint = _root!;
        joint.AngularXMotion = _startAngularLimits.X;
        joint.AngularYMotion = _startAngularLimits.Y;
        joint.AngularZMotion = _startAngularLimits.Z;
        joint.BreakForce = 1.01f * (_newForceMult ? force : _breakForce);
        Loosen();
        SetLocalRotation(_breakRotationOffset);
    }

    /// <summary>The joint broke: the part is debris of the level, and the car carries its mass on.</summary>
    private void Free()
    {
        if (_car!.MyRigidbody != null && _myRigidbody != null)
            _car.MyRigidbody.Mass += _myRigidbody.Mass;
        _car.FreeParts.Add(SceneObject);
        Transform.SetParent(null, keepWorldPose: true);
        BecomeDebris();
        World.Destroy(this);
    }

    /// <summary>The part is blown off (the car crashed on its roof): it stays with the car, free of its joint.</summary>
    public void ForceBreak()
    {
        _broken = true;
        Loosen();
        _car ??= GetComponentInParent<CarController>();
        _car?.FreeParts.Add(SceneObject);
        if (_root != null && !_root.IsDestroying)
            World.Destroy(_root);
        BecomeDebris();
        SetLocalRotation(_breakRotationOffset);
    }

    private void Loosen()
    {
        if (_myRigidbody == null)
            return;
        _myRigidbody.UseGravity = true;
        _myRigidbody.Constraints = RigidbodyConstraints.None;
    }

    /// <summary>Loose parts no longer collide with the car they came from, so they fall off it instead of being squeezed out.</summary>
    private void BecomeDebris()
    {
        int debris = Physics.NameToLayer("Debris");
        if (debris < 0)
            return;
        SceneObject.Layer = debris;
        foreach (var child in Transform.Children)
            child.SceneObject.Layer = debris;
    }

    private void SetLocalRotation(Vector3 euler)
    {
        var rotation = Euler.ToQuaternion(euler);
        // A welded part sits within a hair of its pose; setting it anyway would move its body every frame.
        if (MathF.Abs(Quaternion.Dot(Transform.LocalRotation, rotation)) < 0.99999f)
            Transform.LocalRotation = rotation;
    }
}
