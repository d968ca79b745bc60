/*
 * Supplies one Jitter2 box from the local size times the scale handed to CreateShapes; setting a
 * new size calls Rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lobcar.Engine.Dynamics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    [Scene.SerializeField] private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> into)
    {
        // A mirrored scale still gives positive edges, and a flat side keeps 0.001 of thickness:
        // size (2, 0, 1) at scale (-1, 1, 1) becomes (2, 0.001, 1).
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add((new BoxShape(s.X, s.Y, s.Z), ScaledCenter(scale), Quaternion.Identity));
    }
}
