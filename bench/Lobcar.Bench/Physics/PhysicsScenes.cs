/*
 * Builds a falling pile and a car on a level for the step benchmarks. PilePosition, LevelBox and
 * _wheelPositions feed both builds, while masses, box sizes and wheel figures are written out in
 * each and have to be changed together. Builders hand back a world that has not been stepped yet.
 * For the bare car, BareCar.Step must run before each world step: it works out one force and
 * torque from the body's current state, and a PreSubStep handler feeds them in, substep by
 * substep.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using JWorld = Jitter2.World;

namespace Lobcar.Bench.Physics;

/// <summary>
/// The benchmark scenes, built twice: once through the engine's components, once straight on
/// Jitter2 with the same settings, so that the adapter's cost shows as a ratio.
/// </summary>
public static class PhysicsScenes
{
    /// <summary>
    /// PilePosition puts 36 bodies in a layer, so 300 fill eight layers and leave 12 in a ninth.
    /// Body 100 starts at (1.05, 2.4, 1.05).
    /// </summary>
    public const int PILE_BODIES = 300;
    public const int LEVEL_BOXES = 200;
    /// <summary>
    /// BareWorld and the bare bodies derive their substep count and damping from this value, so the
    /// worlds have to be stepped with it too.
    /// </summary>
    public const float STEP = 0.02f;

    /// <summary>
    /// Relative to the car's centre. EngineCar reads four entries; BareCar sizes its wheel state
    /// from the array's length.
    /// </summary>
    private static readonly Vector3[] _wheelPositions =
    {
        new(-0.8f, -0.2f, 1.3f), new(0.8f, -0.2f, 1.3f), new(-0.8f, -0.2f, -1.3f), new(0.8f, -0.2f, -1.3f),
    };

    /// <summary>Where pile body <paramref name="i"/> starts: a loose column of layers above the ground.</summary>
    public static Vector3 PilePosition(int i) => new((i % 6) * 0.7f - 1.75f, 1f + (i / 36) * 0.7f, ((i / 6) % 6) * 0.7f - 1.75f);

    /// <summary>Box <paramref name="i"/> of the level: a run of platforms along +z with blocks beside it.</summary>
    public static (Vector3 Position, Vector3 Size) LevelBox(int i)
    {
        // 25 rows of four 4 x 4 slabs that touch edge to edge, with their tops at y = 0. Box 5
        // sits at (-2, -0.5, -6).
        if (i < 100)
            return (new Vector3((i % 4) * 4f - 6f, -0.5f, (i / 4) * 4f - 10f), new Vector3(4f, 1f, 4f));
        // The other boxes stand in pairs at x = -10 and x = 10, one pair every 2 units. Box 103
        // gives j = 3, so (10, 1, -8), with its base at y = 0.
        int j = i - 100;
        return (new Vector3(j % 2 == 0 ? -10f : 10f, 1f, (j / 2) * 2f - 10f), new Vector3(1f, 2f, 1f));
    }

    // ---- through the engine ----

    public static (World World, PhysicsScene Physics) EnginePile()
    {
        var world = new World();
        var physics = world.GetOrAddSystem(() => new PhysicsScene(world, new PhysicsSettings()));
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < PILE_BODIES; i++)
        {
            var o = world.CreateObject("Piece");
            o.Transform.Position = PilePosition(i);
            o.AddComponent<Rigidbody>().Mass = 0.2f;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }
        return (world, physics);
    }

    public static (World World, PhysicsScene Physics, WheelCollider[] Wheels) EngineCar()
    {
        var world = new World();
        var physics = world.GetOrAddSystem(() => new PhysicsScene(world, new PhysicsSettings()));
        for (int i = 0; i < LEVEL_BOXES; i++)
        {
            var (p, s) = LevelBox(i);
            var o = world.CreateObject("Level box");
            o.Transform.Position = p;
            o.AddComponent<BoxCollider>().Size = s;
        }
        var car = world.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.ContinuousCollision = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 3.6f);
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            // Parented to the car, so the local position below is the same mount offset that
            // BareCar turns by the body's orientation.
            var w = world.CreateObject("Wheel", car.Transform);
            w.Transform.LocalPosition = _wheelPositions[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
            wheels[i].SuspensionDistance = 0.3f;
        }
        return (world, physics, wheels);
    }

    // ---- straight on Jitter2 ----

    public static JWorld BareWorld()
    {
        // Default settings, as in the engine scenes; a setting changed in only one of them would
        // skew the comparison.
        var s = new PhysicsSettings();
        var world = new JWorld
        {
            Gravity = new JVector(s.Gravity.X, s.Gravity.Y, s.Gravity.Z),
            AllowDeactivation = s.AllowSleep,
            SubstepCount = (int)MathF.Ceiling(STEP / s.MaxSubstep - 1e-4f),
        };
        // The small subtraction above keeps rounding from adding a substep: a ratio of 4.00001
        // still gives 4, while 4.5 gives 5.
        world.SolverIterations = (s.SolverIterations, s.RelaxIterations);
        return world;
    }

    public static RigidBody BareStatic(JWorld world, Vector3 position, Vector3 size)
    {
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = new JVector(position.X, position.Y, position.Z);
        // Preserve skips recomputing mass and inertia from the shape, which a static body does not
        // need.
        b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
        b.Friction = 0.6f;
        return b;
    }

    public static JWorld BarePile()
    {
        var world = BareWorld();
        BareStatic(world, new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        for (int i = 0; i < PILE_BODIES; i++)
        {
            var b = world.CreateRigidBody();
            var p = PilePosition(i);
            b.AddShape(new BoxShape(0.5f));
            // Comes after AddShape, because the inertia is worked out from the attached shape and
            // AddShape's default mode would overwrite the mass.
            b.SetMassInertia(0.2f);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
            // No linear damping; the angular part is the share lost in one STEP at a decay rate of
            // 0.05 per second, about 0.001.
            b.Damping = (0f, 1f - MathF.Exp(-0.05f * STEP));
        }
        return world;
    }

    public static (JWorld World, BareCar Car) BareCarScene()
    {
        var world = BareWorld();
        for (int i = 0; i < LEVEL_BOXES; i++)
        {
            var (p, s) = LevelBox(i);
            BareStatic(world, p, s);
        }
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(1.6f, 0.5f, 3.6f));
        body.SetMassInertia(1000f);
        body.Position = new JVector(0f, 1f, 0f);
        body.EnableCcd = true;
        body.Friction = 0.6f;
        body.Damping = (0f, 1f - MathF.Exp(-0.05f * STEP));
        return (world, new BareCar(world, body, _wheelPositions));
    }

    /// <summary>The same ray-cast suspension as the engine's wheels, written directly against Jitter2.</summary>
    public sealed class BareCar
    {
        private readonly JWorld _world;
        private readonly RigidBody _body;
        private readonly Vector3[] _mounts;
        /// <summary>
        /// Last step's spring compression per wheel, needed for the damper's speed; zero while the
        /// wheel is off the ground.
        /// </summary>
        private readonly float[] _compression;
        /// <summary>
        /// Wheel spin in radians per second, kept between steps.
        /// </summary>
        private readonly float[] _spin;
        private readonly DynamicTree.RayCastFilterPre _pre;
        private JVector _force;
        private JVector _torque;

        public BareCar(JWorld world, RigidBody body, Vector3[] mounts)
        {
            _world = world;
            _body = body;
            _mounts = mounts;
            _compression = new float[mounts.Length];
            _spin = new float[mounts.Length];
            // The mounts lie within the chassis box, so without this filter the rays could hit the
            // car itself.
            _pre = proxy => proxy is RigidBodyShape s && s.RigidBody != _body;
            // The handler repeats the last computed force in each substep until Step replaces it.
            // ApplyImpulse changes only the linear velocity here, so the torque goes through the
            // inverse inertia by hand.
            world.PreSubStep += step =>
            {
                _body.ApplyImpulse(_force * step.SubstepDt);
                _body.AngularVelocity += JVector.Transform(_torque * step.SubstepDt, _body.Data.InverseInertiaWorld);
            };
        }

        public float MotorTorque { get; set; }

        public void Step(float dt)
        {
            const float radius = 0.35f, travel = 0.3f, spring = 35000f, damper = 4500f, wheelMass = 20f;
            float inertia = 0.5f * wheelMass * radius * radius;
            var q = _body.Orientation;
            var up = JVector.Transform(JVector.UnitY, q);
            var fwd = JVector.Transform(JVector.UnitZ, q);
            var com = _body.Position;
            _force = JVector.Zero;
            _torque = JVector.Zero;
            float share = _body.Mass / _mounts.Length;
            for (int i = 0; i < _mounts.Length; i++)
            {
                var m = _mounts[i];
                var origin = com + JVector.Transform(new JVector(m.X, m.Y, m.Z), q);
                // Runs before the ray cast, so a wheel in the air spins up too: 400 of torque adds
                // about 6.5 rad/s per 0.02 s step.
                _spin[i] += MotorTorque * dt / inertia;
                if (!_world.DynamicTree.RayCast(origin, -up, travel + radius, _pre, null, out _, out var normal, out float lambda))
                {
                    _compression[i] = 0f;
                    continue;
                }
                // The ray direction has unit length, so lambda is a distance. A hit at 0.55 gives
                // 0.65 - 0.55 = 0.1 of compression; anything nearer than 0.35 stays at 0.3.
                float c = Math.Clamp(travel + radius - lambda, 0f, travel);
                // Steady compression of 0.1 carries 3500; reaching it from 0 in one 0.02 s step
                // adds 22500 of damping. The floor at zero stops a fast rebound from pulling the
                // car down.
                float load = MathF.Max(0f, spring * c + damper * (c - _compression[i]) / dt);
                _compression[i] = c;
                var point = origin - up * lambda;
                // Removing the part along the normal keeps the drive direction in the contact
                // plane, so it follows slopes.
                var f = fwd - normal * JVector.Dot(fwd, normal);
                JVector.NormalizeInPlace(ref f);
                var side = JVector.Cross(normal, f);
                var v = _body.Velocity + JVector.Cross(_body.AngularVelocity, point - com);
                float along = JVector.Dot(v, f), across = JVector.Dot(v, side);
                float limit = load * dt;
                // The impulse that would end the slip between tyre and ground, capped by load
                // times dt. For a slip of 1 it is 1 / (0.1 + 0.004), about 9.6, under the cap of
                // 70 at a load of 3500.
                float push = Math.Clamp((_spin[i] * radius - along) / (radius * radius / inertia + 1f / share), -limit, limit);
                _spin[i] -= push * radius / inertia;
                float sidePush = Math.Clamp(-across * share, -limit, limit);
                // Dividing by dt turns the impulses into forces, since the handler multiplies by
                // the substep time again.
                var force = normal * load + f * (push / dt) + side * (sidePush / dt);
                _force += force;
                _torque += JVector.Cross(point - com, force);
            }
        }
    }
}
