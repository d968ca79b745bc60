using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class ContactTests
{
    /// <summary>
    /// A ball at 60 units/s meets the ring in one step's end pose; at 120 units/s (2.4 a step) it
    /// ends no step inside the ring's bounds, so only its path through it can tell.
    /// </summary>
    [Theory]
    [InlineData(false, 60f, 10.3f)]
    [InlineData(true, 60f, 10.3f)]
    [InlineData(false, 120f, 6f)]
    public void FastBodyThroughThinTrigger_EntersOnceAndExitsOnce(bool kinematicTrigger, float speed, float ringZ)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var gate = host.World.CreateObject("Ring");
        gate.Transform.Position = new Vector3(0f, 0f, ringZ);
        if (kinematicTrigger)
            gate.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6f, 6f, 1f);
        trigger.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactRecorder>();

        var ball = Ball(host.World, Vector3.Zero, radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector3(0f, 0f, speed);

        host.RunSeconds(1f);

        Assert.True(ball.Transform.Position.Z > 50f, "the trigger must not stop the ball");
        Assert.Equal(1, gateLog.Count("TriggerEnter"));
        Assert.Equal(1, gateLog.Count("TriggerExit"));
        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        Assert.Same(trigger, ballLog.First("TriggerEnter").Other);
        Assert.True(gateLog.First("TriggerEnter").Time < gateLog.First("TriggerExit").Time);
        Assert.Equal(0, gateLog.Count("CollisionEnter"));
    }

    /// <summary>
    /// A slab-shaped trigger turned 45° about y, its box 10 long, 2 high and 1 thick; a small box is
    /// placed at a point of the slab's own frame. Points beside the slab lie inside its world bounds,
    /// so only a test in the slab's frame tells them from points in it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, true)]
    [InlineData(4f, 0f, false, true)]
    [InlineData(-4f, 0.3f, true, true)]
    [InlineData(0f, 4f, false, false)] // across the slab, where a turn the wrong way would put it
    [InlineData(3f, 1.5f, false, false)]
    [InlineData(2f, -1.5f, true, false)]
    public void TurnedBoxTrigger_HoldsWhatIsInItsBoxOnly(float along, float across, bool offCentre, bool inside)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var zone = host.World.CreateObject("Slab");
        zone.Transform.Position = new Vector3(1f, 2f, -1f);
        zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var slab = zone.AddComponent<BoxCollider>();
        slab.Size = new Vector3(10f, 2f, 1f);
        var centre = offCentre ? new Vector3(1.5f, 0f, 0f) : Vector3.Zero;
        slab.Center = centre;
        slab.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();

        Box(host.World, zone.Transform.TransformPoint(centre + new Vector3(along, 0f, across)), new Vector3(0.2f));
        host.RunFrames(3);

        Assert.Equal(inside ? 1 : 0, log.Count("TriggerEnter"));
    }

    [Fact]
    public void BodyResting_InTriggerStaysUntilItLeaves()
    {
        using var host = Host();
        Ground(host.World);
        var zone = host.World.CreateObject("Parking");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var car = Box(host.World, new Vector3(0f, 0.5f, 0f), Vector3.One);

        host.RunSeconds(3f); // long enough for the body to fall asleep
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
        Assert.True(log.Count("TriggerStay") > 100);

        car.Transform.Position = new Vector3(20f, 0.5f, 0f);
        host.RunFrames(3);
        Assert.Equal(1, log.Count("TriggerExit"));
    }

    [Fact]
    public void StaticTrigger_MovedOntoOrEnabledAroundASleepingBody_FindsIt()
    {
        using var host = Host();
        Ground(host.World);
        var box = Box(host.World, new Vector3(0f, 0.5f, 0f), Vector3.One);
        var zone = host.World.CreateObject("Zone");
        zone.Transform.Position = new Vector3(30f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 4f);
        trigger.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        host.RunSeconds(3f); // the box falls asleep
        Assert.Equal(0, log.Count("TriggerEnter"));

        zone.Transform.Position = new Vector3(0f, 1f, 0f); // over the sleeping box
        host.RunFrames(3);
        Assert.Equal(1, log.Count("TriggerEnter"));

        trigger.Enabled = false;
        host.RunFrames(1);
        trigger.Enabled = true;
        host.RunFrames(3);
        Assert.Equal(2, log.Count("TriggerEnter"));
        Assert.Same(box.GetComponent<Collider>(), log.First("TriggerEnter").Other);
    }

    /// <summary>
    /// A static trigger moved off an awake body deep inside it loses it in that step, and moved back
    /// round it holds it again in that step; the body moved out and back in leaves it and enters it
    /// again likewise.
    /// </summary>
    [Fact]
    public void StaticTrigger_MovedOffAnAwakeBodyInIt_LosesItThatStep()
    {
        const float STEP = 0.02f;
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var body = Box(host.World, new Vector3(0f, 5f, 0f), Vector3.One);
        body.Velocity = new Vector3(0.05f, 0f, 0f); // drifts, awake
        var zone = host.World.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6f, 6f, 6f);
        trigger.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        host.RunFrames(10, STEP);
        Assert.Equal(1, log.Count("TriggerEnter"));

        zone.Transform.Position = new Vector3(0f, 50f, 0f);
        host.RunFrames(1, STEP);
        Assert.Equal(1, log.Count("TriggerExit"));

        zone.Transform.Position = body.Transform.Position;
        host.RunFrames(1, STEP);
        Assert.Equal(2, log.Count("TriggerEnter"));
        Assert.True(body._body!.IsActive);

        // The body itself leaving and coming back: each time a new stay in the trigger.
        var inside = body.Transform.Position;
        body.Transform.Position = inside + new Vector3(0f, 40f, 0f);
        host.RunFrames(1, STEP);
        Assert.Equal(2, log.Count("TriggerExit"));
        body.Transform.Position = inside;
        host.RunFrames(1, STEP);
        Assert.Equal(3, log.Count("TriggerEnter"));
    }

    [Fact]
    public void Callbacks_ReachTheChildColliderObjectAndTheBodyObject()
    {
        using var host = Host();
        Ground(host.World);
        var zone = host.World.CreateObject("FailZone");
        zone.Transform.Position = new Vector3(0f, 3f, 0f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4f, 1f, 4f);
        zoneBox.IsTrigger = true;

        var car = host.World.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 6f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        var bodyLog = car.AddComponent<ContactRecorder>();
        var shell = host.World.CreateObject("Shell", car.Transform);
        shell.Tag = "Car";
        shell.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var shellCollider = shell.AddComponent<BoxCollider>();
        var shellLog = shell.AddComponent<ContactRecorder>();

        host.RunUntil(() => bodyLog.Count("CollisionEnter") > 0, 3f, "car lands");

        foreach (var log in new[] { bodyLog, shellLog })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Same(zoneBox, log.First("TriggerEnter").Other);
            var hit = log.First("CollisionEnter");
            Assert.Equal("City", hit.Other.Tag);
            Assert.Same(shellCollider, hit.Collision!.ThisCollider);
            Assert.True(hit.Collision.ContactCount >= 1);
            Assert.True(hit.Collision.GetContact(0).Normal.Y > 0.9f, "normal points from the ground to the car");
            Assert.True(hit.Collision.RelativeVelocity.Y > 5f, "the ground comes up at the falling car");
        }
        Assert.Equal(rb, shellCollider.AttachedRigidbody);

        // The zone hears the car's collider, whose rigid body is the car.
        var zoneLog = zone.AddComponent<ContactRecorder>();
        shell.SetActive(false);
        host.RunFrames(2);
        Assert.Empty(zoneLog.Events); // the pair had ended already
        shell.SetActive(true);
        car.Transform.Position = new Vector3(0f, 3f, 0f);
        host.RunFrames(2);
        Assert.Same(shellCollider, zoneLog.First("TriggerEnter").Other);
        Assert.Equal(rb, zoneLog.First("TriggerEnter").Other.AttachedRigidbody);
    }

    /// <summary>
    /// Two boxes placed in each other on layers that ignore each other (on the joint case, joined as
    /// well, and then put on colliding layers, the joint still holding them apart) are let collide:
    /// they must push apart although neither has moved out of its place in the broad phase.
    /// </summary>
    [Theory]
    [InlineData("layer changed")]
    [InlineData("layers set to collide")]
    [InlineData("joint destroyed")]
    public void OverlappingBodiesKeptApart_CollideOnceLetGo(string change)
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        int human = Physics.NameToLayer("Human");
        var a = LayeredBox(host.World, "Torso", new Vector3(0f, 5f, 0f), human);
        var b = LayeredBox(host.World, "Head", new Vector3(0f, 5.6f, 0f), human);
        if (change == "joint destroyed")
        {
            var joint = b.SceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = a;
            joint.Anchor = new Vector3(0f, -0.3f, 0f);
            host.RunSeconds(0.1f);
            a.SceneObject.Layer = PhysicsSettings.DEFAULT_LAYER;
            b.SceneObject.Layer = PhysicsSettings.DEFAULT_LAYER;
            host.RunSeconds(0.2f);
            Assert.True(Vector3.Distance(new Vector3(0f, 5.6f, 0f), b.Transform.Position) < 0.01f, "the joint holds them");
            host.World.Destroy(joint);
        }
        else
        {
            host.RunSeconds(0.3f);
            Assert.True(Vector3.Distance(new Vector3(0f, 5.6f, 0f), b.Transform.Position) < 0.01f, "kept apart, the overlap pushes nothing");
            if (change == "layer changed")
                b.SceneObject.Layer = PhysicsSettings.DEFAULT_LAYER;
            else
                PhysicsScene.For(host.World).Settings.SetCollides(human, human, true);
        }
        host.RunSeconds(0.3f);

        Assert.True(b.Transform.Position.Y - a.Transform.Position.Y > 0.9f, $"after the {change} the boxes push apart ({a.Transform.Position} and {b.Transform.Position})");
    }

    private static Rigidbody LayeredBox(World world, string name, Vector3 position, int layer)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return rb;
    }

    /// <summary>
    /// A listened car drifting through empty air, or just over the ground, hears what comes to it
    /// in the step they first overlap, not the step after: a crate flying into it, a crate on a
    /// layer it passes through turned to one it meets on the way, a wall put down against it, the
    /// ground it sinks onto.
    /// </summary>
    [Theory]
    [InlineData("crate flies into it", false)]
    [InlineData("crate turned to a layer it meets on the way", false)]
    [InlineData("wall put against it", false)]
    [InlineData("crate flies into it", true)]
    [InlineData("crate turned to a layer it meets on the way", true)]
    [InlineData("wall put against it", true)]
    [InlineData("sinks onto the ground", true)]
    public void ListenedCarInTheAir_HearsWhatComesToItInTheStepTheyMeet(string what, bool overGround)
    {
        const float STEP = 0.02f;
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var ground = overGround ? Ground(host.World, y: 19.4f) : null; // 0.1 below the car and the crate
        var car = LayeredBox(host.World, "Car", new Vector3(0f, 20f, 0f), Physics.NameToLayer("Car"));
        car.Velocity = new Vector3(0.5f, 0f, 0f);
        var log = car.SceneObject.AddComponent<ContactRecorder>();
        Collider other;
        int expected = 52;
        if (what == "sinks onto the ground")
        {
            // 0.0084 a step down: 0.1 over the ground, it first overlaps it at the end of step 12.
            car.Velocity = new Vector3(0.5f, -0.42f, 0f);
            other = ground!.GetComponent<BoxCollider>()!;
            expected = 12;
        }
        else if (what == "wall put against it")
        {
            var wall = host.World.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, -50f, 0f);
            other = wall.AddComponent<BoxCollider>();
        }
        else
        {
            // 0.1 a step towards the car: their boxes first overlap at the end of step 52.
            int layer = what == "crate flies into it" ? PhysicsSettings.DEFAULT_LAYER : Physics.NameToLayer("Human");
            var crate = LayeredBox(host.World, "Crate", new Vector3(0f, 20f, -6.15f), layer);
            crate.Velocity = new Vector3(0f, 0f, 5f);
            other = crate.GetComponent<BoxCollider>()!;
        }

        int met = -1;
        for (int step = 1; step <= 70 && met < 0; step++)
        {
            if (step == 45 && what == "crate turned to a layer it meets on the way")
                other.SceneObject.Layer = PhysicsSettings.DEFAULT_LAYER;
            if (step == 55 && what == "wall put against it")
            {
                other.Transform.Position = car._body!.Position.ToN() + new Vector3(1.005f, 0f, 0f);
                expected = step;
            }
            host.RunFrames(1, STEP);
            if (log.Count("CollisionEnter") > 0)
                met = step;
        }

        Assert.Equal(expected, met);
        Assert.Equal(other, log.First("CollisionEnter").Other);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A listened crate asleep, in the air or on the ground, hears a crate that flies into it in the
    /// step they first overlap, and one that flies past it not at all.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 52)]
    [InlineData(true, 0f, 52)]
    [InlineData(true, 1.2f, -1)]
    public void ListenedCrateAtRest_HearsACrateFlyingIntoItInTheStepTheyMeet(bool onGround, float aside, int expected)
    {
        const float STEP = 0.02f;
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        if (onGround)
            Ground(host.World, y: 19.5f);
        var resting = LayeredBox(host.World, "Resting", new Vector3(0f, 20f, 0f), PhysicsSettings.DEFAULT_LAYER);
        var log = resting.SceneObject.AddComponent<ContactRecorder>();
        host.RunSeconds(2f);
        Assert.False(resting._body!.IsActive, "the crate fell asleep");

        // 0.1 a step towards the resting crate: their boxes first overlap at the end of step 52.
        var flying = LayeredBox(host.World, "Flying", new Vector3(aside, 20.05f, -6.15f), PhysicsSettings.DEFAULT_LAYER);
        flying.Velocity = new Vector3(0f, 0f, 5f);
        int met = -1;
        for (int step = 1; step <= 120 && met < 0; step++)
        {
            host.RunFrames(1, STEP);
            if (log.Events.Any(e => e.Kind == "CollisionEnter" && e.Other.SceneObject == flying.SceneObject))
                met = step;
        }

        Assert.Equal(expected, met);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Boxes told apart without the narrow phase never overlap by it: a turned box placed off its
    /// body's centre swept round a flat slab, over it, beside it, touching and sunk into it; and a
    /// turned box clearly above the slab is told apart.
    /// </summary>
    [Fact]
    public void BoxesToldApart_NeverOverlapByTheNarrowPhase()
    {
        using var host = Host();
        var slab = host.World.CreateObject("Slab");
        slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 8f);
        var car = Box(host.World, new Vector3(0f, 3f, 0f), new Vector3(1.6f, 0.5f, 3.6f), name: "Car");
        var bumper = host.World.CreateObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0f, -0.2f, 1.9f);
        bumper.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.3f, 0.4f);
        host.RunFrames(1);
        var ground = slab.GetComponent<BoxCollider>()!._shapes[0];
        int apart = 0;
        for (int i = 0; i < 400; i++)
        {
            var turn = Quaternion.Normalize(new Quaternion(MathF.Sin(i * 0.7f), MathF.Cos(i * 1.3f), MathF.Sin(i * 0.3f + 1f), 1.5f));
            var at = new Vector3(MathF.Sin(i * 0.37f) * 12f, -1.5f + (i % 40) * 0.1f, MathF.Cos(i * 0.53f) * 6f);
            car._body!.Position = at.ToJ();
            car._body.Orientation = turn.ToJ();
            foreach (var shape in car._body.Shapes)
            {
                if (!PhysicsScene.BoxesApart(shape, ground) && !PhysicsScene.BoxesApart(ground, shape))
                    continue;
                apart++;
                bool overlap = Jitter2.Collision.NarrowPhase.MprEpa(shape, ground, car._body.Orientation, ground.RigidBody!.Orientation,
                    car._body.Position, ground.RigidBody.Position, out _, out _, out _, out _, 0.01f);
                Assert.False(overlap, $"pose {i}: told apart, but the narrow phase finds them overlapping");
            }
        }
        Assert.True(apart > 200, $"only {apart} of 800 told apart");

        car._body!.Position = new Vector3(0f, 1.5f, 0f).ToJ();
        car._body.Orientation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 1f)), 0.6f).ToJ();
        Assert.True(PhysicsScene.BoxesApart(car._body.Shapes[0], ground), "a turned car above the slab is told apart");
    }

    [Fact]
    public void DisabledCollider_EndsItsContactsForTheOtherSide()
    {
        using var host = Host();
        var ground = Ground(host.World);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = Box(host.World, new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.RunSeconds(0.5f);
        Assert.Equal(1, groundLog.Count("CollisionEnter"));

        box.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFrames(2);

        Assert.Equal(1, groundLog.Count("CollisionExit"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ListenerOfExitsOnly_HearsEachExitOnceAfterUnheardEntersAndStays()
    {
        using var host = Host();
        Ground(host.World);
        var zone = host.World.CreateObject("Parking");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4f, 2f, 4f);
        zoneBox.IsTrigger = true;
        var box = Box(host.World, new Vector3(0f, 0.5f, 0f), Vector3.One);
        var exits = box.SceneObject.AddComponent<ExitRecorder>();

        host.RunSeconds(1f);
        Assert.Empty(exits.Exits);

        box.Transform.Position = new Vector3(20f, 5f, 0f);
        host.RunFrames(3);

        Assert.Equal(new[] { "CollisionExit City", "TriggerExit Parking" }, exits.Exits.Order());
    }

    [Fact]
    public void ListenerAddedInPlaceOfAnotherBehaviour_HearsTheLanding()
    {
        using var host = Host();
        Ground(host.World);
        var box = Box(host.World, new Vector3(0f, 3f, 0f), Vector3.One);
        var pull = box.SceneObject.AddComponent<SteadyPull>();
        host.RunFrames(2); // the box's contacts were looked up with a behaviour that hears none

        host.World.DestroyImmediate(pull);
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        host.RunSeconds(1.5f);

        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    private sealed class ExitRecorder : Behaviour
    {
        public readonly List<string> Exits = new();

        protected internal override void OnCollisionExit(Collision collision) => Exits.Add("CollisionExit " + collision.Collider.Tag);

        protected internal override void OnTriggerExit(Collider other) => Exits.Add("TriggerExit " + other.SceneObject.Name);
    }
}
