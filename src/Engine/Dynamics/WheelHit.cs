using System.Numerics;

namespace Lobcar.Engine.Dynamics;

/// <summary>A wheel's contact with the ground, world space.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Vector3 point, Vector3 normal, Collider collider, float force, Vector3 forwardDir, Vector3 sidewaysDir,
        float forwardSlip, float sidewaysSlip)
    {
        Point = point;
        Normal = normal;
        Collider = collider;
        Force = force;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Collider Collider { get; }

    /// <summary>Suspension force pressing the wheel onto the ground, newtons.</summary>
    public float Force { get; }

    public Vector3 ForwardDir { get; }

    public Vector3 SidewaysDir { get; }

    /// <summary>Rolling speed of the tyre minus ground speed along <see cref="ForwardDir"/>, units/s.</summary>
    public float ForwardSlip { get; }

    /// <summary>Ground speed across the tyre, units/s.</summary>
    public float SidewaysSlip { get; }
}
