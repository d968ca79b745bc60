using System.Numerics;
using Lobcar.Engine.Maths;

namespace Lobcar.Game.Car;

/// <summary>The ballistics of a throw at a fixed elevation: launch speed, launch direction and the preview arc.</summary>
public static class LaunchMath
{
    /// <summary>
    /// Speed (units/s) at elevation <paramref name="angleDegrees"/> that carries a projectile
    /// <paramref name="distance"/> units horizontally and lands it <paramref name="yOffset"/> units
    /// below its start (negative: above), under gravity <paramref name="gravity"/> (units/s²).
    /// NaN when no speed reaches the target: too high for the elevation, or an elevation of 90° or more.
    /// </summary>
    public static float Speed(float distance, float yOffset, float gravity, float angleDegrees)
    {
        float theta = angleDegrees * Euler.DEG2RAD;
        float cos = MathF.Cos(theta);
        float denominator = 2f * distance * MathF.Sin(theta) + 2f * yOffset * cos;
        if (cos <= 0f || denominator <= 0f || gravity <= 0f)
            return float.NaN;
        return distance * MathF.Sqrt(gravity) * MathF.Sqrt(1f / cos) / MathF.Sqrt(denominator);
    }

    /// <summary>The launch direction: <paramref name="angleDegrees"/> above the horizontal, towards <paramref name="planarDirection"/>.</summary>
    public static Vector3 Direction(Vector3 planarDirection, float angleDegrees)
    {
        var flat = new Vector3(planarDirection.X, 0f, planarDirection.Z);
        flat = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float a = angleDegrees * Euler.DEG2RAD;
        return MathF.Cos(a) * flat + MathF.Sin(a) * Vector3.UnitY;
    }

    /// <summary>
    /// Fills <paramref name="points"/> (iterations + 1 of them) with the arc in its own frame: z runs
    /// horizontally towards the target, y up; point 0 is the launch point, the last lies at the
    /// target's horizontal distance. <paramref name="angleRadians"/> is the elevation.
    /// </summary>
    public static void Arc(float speed, float distance, float gravity, float angleRadians, Span<Vector3> points)
    {
        int iterations = points.Length - 1;
        if (iterations < 1)
        {
            if (points.Length == 1)
                points[0] = Vector3.Zero;
            return;
        }
        float vx = speed * MathF.Cos(angleRadians);
        float vy = speed * MathF.Sin(angleRadians);
        for (int i = 0; i <= iterations; i++)
        {
            float x = distance / iterations * i;
            float t = x / vx;
            float y = vy * t - 0.5f * gravity * t * t;
            points[i] = new Vector3(0f, y, x);
        }
    }
}
