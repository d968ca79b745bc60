using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Animation;

/// <summary>Analytic two-bone inverse kinematics on a chain upper → lower → end of transforms.</summary>
public static class TwoBoneIK
{
    private const float EPSILON = 1e-5f;

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/>
    /// reaches <paramref name="goal"/> (world units), the middle joint bending towards the world point
    /// <paramref name="bendHint"/>. A goal out of reach gets the chain stretched straight towards it.
    /// <paramref name="fallbackBend"/> is the world direction to bend in when the hint gives none
    /// (the hint lies on the line from the upper joint to the goal).
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, Vector3 bendHint, Vector3 fallbackBend)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float l1 = Vector3.Distance(a, b);
        float l2 = Vector3.Distance(b, c);
        var toGoal = goal - a;
        float d = toGoal.Length();
        if (l1 < EPSILON || l2 < EPSILON || d < EPSILON || !float.IsFinite(d))
            return;
        var axis = toGoal / d;
        float reach = Math.Clamp(d, MathF.Max(MathF.Abs(l1 - l2), EPSILON), l1 + l2);

        var bend = Perpendicular(bendHint - a, axis);
        if (bend.LengthSquared() < EPSILON * EPSILON)
            bend = Perpendicular(fallbackBend, axis);
        if (bend.LengthSquared() < EPSILON * EPSILON)
            bend = Perpendicular(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis);
        bend = Vector3.Normalize(bend);

        float cos = Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        var newMid = a + axis * (l1 * cos) + bend * (l1 * sin);
        var newEnd = a + axis * reach;

        upper.Rotation = FromTo(b - a, newMid - a) * upper.Rotation;
        var mid = lower.Position;
        lower.Rotation = FromTo(end.Position - mid, newEnd - mid) * lower.Rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length();
        float lt = to.Length();
        if (lf < EPSILON || lt < EPSILON)
            return Quaternion.Identity;
        var u = from / lf;
        var v = to / lt;
        float dot = Vector3.Dot(u, v);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, u);
            if (axis.LengthSquared() < EPSILON)
                axis = Vector3.Cross(Vector3.UnitY, u);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(u, v);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
