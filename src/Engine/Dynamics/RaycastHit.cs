using System.Numerics;

namespace Lobcar.Engine.Dynamics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>Hit point, world units.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit point, world space, unit length (zero when the ray starts inside).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin, world units.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The collider's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Scene.Transform Transform => Collider.Transform;
}
