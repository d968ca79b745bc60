using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lobcar.Engine.Scene;
using JWorld = Jitter2.World;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A joint that holds its anchor point fixed and, per axis, locks, limits or frees the turning:
/// x about <see cref="Joint.Axis"/> (twist), y about <see cref="SecondaryAxis"/> and z about their
/// cross product (swing). Limits are in degrees.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [SerializeField] private Vector3 _secondaryAxis = Vector3.UnitY;
    [SerializeField] private JointMotion _angularXMotion;
    [SerializeField] private JointMotion _angularYMotion;
    [SerializeField] private JointMotion _angularZMotion;
    [SerializeField] private float _lowAngularXLimit;
    [SerializeField] private float _highAngularXLimit;
    [SerializeField] private float _angularYLimit;
    [SerializeField] private float _angularZLimit;

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set
        {
            _secondaryAxis = value;
            MarkForRebuild();
        }
    }

    public JointMotion AngularXMotion
    {
        get => _angularXMotion;
        set
        {
            _angularXMotion = value;
            MarkForRebuild();
        }
    }

    public JointMotion AngularYMotion
    {
        get => _angularYMotion;
        set
        {
            _angularYMotion = value;
            MarkForRebuild();
        }
    }

    public JointMotion AngularZMotion
    {
        get => _angularZMotion;
        set
        {
            _angularZMotion = value;
            MarkForRebuild();
        }
    }

    /// <summary>Lowest twist about the main axis, degrees (when x is limited).</summary>
    public float LowAngularXLimit
    {
        get => _lowAngularXLimit;
        set
        {
            _lowAngularXLimit = value;
            MarkForRebuild();
        }
    }

    public float HighAngularXLimit
    {
        get => _highAngularXLimit;
        set
        {
            _highAngularXLimit = value;
            MarkForRebuild();
        }
    }

    /// <summary>Largest swing about the secondary axis, degrees (when y is limited).</summary>
    public float AngularYLimit
    {
        get => _angularYLimit;
        set
        {
            _angularYLimit = value;
            MarkForRebuild();
        }
    }

    public float AngularZLimit
    {
        get => _angularZLimit;
        set
        {
            _angularZLimit = value;
            MarkForRebuild();
        }
    }

    private protected override Vector3 LocalSecondaryAxis => _secondaryAxis;

    private protected override void CreateAngular(JWorld world, RigidBody a, RigidBody b, JVector axis, JVector secondary, List<Constraint> into)
    {
        var x = _angularXMotion;
        var y = _angularYMotion;
        var z = _angularZMotion;
        if (x == JointMotion.Locked && y == JointMotion.Locked && z == JointMotion.Locked)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(a, b);
            fixedAngle.Initialize();
            into.Add(fixedAngle);
            return;
        }
        if (y == JointMotion.Locked && z == JointMotion.Locked)
        {
            // Only the twist is left: a hinge about the main axis.
            var hinge = world.CreateConstraint<HingeAngle>(a, b);
            hinge.Initialize(axis, TwistLimit());
            into.Add(hinge);
            return;
        }
        if (y != JointMotion.Free && z != JointMotion.Free)
        {
            // One cone bounds both swings: the wider of the two limits (a locked axis counts as 0°).
            float swing = MathF.Max(y == JointMotion.Limited ? MathF.Abs(_angularYLimit) : 0f,
                z == JointMotion.Limited ? MathF.Abs(_angularZLimit) : 0f);
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(swing, 0f, 179f)));
            into.Add(cone);
        }
        if (x != JointMotion.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(axis, axis, TwistLimit());
            into.Add(twist);
        }
    }

    private AngularLimit TwistLimit() => _angularXMotion switch
    {
        JointMotion.Locked => AngularLimit.Fixed,
        JointMotion.Limited => AngularLimit.FromDegree(MathF.Min(_lowAngularXLimit, _highAngularXLimit), MathF.Max(_lowAngularXLimit, _highAngularXLimit)),
        _ => AngularLimit.Full,
    };
}
