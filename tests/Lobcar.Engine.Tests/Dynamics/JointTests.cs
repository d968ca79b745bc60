/*
 * Puts joints on simple boxes and checks over simulated time that they hold, break, limit twist,
 * report their load, let go when destroyed and keep a joined pair from colliding. A joint without
 * a ConnectedBody holds its box to a fixed place in the world. Gravity is a static setting that
 * the host loads, so the tests that need weightlessness clear it after creating the host.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Testing;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class JointTests
{
    private const float BREAK_FORCE = 1000f;

    /// <summary>
    /// The factor multiplies BREAK_FORCE: 0.5 pulls with 500 and must hold, 2 pulls with 2000 and
    /// must break.
    /// </summary>
    public static TheoryData<string, float, bool> Pulls => new()
    {
        { nameof(ConfigurableJoint), 0.5f, false },
        { nameof(ConfigurableJoint), 2f, true },
        { nameof(CharacterJoint), 0.5f, false },
        { nameof(CharacterJoint), 2f, true },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void SteadyPull_BreaksOnlyAboveBreakForce_AndReadsAsCurrentForce(string kind, float pullFactor, bool breaks)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var part = Box(host.World, new Vector3(0f, 5f, 0f), new Vector3(0.5f), mass: 2f, name: "Part");
        var joint = AddJoint(part.SceneObject, kind);
        joint.BreakForce = BREAK_FORCE;
        // The negative start value makes the later comparison with BREAK_FORCE fail as well when
        // the Broken event never fires.
        float brokenAt = -1f;
        joint.Broken += (_, f) => brokenAt = f;
        var pull = new Vector3(pullFactor * BREAK_FORCE, 0f, 0f);
        part.SceneObject.AddComponent<SteadyPull>().Force = pull;

        host.RunSeconds(1f);

        if (!breaks)
        {
            Assert.False(joint.IsBroken);
            Assert.True(Component.Alive(joint));
            // With no gravity and the part at rest, the joint's force must balance the pull, so a
            // pull of 500 has to read between 450 and 550.
            Assert.InRange(joint.CurrentForce.Length(), 0.9f * pull.X, 1.1f * pull.X);
            Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), part.Transform.Position) < 0.05f, "the joint holds the part in place");
            return;
        }
        Assert.True(joint.IsBroken);
        Assert.True(brokenAt > BREAK_FORCE);
        Assert.False(Component.Alive(joint), "a broken joint removes itself");
        Assert.Null(part.SceneObject.GetComponent<Joint>());
        // A force of 2000 on a mass of 2 accelerates at 1000, which could carry the part some 500
        // units in a second, so 10 leaves ample room for the time the break takes.
        Assert.True(part.Transform.Position.X > 10f, "the part flies off once free");
    }

    [Theory]
    [InlineData(JointMotion.Locked, false)]
    [InlineData(JointMotion.Free, true)]
    public void ConfigurableJoint_LockedTwistHoldsAndFreeTwistTurns(JointMotion twist, bool turns)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var wheel = Box(host.World, new Vector3(0f, 5f, 0f), Vector3.One);
        var joint = wheel.SceneObject.AddComponent<ConfigurableJoint>();
        joint.AngularXMotion = twist;
        wheel.AngularVelocity = new Vector3(5f, 0f, 0f);

        host.RunSeconds(1f);

        // W is the cosine of half the angle. Abs is needed because a quaternion and its negative
        // are the same rotation, and Clamp because rounding above 1 would make Acos return NaN.
        // The result is folded into 0 to pi: a turn of 5 rad gives W = -0.80 and reads as 1.28,
        // still above the limit of 0.5.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(wheel.Transform.Rotation.W), 0f, 1f));
        if (turns)
            Assert.True(angle > 0.5f, $"free twist turned only {angle} rad");
        else
            Assert.True(angle < 0.05f, $"locked twist turned {angle} rad");
    }

    [Fact]
    public void DestroyedJoint_ReleasesTheBody()
    {
        using var host = Host();
        var part = Box(host.World, new Vector3(0f, 5f, 0f), Vector3.One);
        var joint = part.SceneObject.AddComponent<ConfigurableJoint>();
        host.RunSeconds(0.5f);
        Assert.Equal(5f, part.Transform.Position.Y, 1);
        // The box has the default mass of 1, so at rest the joint carries its weight of 9.81
        // upwards.
        Assert.InRange(joint.CurrentForce.Y, 0.9f * 9.81f, 1.1f * 9.81f);

        host.World.Destroy(joint);
        host.RunSeconds(0.5f);

        // Half a second of free fall covers about 1.23, which takes the part from 5 to roughly
        // 3.77; a much shorter run would not get below 4.
        Assert.True(part.Transform.Position.Y < 4f, "without its joint the part falls");
    }

    [Fact]
    public void JoinedBodies_DoNotCollideWithEachOther()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var a = Box(host.World, new Vector3(0f, 5f, 0f), Vector3.One, name: "Torso");
        var b = Box(host.World, new Vector3(0f, 5.8f, 0f), Vector3.One, name: "Head"); // overlaps the torso
        var joint = b.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = a;
        // The anchor is in the head's own space: 0.4 below its centre at 5.8 is 5.4, midway
        // between the two centres.
        joint.Anchor = new Vector3(0f, -0.4f, 0f);
        var log = a.SceneObject.AddComponent<ContactRecorder>();

        host.RunSeconds(0.5f);

        Assert.Equal(0, log.Count("CollisionEnter"));
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), a.Transform.Position) < 0.01f, "the overlap pushes nothing apart");
    }

    /// <summary>
    /// Any other name yields a CharacterJoint, so a new joint type in Pulls needs its own arm here,
    /// or its cases would test the wrong joint.
    /// </summary>
    private static Joint AddJoint(SceneObject o, string kind) => kind switch
    {
        nameof(ConfigurableJoint) => o.AddComponent<ConfigurableJoint>(),
        _ => o.AddComponent<CharacterJoint>(),
    };
}
