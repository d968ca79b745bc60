namespace Lobcar.Engine.Dynamics;

/// <summary>Surface of a collider: how much it grips and how much it bounces.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Coefficient of friction, 0 (ice) and up.</summary>
    public float Friction = 0.6f;

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness;
}
