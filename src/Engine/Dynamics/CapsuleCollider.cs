using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lobcar.Engine.Dynamics;

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> from tip to tip.</summary>
public sealed class CapsuleCollider : Collider
{
    [Scene.SerializeField] private float _radius = 0.5f;
    [Scene.SerializeField] private float _height = 2f;
    [Scene.SerializeField] private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>Length from tip to tip, local units (never less than twice the radius).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> into)
    {
        var a = Vector3.Abs(scale);
        (float along, float across, Quaternion rot) = _direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * across);
        float length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
        // Jitter2's capsule runs along its local y axis; the length is that of the straight part.
        into.Add((new CapsuleShape(r, MathF.Max(length, 1e-4f)), ScaledCenter(scale), rot));
    }
}
