/*
 * Limits a limb's turning with a swing cone and a twist range, added after the ball socket that
 * Joint creates. Setters only store the value and mark the joint. The next EnsureBuilt on an
 * unbroken joint then removes the old constraints and calls CreateAngular again.
 */
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lobcar.Engine.Scene;
using JWorld = Jitter2.World;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A ball-and-socket joint for limbs: twist about <see cref="Joint.Axis"/> between the low and high
/// twist limits and swing within a cone, degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [SerializeField] private float _lowTwistLimit = -20f;
    [SerializeField] private float _highTwistLimit = 70f;
    [SerializeField] private float _swing1Limit = 40f;
    [SerializeField] private float _swing2Limit = 40f;

    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            MarkForRebuild();
        }
    }

    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            MarkForRebuild();
        }
    }

    public float Swing1Limit
    {
        get => _swing1Limit;
        set
        {
            _swing1Limit = value;
            MarkForRebuild();
        }
    }

    public float Swing2Limit
    {
        get => _swing2Limit;
        set
        {
            _swing2Limit = value;
            MarkForRebuild();
        }
    }

    private protected override void CreateAngular(JWorld world, RigidBody a, RigidBody b, JVector axis, JVector secondary, List<Constraint> into)
    {
        // One round cone covers both swings, so the wider limit wins and signs are dropped: 40 and
        // -60 give 60 degrees, while 200 is cut to 179.
        float swing = Math.Clamp(MathF.Max(MathF.Abs(_swing1Limit), MathF.Abs(_swing2Limit)), 0f, 179f);
        var cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        into.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(a, b);
        // Sorting the pair keeps the range ordered when the limits are set in reverse: low 70 and
        // high -20 still give -20 to 70.
        twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(_lowTwistLimit, _highTwistLimit), MathF.Max(_lowTwistLimit, _highTwistLimit)));
        into.Add(twist);
    }
}
