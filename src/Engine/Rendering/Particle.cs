using System.Numerics;

namespace Lobcar.Engine.Rendering;

/// <summary>One live particle. Positions are world space when the system simulates in world space, else local.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Size at emission, units.</summary>
    public float StartSize;

    /// <summary>0 at emission, 1 at death.</summary>
    public readonly float Life => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
