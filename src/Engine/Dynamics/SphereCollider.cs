using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lobcar.Engine.Dynamics;

/// <summary>A sphere collider; the radius scales with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Scene.SerializeField] private float _radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> into)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add((new SphereShape(r), ScaledCenter(scale), Quaternion.Identity));
    }
}
