/*
 * Keeps the joints and wheels, each listed at most once, and counts how often a body pair was
 * asked to ignore each other. PrepareJoints builds the joints and CheckJoints follows up after the
 * step.
 */
using Jitter2.Dynamics;

namespace Lobcar.Engine.Dynamics;

/// <summary>Joints, wheels and body pairs that ignore each other.</summary>
public sealed partial class PhysicsScene
{
    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j))
            _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        _joints.Remove(j);
        j.RemoveConstraints(this);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (!_wheels.Contains(w))
            _wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);

    internal void IgnoreCollisions(RigidBody a, RigidBody b, bool ignore)
    {
        var key = BodyPair(a, b);
        if (ignore)
        {
            // A count, so two joints on one pair give 2; the first release leaves 1, and only the
            // second removes the key and lets the pair be judged again.
            _ignoredPairs[key] = _ignoredPairs.GetValueOrDefault(key) + 1;
            return;
        }
        if (_ignoredPairs.TryGetValue(key, out int n))
        {
            if (n <= 1)
            {
                _ignoredPairs.Remove(key);
                PairsMayMeet(a, b);
            }
            else
                _ignoredPairs[key] = n - 1;
        }
    }

    internal bool IsIgnored(RigidBody a, RigidBody b) => _ignoredPairs.Count > 0 && _ignoredPairs.ContainsKey(BodyPair(a, b));

    /// <summary>
    /// Smaller id first, so (7, 3) and (3, 7) share the key (3, 7).
    /// </summary>
    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void PrepareJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].EnsureBuilt(this);
    }

    private void CheckJoints()
    {
        // Backwards and with the bound tested again, since AfterStep may shorten the list: if five
        // joints become two at index 4, indices 3 and 2 are skipped.
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            if (i < _joints.Count)
                _joints[i].AfterStep(this, _substepDt);
        }
    }
}
