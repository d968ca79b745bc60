using System.Numerics;

namespace Lobcar.Engine.Scene;

/// <summary>
/// How a transform's world values are kept: worked out from the local ones when first read after a
/// change, and a world pose set by the physics kept as it was given until something reads the
/// transform or changes it or a parent above it.
/// </summary>
public sealed partial class Transform
{
    /// <summary>
    /// Set by a change here or above, cleared when the world values are worked out here (or, for a
    /// parent, when a pose is given below it for later: see <see cref="SetWorldPoseLater"/>).
    /// A change reaches down only to the transforms not dirty already.
    /// </summary>
    private bool _worldDirty = true;
    /// <summary>The world values kept are out of date (dirty, or cleared as a parent but not worked out yet).</summary>
    private bool _worldStale = true;
    /// <summary>A world pose given by <see cref="SetWorldPoseLater"/> whose local values are not worked out yet.</summary>
    private bool _posePending;
    private Vector3 _pendingPosition;
    private Quaternion _pendingRotation;
    /// <summary>How many transforms from this one down have a pose waiting (this one included).</summary>
    private int _pendingBelow;

    /// <summary>
    /// Sets the world pose as <see cref="SetPositionAndRotation"/> would, with the local values worked
    /// out only when something reads this transform (or one below it) or changes it or a parent: the
    /// same values, from the parent's pose as it stands now. The physics writes each moving body back
    /// so after every step; nested limbs of a ragdoll need their parent's pose undone, and when
    /// nothing draws the outer limbs are seldom read before the next step writes them again.
    /// The caller sees to it that no transform below with a pose waiting is left to be read after
    /// this one moves: it gets its own new pose before anything reads it, or is settled first
    /// (<see cref="SettlePose"/>).
    /// </summary>
    internal void SetWorldPoseLater(Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            SetPositionAndRotation(position, rotation); // turns it and reports the position
            return;
        }
        if (_parent == null)
        {
            // A top transform's local pose is its world pose: set as SetPositionAndRotation sets it,
            // leaving what waits below to be written over.
            _localRotation = Quaternion.Normalize(Quaternion.Normalize(rotation));
            MarkDirty();
            _localPosition = position;
            MarkDirty();
            return;
        }
        // Setting the pose at once reads the parent's world pose, which clears it and its dirty
        // parents: they count as read here too (their world values are worked out when needed), so
        // that later changes reach down, and raise versions, as far as they did.
        for (var p = _parent; p != null && p._worldDirty; p = p._parent)
            p._worldDirty = false;
        if (!_posePending)
        {
            _posePending = true;
            for (var t = this; t != null; t = t._parent)
                t._pendingBelow++;
        }
        _pendingPosition = position;
        _pendingRotation = rotation;
        MarkDirty();
    }

    /// <summary>Whether a world pose given by <see cref="SetWorldPoseLater"/> waits to be turned into local values.</summary>
    internal bool PosePending => _posePending;

    /// <summary>Turns a waiting world pose into local values against the parent's pose now.</summary>
    internal void SettlePose()
    {
        if (!_posePending)
            return;
        _posePending = false;
        for (var t = this; t != null; t = t._parent)
            t._pendingBelow--;
        var parent = _parent!;
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inverse);
        var local = Vector3.Transform(_pendingPosition, inverse);
        if (!IsFinite(local, nameof(LocalPosition)))
            return;
        _localPosition = local;
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(_pendingRotation));
    }

    /// <summary>Before this transform changes: every waiting pose from here down is settled against the poses as they stand.</summary>
    private void SettleBelow()
    {
        if (_pendingBelow == 0)
            return;
        SettlePose();
        for (int i = 0; i < _children.Count && _pendingBelow > 0; i++)
            _children[i].SettleBelow();
    }

    private void MarkDirty()
    {
        Version++;
        // A dirty transform's descendants are dirty already: a world read cleans the parents first.
        if (_worldDirty)
            return;
        _worldDirty = true;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldStale)
            return;
        if (_posePending)
            SettlePose();
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _worldPosition = _localToWorld.Translation;
        _worldDirty = false;
        _worldStale = false;
    }
}
