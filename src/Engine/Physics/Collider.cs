using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Physics;

/// <summary>A shape of the physics world on a scene object.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger;
}
