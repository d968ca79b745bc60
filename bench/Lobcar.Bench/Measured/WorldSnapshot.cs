using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lobcar.Engine.Dynamics;
using Lobcar.Game.Car;
using Lobcar.Game.Passengers;

namespace Lobcar.Bench.Measured;

/// <summary>
/// Every body of a Jitter2 world at one moment (pose, velocities, awake or asleep), put back at the
/// start of each round so that the engine and bare Jitter2 step the same world from the same moment.
/// </summary>
internal sealed class WorldSnapshot
{
    private readonly RigidBody[] _bodies;
    private readonly JVector[] _position;
    private readonly JQuaternion[] _orientation;
    private readonly JVector[] _velocity;
    private readonly JVector[] _spin;
    private readonly bool[] _active;

    public WorldSnapshot(Jitter2.World world)
    {
        // Parents before children, so that putting back a parent's transform does not move a child's again.
        _bodies = world.RigidBodies.Where(b => b != world.NullBody && b.MotionType != MotionType.Static)
            .OrderBy(b => (b.Tag as Rigidbody)?.Transform.Depth ?? 0).ToArray();
        int n = _bodies.Length;
        _position = new JVector[n];
        _orientation = new JQuaternion[n];
        _velocity = new JVector[n];
        _spin = new JVector[n];
        _active = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            _position[i] = b.Position;
            _orientation[i] = b.Orientation;
            _velocity[i] = b.Velocity;
            _spin[i] = b.AngularVelocity;
            _active[i] = b.IsActive;
        }
    }

    /// <summary>Moving bodies held (dynamic and kinematic).</summary>
    public int Count => _bodies.Length;

    public int Awake => _active.Count(a => a);

    /// <summary>
    /// Puts every body back; for the engine also the transforms of their objects (the wheels and the
    /// game read those), marked as the physics' own pose so that nothing is teleported.
    /// </summary>
    public void Restore(bool transforms)
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            var b = _bodies[i];
            // A body asleep at the moment and still asleep where it was is left alone: setting a
            // pose wakes a body, and the level's crates resting on the grass would be stepped awake
            // in every round where the game has them asleep.
            if (!_active[i] && !b.IsActive && b.Position == _position[i] && b.Orientation == _orientation[i])
                continue;
            b.Position = _position[i];
            b.Orientation = _orientation[i];
            b.Velocity = _velocity[i];
            b.AngularVelocity = _spin[i];
            // The pose just set wakes the body; one asleep at the moment goes back to sleep.
            if (b.IsActive != _active[i] || !_active[i])
                b.SetActivationState(_active[i]);
            if (transforms && b.Tag is Rigidbody rb)
            {
                var rotation = _orientation[i].ToN();
                rb.Transform.SetPositionAndRotation(_position[i].ToN() - Vector3.Transform(rb.CenterOfMassRaw, rotation), rotation);
            }
        }
        if (!transforms)
            return;
        for (int i = 0; i < _bodies.Length; i++)
        {
            if (_bodies[i].Tag is Rigidbody rb)
                rb._version = rb.Transform.Version;
        }
    }
}

/// <summary>
/// The passengers' limbs still pinned to their seats: each physics tick the game moves them to where
/// their anchor will be at the end of the tick, carried by the car. The engine side moves them the
/// game's way (<c>MovePosition</c>/<c>MoveRotation</c>, which the adapter turns into a velocity for the
/// step); bare Jitter2 gives the same kinematic bodies the car's velocity at their place.
/// </summary>
internal sealed class PinnedLimbs
{
    private readonly RigidBody _car;
    private readonly Rigidbody[] _limbs;
    private readonly Vector3[] _inCar;
    private readonly Quaternion[] _turnInCar;

    public PinnedLimbs(CarController car)
    {
        _car = car.MyRigidbody!._body!;
        var limbs = new List<Rigidbody>();
        foreach (var human in car.MyHumans)
        {
            foreach (var preset in human.Targets)
            {
                if (!preset.Breaked && preset.GoalBone is { IsKinematic: true } body && human.IsRagdoll && !human.KickedFromCar)
                    limbs.Add(body);
            }
        }
        _limbs = limbs.ToArray();
        _inCar = new Vector3[_limbs.Length];
        _turnInCar = new Quaternion[_limbs.Length];
        // Centres of mass, in the car's frame at its centre of mass, as the Jitter2 bodies hold them.
        var carInverse = Quaternion.Inverse(_car.Orientation.ToN());
        for (int i = 0; i < _limbs.Length; i++)
        {
            var limb = _limbs[i]._body!;
            _inCar[i] = Vector3.Transform(limb.Position.ToN() - _car.Position.ToN(), carInverse);
            _turnInCar[i] = carInverse * limb.Orientation.ToN();
        }
    }

