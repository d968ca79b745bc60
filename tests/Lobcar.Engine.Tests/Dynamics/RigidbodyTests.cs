/*
 * Runs small physics scenes in a headless host and compares where bodies end up with values worked
 * out by hand. A test builds its objects through the shared fixture, lets the host step for some
 * frames or seconds, then reads transforms, velocities or the underlying Jitter2 body. The two
 * tests of nested bodies start from the same moving hips and limbs, and both work out an object's
 * pose from its body to compare with the transform. Pushes that must be repeated in each physics
 * step come from small behaviours, since a call from the test body happens only once.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Testing;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class RigidbodyTests
{
    [Fact]
    public void DroppedBall_LandsWithinOneStepOfFreeFallTime()
    {
        using var host = Host();
        Ground(host.World);
        var ball = Ball(host.World, new Vector3(0f, 20.5f, 0f));
        var recorder = ball.SceneObject.AddComponent<ContactRecorder>();

        host.RunUntil(() => recorder.Count("CollisionEnter") > 0, 4f, "ball lands");

        // The ball's centre starts at 20.5 and rests near 0.5, so it falls 20 units from rest: t =
        // sqrt(2 · 20 / 9.81) ≈ 2.02 s. The contact may be reported up to 0.02 s to either side.
        float expected = MathF.Sqrt(2f * 20f / 9.81f);
        float landed = recorder.First("CollisionEnter").Time;
        Assert.InRange(landed, expected - 0.02f, expected + 0.02f);
        host.RunSeconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal("City", recorder.First("CollisionEnter").Other.Tag);
        // The ground has no rigidbody, so the contact names its object through Other but carries a
        // null body.
        Assert.Null(recorder.First("CollisionEnter").Collision!.Rigidbody);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BoxOnFrictionSlope_StaysPut()
    {
        using var host = Host();
        var slope = host.World.CreateObject("Slope");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        slope.Transform.Rotation = tilt;
        slope.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // The slab's own up axis after the tilt. Slab and box are each 1 thick, so centres 0.5 +
        // 0.5 = 1 apart along this axis put the box flush on the surface, with no drop to start it
        // sliding.
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var box = Box(host.World, up * 1.0f, Vector3.One);
        box.Transform.Rotation = tilt;

        // Half a second lets the contact settle first, so the distance measured afterwards is
        // sliding and not the small shift of coming to rest.
        host.RunSeconds(0.5f);
        var settled = box.Transform.Position;
        host.RunSeconds(3f);

        Assert.True(Vector3.Distance(settled, box.Transform.Position) < 0.05f,
            $"box slid from {settled} to {box.Transform.Position}");
        Assert.True(box.Transform.Position.Y > 0f, "box fell off the slope");
    }

    [Fact]
    public void CompoundOfTwoChildBoxes_HasVolumeWeightedCentreAndTurnsAboutIt()
    {
        using var host = Host();
        // With no gravity nothing pulls on the centre of mass, so if it moves during the spin, the
        // body is turning about the wrong point.
        Physics.Gravity = Vector3.Zero;
        var root = host.World.CreateObject("Body");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        var small = host.World.CreateObject("Small", root.Transform);
        small.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        small.AddComponent<BoxCollider>().Size = Vector3.One;
        var large = host.World.CreateObject("Large", root.Transform);
        large.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        large.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);

        // Volumes 1 and 2: (1·(−1) + 2·2) / 3 = 1.
        AssertNear(new Vector3(1f, 0f, 0f), rb.CenterOfMass);
        Assert.Equal(3f, rb._body!.Mass, 3);
        Assert.Equal(2, rb.Colliders.Count);

        rb.AngularVelocity = new Vector3(0f, 0f, 3f);
        // The centre lies at x = 1 while the object's origin is at x = 0. Were the body to turn
        // about its origin, this point would swing round with it and the comparison after one
        // second would fail.
        var centre = rb.WorldCenterOfMass;
        host.RunSeconds(1f);
        AssertNear(centre, rb.WorldCenterOfMass);
        Assert.NotEqual(Quaternion.Identity, root.Transform.Rotation);
        // The children move with the body and keep their places on it.
        AssertNear(root.Transform.TransformPoint(new Vector3(2f, 0f, 0f)), large.Transform.Position);

        // A centre set by hand replaces the one computed from the shapes until ResetCenterOfMass
        // brings the computed one back, here x = 1 again.
        rb.CenterOfMass = new Vector3(-1f, 0f, 0f);
        AssertNear(new Vector3(-1f, 0f, 0f), rb.CenterOfMass);
        rb.ResetCenterOfMass();
        AssertNear(new Vector3(1f, 0f, 0f), rb.CenterOfMass);
    }

    [Fact]
    public void FrozenAxes_KeepTheBodyOnThem()
    {
        using var host = Host();
        var rb = Box(host.World, new Vector3(0f, 3f, 0f), Vector3.One);
        // Gravity stays on, so the height of 3 holds only if the Y freeze does. X is left free: 2
        // units/s for one second gives about 2, and the check at 1.5 leaves room for some loss of
        // speed.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        rb.AngularVelocity = new Vector3(1f, 2f, 3f);

        host.RunSeconds(1f);

        Assert.Equal(3f, rb.Transform.Position.Y, 3);
        Assert.True(rb.Transform.Position.X > 1.5f);
        AssertNear(Vector3.Zero, rb.AngularVelocity);
    }

    /// <summary>Hips with a left and a right limb below them, under <paramref name="frame"/>, each body moving its own way.</summary>
    private static (Rigidbody Hips, Rigidbody Left, Rigidbody Right) MovingLimbs(HeadlessHost host, SceneObject frame)
    {
        var hips = Box(host.World, new Vector3(1f, 2f, 3f), Vector3.One, parent: frame.Transform, name: "Hips");
        var left = Box(host.World, new Vector3(0f, 0f, 3f), new Vector3(0.5f), parent: hips.Transform, name: "Left");
        var right = Box(host.World, new Vector3(2f, 0f, 3f), new Vector3(0.5f), parent: hips.Transform, name: "Right");
        hips.Velocity = new Vector3(1f, 0f, 0f);
        hips.AngularVelocity = new Vector3(0f, 2f, 0f);
        left.Velocity = new Vector3(0f, 1f, 0f);
        right.AngularVelocity = new Vector3(1f, 0f, 0.5f);
        return (hips, left, right);
    }

    /// <summary>A ragdoll's shape: a body with two bodies below it, all under a turned and scaled frame, each moving its own way.</summary>
    [Fact]
    public void NestedBodies_UnderATurnedScaledFrame_WriteTheirOwnPosesBack()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var frame = host.World.CreateObject("Frame");
        frame.Transform.Position = new Vector3(1f, 2f, 3f);
        frame.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        frame.Transform.LocalScale = new Vector3(1.5f);
        var (hips, left, right) = MovingLimbs(host, frame);

        host.RunFrames(10);

        foreach (var rb in new[] { hips, left, right })
        {
            var rotation = rb._body!.Orientation.ToN();
            // The body's position is its centre of mass, while the transform holds the object's
            // origin. The offset between them is stored in the object's own frame, so it has to be
            // turned by the body's rotation before it is subtracted.
            var origin = rb._body.Position.ToN() - Vector3.Transform(rb.CenterOfMassRaw, rotation);
            Assert.True(Vector3.Distance(origin, rb.Transform.Position) < 1e-4f, $"{rb.Name} is at {rb.Transform.Position}, its body at {origin}");
            // q and −q are the same rotation, hence the absolute value. The dot product is the
            // cosine of half the angle between the two, so this limit allows about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, rb.Transform.Rotation)) > 1f - 1e-5f, $"{rb.Name} is turned away from its body");
        }
        Assert.True(left.Transform.Position.Y > 0.1f, "the left body rose on its own");
    }

    /// <summary>
    /// A limb that stops moving on its own (made kinematic, or loses its body and joins its parent's)
    /// rides on its moving parent from where the last step left it, in the parent's frame, while its
    /// sibling moves on; a kinematic limb's body is carried along with it. Nothing reads the
    /// transforms between the steps before it stops.
    /// </summary>
    [Theory]
    [InlineData("made kinematic")]
    [InlineData("its body removed")]
    public void NestedBodyThatStopsMoving_RidesOnItsMovingParent(string how)
    {
        const float STEP = 0.02f;
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var frame = host.World.CreateObject("Frame");
        frame.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var (hips, left, right) = MovingLimbs(host, frame);
        host.RunFrames(10, STEP);
        var (hipsAt, hipsTurn) = BodyPose(hips);
        // The limb's place in the hips' frame, taken from the bodies so that no transform is read
        // before the limb stops. Only the rotation is undone, so it matches InverseTransformPoint
        // below only while the hips have a scale of 1.
        var held = Vector3.Transform(BodyPose(left).Position - hipsAt, Quaternion.Inverse(hipsTurn));

        if (how == "made kinematic")
            left.IsKinematic = true;
        else
            host.World.DestroyImmediate(left);
        // Once its body is removed the limb has no position of its own to compare, so null skips
        // the last distance check in that case.
        var bodyBefore = how == "made kinematic" ? left._body!.Position.ToN() : (Vector3?)null;
        host.RunFrames(10, STEP);

        // Guards the check after it: with hips that stood still, a limb left behind in the world
        // would also keep its place in their frame. At 1 unit/s, ten steps of 0.02 s carry them
        // about 0.2.
        Assert.True(Vector3.Distance(hipsAt, hips.Transform.Position) > 0.1f, "the hips moved on");
        var now = hips.Transform.InverseTransformPoint(left.Transform.Position);
        Assert.True(Vector3.Distance(held, now) < 1e-4f, $"the limb moved in the hips' frame from {held} to {now}");
        if (bodyBefore is { } before)
            Assert.True(Vector3.Distance(before, left._body!.Position.ToN()) > 0.1f, "the kinematic limb's body stayed behind");
        Assert.Empty(host.Errors);
    }

    /// <summary>Where the physics has a body's object, read from its Jitter2 body (its transform untouched).</summary>
    private static (Vector3 Position, Quaternion Rotation) BodyPose(Rigidbody rb)
    {
        var rotation = rb._body!.Orientation.ToN();
        // For a centre offset of (1, 0, 0) and a quarter turn about Z, the turned offset is (0, 1,
        // 0), so the object's origin lies one unit below the body's position.
        return (rb._body.Position.ToN() - Vector3.Transform(rb.CenterOfMassRaw, rotation), rotation);
    }

    [Fact]
    public void MovedTransform_TeleportsBodiesAndStaticGeometry()
    {
        using var host = Host();
        var ground = Ground(host.World);
        var kinematic = Box(host.World, new Vector3(0f, 5f, 0f), Vector3.One);
        kinematic.IsKinematic = true;
        host.RunFrames(2);

        kinematic.Transform.Position = new Vector3(10f, 5f, 0f);
        ground.Transform.Position = new Vector3(0f, -20.5f, 0f);
        // The new transforms have to reach the physics before the rays are cast, so the host runs
        // on for two frames first.
        host.RunFrames(2);

        Assert.Equal(10f, kinematic.Transform.Position.X, 3);
        // Had the kinematic body stayed at x = 0, this ray would pass it and meet the ground,
        // which has no rigidbody.
        Assert.True(Physics.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(kinematic, hit.Rigidbody);
        Assert.True(Physics.Raycast(new Vector3(50f, 10f, 0f), -Vector3.UnitY, out hit));
        // The ground's centre went to −20.5 and its top face is half a unit higher.
        Assert.Equal(-20f, hit.Point.Y, 3);
    }

    [Fact]
    public void DetachedChild_LeavesTheCompoundAndBecomesItsOwnBody()
    {
        using var host = Host();
        Ground(host.World);
        var car = Box(host.World, new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 4f), 100f, name: "Car");
        var part = host.World.CreateObject("Door", car.Transform);
        part.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        part.AddComponent<BoxCollider>();
        Assert.Equal(2, car.Colliders.Count);

        // A broken-off wheel gets its body while still under the car, then leaves it.
        var own = part.AddComponent<Rigidbody>();
        // No step runs between adding the body and these checks: the door's collider and its shape
        // must leave the car's compound at once, not at the next physics step.
        Assert.Single(car.Colliders);
        Assert.Single(car._body!.Shapes);
        part.Transform.SetParent(null);
        host.RunSeconds(1f);

        Assert.Single(car.Colliders);
        Assert.Equal(own, part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(part.Transform.Position.Y < 0.6f, "the freed part falls to the ground");
    }

    [Theory]
    [InlineData(ForceMode.Force, true, 5f)]          // 10 N on 2 kg for 1 s
    [InlineData(ForceMode.Acceleration, true, 10f)]  // 10 units/s² for 1 s
    [InlineData(ForceMode.Impulse, false, 5f)]       // 10 N·s once on 2 kg
    [InlineData(ForceMode.VelocityChange, false, 10f)]
    public void AddForce_ActsInTheStepItIsGiven(ForceMode mode, bool everyStep, float expectedSpeed)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var rb = Box(host.World, Vector3.Zero, Vector3.One, mass: 2f);
        rb.AngularDrag = 0f;
        if (everyStep)
            rb.SceneObject.AddComponent<ForcePush>().Set(new Vector3(10f, 0f, 0f), mode);
        else
            rb.AddForce(new Vector3(10f, 0f, 0f), mode);

        // Fixed time is a sum of float steps and can end a hair under 1. Waiting for exactly 1
        // could let in one more push, and at 0.02 s a step that adds 0.1 to the expected 5, more
        // than the check allows.
        host.RunUntil(() => host.World.Time.FixedTime >= 0.9999f, 2f);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    [Fact]
    public void KinematicMovePosition_ArrivesAndPushesWhatItMeets()
    {
        using var host = Host();
        Ground(host.World);
        var pusher = Box(host.World, new Vector3(-2f, 0.5f, 0f), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        var crate = Box(host.World, new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        host.RunFrames(5);

        var mover = pusher.SceneObject.AddComponent<Mover>();
        // The mover needs one second for its 2 units, and the rest is margin. The facing sides
        // start 1 apart, so it meets the crate about halfway.
        host.RunSeconds(1.2f);

        Assert.Equal(-2f + mover.Travelled, pusher.Transform.Position.X, 2);
        // Two unit boxes that touch have centres 1 apart; 0.9 leaves room for slight overlap at
        // the contact.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "the crate is pushed ahead");
    }

    private sealed class ForcePush : Behaviour
    {
        private Vector3 _force;
        private ForceMode _mode;

        /// <summary>
        /// Call this right after adding the component and before the next step, because until then
        /// the force is zero and FixedUpdate pushes with nothing.
        /// </summary>
        public void Set(Vector3 force, ForceMode mode)
        {
            _force = force;
            _mode = mode;
        }

        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(_force, _mode);
    }

    private sealed class Mover : Behaviour
    {
        public float Travelled { get; private set; }

        protected internal override void FixedUpdate()
        {
            // The target is built from the distance travelled and not from the current position,
            // so errors in the body's motion do not add up. The cap stops it at x = 0, where the
            // crate stood.
            Travelled = MathF.Min(Travelled + 2f * Time.FixedDeltaTime, 2f);
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(-2f + Travelled, 0.5f, 0f));
        }
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors on the three axes count together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
