using System.Numerics;

namespace Lobcar.Engine.Dynamics;

/// <summary>A contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Scene.SceneObject SceneObject => Collider.SceneObject;

    public Scene.Transform Transform => Collider.Transform;

    /// <summary>Contact points, world space (at least one).</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Velocity of the other body relative to this one before the step that made the contact, units/s.</summary>
    public Vector3 RelativeVelocity { get; }
}