    public int Count => _limbs.Length;

    /// <summary>The game's way: each limb to its place on the car at the end of the coming tick.</summary>
    public void MoveForEngine(float dt)
    {
        if (_limbs.Length == 0)
            return;
        var spin = _car.AngularVelocity.ToN();
        var position = _car.Position.ToN() + _car.Velocity.ToN() * dt;
        var rotation = _car.Orientation.ToN();
        float angle = spin.Length() * dt;
        if (angle > 1e-6f)
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / spin.Length(), angle) * rotation);
        for (int i = 0; i < _limbs.Length; i++)
        {
            var limb = _limbs[i];
            var turn = rotation * _turnInCar[i];
            limb.MoveRotation(turn);
            limb.MovePosition(position + Vector3.Transform(_inCar[i], rotation) - Vector3.Transform(limb.CenterOfMass, turn));
        }
    }

    /// <summary>Bare Jitter2's way: each kinematic limb takes the car's velocity at its place.</summary>
    public void MoveForBare()
    {
        if (_limbs.Length == 0)
            return;
        var car = _car;
        for (int i = 0; i < _limbs.Length; i++)
        {
            var limb = _limbs[i]._body!;
            limb.Velocity = car.Velocity + car.AngularVelocity % (limb.Position - car.Position);
            limb.AngularVelocity = car.AngularVelocity;
        }
    }
}

/// <summary>
/// The car's suspension rays as a bare Jitter2 program would cast them: from the wheels' places on
/// the car body, down its wheels' axes, through Jitter2's tree with a filter that leaves out what
/// the game's wheels leave out (the car itself, triggers, layers the wheels do not touch), decided
/// once beforehand.
/// </summary>
internal sealed class WheelRays
{
    private readonly RigidBody _car;
    private readonly Vector3[] _origins;
    private readonly Vector3[] _directions;
    private readonly float[] _lengths;
    private readonly HashSet<Jitter2.Collision.IDynamicTreeProxy> _skipped = new();
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre _pre;
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPost _post = static r => r.Lambda > 0f;
    private readonly Jitter2.World _world;

    public WheelRays(CarController car, PhysicsScene physics)
    {
        var rb = car.MyRigidbody!;
        _car = rb._body!;
        _world = physics.JitterWorld;
        var wheels = car.SceneObject.GetComponentsInChildren<WheelCollider>().Where(w => w.AttachedRigidbody == rb).ToArray();
        var carPosition = _car.Position.ToN();
        var carInverse = Quaternion.Inverse(_car.Orientation.ToN());
        _origins = new Vector3[wheels.Length];
        _directions = new Vector3[wheels.Length];
        _lengths = new float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            // As the wheel casts it: from its suspension point down its −y, for travel plus radius.
            var t = wheels[i].Transform;
            _lengths[i] = wheels[i].SuspensionDistance + wheels[i].Radius;
            _origins[i] = Vector3.Transform(t.TransformPoint(wheels[i].Center) - carPosition, carInverse);
            _directions[i] = Vector3.Transform(-t.Up, carInverse);
        }
        int mask = wheels.Length > 0 ? physics.Settings.CollisionMask(wheels[0].SceneObject.Layer) : 0;
        foreach (var body in _world.RigidBodies)
        {
            foreach (var shape in body.Shapes)
            {
                var collider = physics.Lookup(shape);
                if (body == _car || collider == null || collider.IsTrigger || (mask & (1 << collider.SceneObject.Layer)) == 0)
                    _skipped.Add(shape);
            }
        }
        _pre = proxy => !_skipped.Contains(proxy);
    }

    public int Count => _origins.Length;

    /// <summary>Casts every wheel's ray from the car body's pose; the number of hits.</summary>
    public int Cast()
    {
        var position = _car.Position.ToN();
        var rotation = _car.Orientation.ToN();
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
        {
            var origin = position + Vector3.Transform(_origins[i], rotation);
            var direction = Vector3.Transform(_directions[i], rotation);
            if (_world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _lengths[i], _pre, _post, out _, out _, out _))
                hits++;
        }
        return hits;
    }
}
