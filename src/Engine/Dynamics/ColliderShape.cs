using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>A collider's Jitter2 shape, placed in its body's frame, that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
