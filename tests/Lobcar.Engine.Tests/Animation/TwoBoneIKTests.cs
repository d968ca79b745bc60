/*
 * Checks TwoBoneIK.Solve on a small leg that is built afresh for each case and measured in world
 * space afterwards. Limb builds the joints in its own HeadlessHost and records both bone lengths
 * before anything is solved, so a later check can tell whether solving stretched a bone. Each
 * theory picks a goal, calls Solve once and compares joint positions within a small tolerance.
 * Between them they cover goals within reach, goals beyond it, and the side the knee bends to.
 */
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Animation;

public sealed class TwoBoneIKTests
{
    private sealed class Limb : IDisposable
    {
        /// <summary>
        /// With bendZ 0.05 the knee starts 0.025 ahead of the line from hip to foot, since the foot
        /// hangs straight below the knee; a negative value bends it backwards and 0 leaves the leg
        /// straight.
        /// </summary>
        public Limb(bool turnedAndScaledParent, float bendZ = 0.05f)
        {
            Host = new HeadlessHost();
            var root = Host.World.CreateObject("Body");
            if (turnedAndScaledParent)
            {
                // Under this parent local and world values differ, so a solver that mixed the two
                // would miss the goal. The scale is equal on each axis, which lets Around multiply
                // by LossyScale.X alone.
                root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.3f);
                root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            }
            Upper = Host.World.CreateObject("UpperLeg", root.Transform).Transform;
            Upper.LocalPosition = new Vector3(0f, 1f, 0f);
            Lower = Host.World.CreateObject("LowerLeg", Upper).Transform;
            Lower.LocalPosition = new Vector3(0f, -0.5f, bendZ);
            End = Host.World.CreateObject("Foot", Lower).Transform;
            End.LocalPosition = new Vector3(0f, -0.5f, 0f);
            // Measured in world units: about 0.5025 and 0.5 at the default bend, and twice that
            // under the scaled parent.
            L1 = Vector3.Distance(Upper.Position, Lower.Position);
            L2 = Vector3.Distance(Lower.Position, End.Position);
        }

        public HeadlessHost Host { get; }

        public Transform Upper { get; }

        public Transform Lower { get; }

        public Transform End { get; }

        public float L1 { get; }

        public float L2 { get; }

        /// <summary>A point given in the upper joint's frame at rest, in world units.</summary>
        public Vector3 Around(Vector3 offset) => Upper.Position + Vector3.Transform(offset, Upper.Parent!.Rotation) * Upper.LossyScale.X;

        public void AssertLengthsKept()
        {
            Assert.Equal(L1, Vector3.Distance(Upper.Position, Lower.Position), 1e-3f);
            Assert.Equal(L2, Vector3.Distance(Lower.Position, End.Position), 1e-3f);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Unscaled, the leg can reach from about 0.0025 (the difference of its bones) to 1.0025 (their
    /// sum). The folded case lies 0.158 from the hip, the others between 0.6 and 0.71.
    /// </summary>
    public static TheoryData<bool, Vector3> Reachable => new()
    {
        { false, new Vector3(0.2f, -0.6f, 0.3f) },
        { false, new Vector3(0f, -0.15f, 0.05f) }, // folded nearly shut
        { false, new Vector3(-0.5f, 0.3f, -0.4f) }, // above and behind the joint
        { true, new Vector3(0.3f, -0.5f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void ReachableGoal_IsReachedAndTheBonesKeepTheirLengths(bool turnedAndScaledParent, Vector3 offset)
    {
        using var limb = new Limb(turnedAndScaledParent);
        var goal = limb.Around(offset);

        TwoBoneIK.Solve(limb.Upper, limb.Lower, limb.End, goal, limb.Lower.Position, Vector3.UnitZ);

        Assert.True(Vector3.Distance(goal, limb.End.Position) < 1e-3f * limb.L1, $"foot at {limb.End.Position}, goal {goal}");
        limb.AssertLengthsKept();
    }

    [Theory]
    [InlineData(false, 0f, -3f, 1f)]
    [InlineData(false, 5f, 0f, 0f)]
    [InlineData(true, 1f, 2f, -2f)]
    public void UnreachableGoal_StretchesTheLimbStraightTowardsIt(bool turnedAndScaledParent, float x, float y, float z)
    {
        using var limb = new Limb(turnedAndScaledParent);
        var goal = limb.Around(new Vector3(x, y, z));

        TwoBoneIK.Solve(limb.Upper, limb.Lower, limb.End, goal, limb.Lower.Position, Vector3.UnitZ);

        // Out of reach, the nearest the foot can come is the sum of both bones along the line to
        // the goal, with the knee one upper bone along it.
        var direction = Vector3.Normalize(goal - limb.Upper.Position);
        var expectedEnd = limb.Upper.Position + direction * (limb.L1 + limb.L2);
        Assert.True(Vector3.Distance(expectedEnd, limb.End.Position) < 1e-3f * limb.L1, $"foot at {limb.End.Position}, expected {expectedEnd}");
        var mid = limb.Upper.Position + direction * limb.L1;
        Assert.True(Vector3.Distance(mid, limb.Lower.Position) < 1e-3f * limb.L1, "the knee is off the straight line");
        limb.AssertLengthsKept();
    }

    [Theory]
    [InlineData(0.05f, false, 1f)] // keeps the bend of its pose: knee forwards
    [InlineData(-0.05f, false, -1f)] // bent backwards, stays backwards
    [InlineData(0f, false, 1f)] // straight: the fallback direction
    [InlineData(0.05f, true, -1f)] // the hint wins over the pose
    public void Bend_FollowsTheHintElseThePoseElseTheFallback(float bendZ, bool hintBehind, float expectedSide)
    {
        using var limb = new Limb(false, bendZ);
        var goal = limb.Upper.Position + new Vector3(0f, -0.7f, 0f);
        // The knee's own position as hint asks for no change of side. On a straight leg it lies on
        // the hip-to-foot line and gives no side, so the fallback, UnitZ, decides.
        var hint = hintBehind ? limb.Upper.Position + new Vector3(0f, -0.5f, -1f) : limb.Lower.Position;

        TwoBoneIK.Solve(limb.Upper, limb.Lower, limb.End, goal, hint, Vector3.UnitZ);

        Assert.True(Vector3.Distance(goal, limb.End.Position) < 1e-3f);
        // The hip is at z 0 and the goal straight below it, so the sign of the knee's z is the
        // side it bends to.
        Assert.True(MathF.Sign(limb.Lower.Position.Z) == expectedSide, $"knee at {limb.Lower.Position}");
        // With bones of about 0.5 and a goal 0.7 away, the knee stands about 0.36 off the line.
        Assert.True(MathF.Abs(limb.Lower.Position.Z) > 0.2f, "the knee barely bends");
    }
}
