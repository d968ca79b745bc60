using System.Numerics;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

// What pushes and turns a body: forces and torques gathered for the next step, and a kinematic body's
// moves, with the inertia they are weighed by.
public sealed partial class Rigidbody
{
    /// <summary>Adds a force (or acceleration, impulse, velocity change) through the centre of mass, world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic || !JitterMath.IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                MarkPending();
                break;
            case ForceMode.Acceleration:
                _pendingForce += force * _mass;
                MarkPending();
                break;
            case ForceMode.Impulse:
                _body.ApplyImpulse(force.ToJ());
                break;
            case ForceMode.VelocityChange:
                _body.Velocity += force.ToJ();
                _body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds a force at a world point: a push and a turn about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic || !JitterMath.IsFinite(force) || !JitterMath.IsFinite(worldPoint))
            return;
        EnsureShapes();
        var arm = worldPoint - _body.Position.ToN();
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Adds a torque (or angular acceleration, angular impulse, angular velocity change), world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic || !JitterMath.IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingTorque += torque;
                MarkPending();
                break;
            case ForceMode.Acceleration:
                _pendingTorque += InertiaWorld(torque);
                MarkPending();
                break;
            case ForceMode.Impulse:
                _body.AngularVelocity += InverseInertiaWorld(torque).ToJ();
                _body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                _body.AngularVelocity += torque.ToJ();
                _body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Moves a kinematic body to a world position during the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position))
            return;
        if (!_isKinematic)
        {
            Transform.Position = position;
            return;
        }
        _moveTarget = position;
    }

    /// <summary>Turns a kinematic body to a world rotation during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic)
        {
            Transform.Rotation = rotation;
            return;
        }
        _rotateTarget = Quaternion.Normalize(rotation);
    }

    internal Vector3 InverseInertiaWorld(Vector3 v)
    {
        var m = _body!.Data.InverseInertiaWorld;
        return JVector.Transform(v.ToJ(), m).ToN();
    }

    private Vector3 InertiaWorld(Vector3 angularAcceleration)
    {
        var m = _body!.Data.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(m, out var inertia))
            return Vector3.Zero;
        return JVector.Transform(angularAcceleration.ToJ(), inertia).ToN();
    }

    private void MarkPending()
    {
        if (_hasPending)
            return;
        _hasPending = true;
        _scene?.AddPending(this);
        _body?.SetActivationState(true);
    }
}
