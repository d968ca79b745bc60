using System.Numerics;

namespace Lobcar.Engine.Dynamics;

/// <summary>One point of a contact, in world space.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float impulse)
    {
        Point = point;
        Normal = normal;
        Impulse = impulse;
    }

    /// <summary>Where the colliders touch, world units.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Normal impulse of the last solver substep, newton-seconds.</summary>
    public float Impulse { get; }
}
