/*
 * Checks the conversion between Euler angles in degrees and quaternions, in both directions.
 * Angles are turned into a rotation, read back and rebuilt, and the rotations are compared, since
 * different angles can describe the same one. Further tests fix the order of the axes and the
 * behaviour at awkward orientations.
 */
using System.Numerics;
using Lobcar.Engine.Maths;

namespace Lobcar.Engine.Tests.Maths;

public sealed class EulerTests
{
    public static TheoryData<float, float, float> RoundTrips => new()
    {
        { 0, 0, 0 },
        { 30, 0, 0 },
        { 0, 90, 0 },
        { 0, 0, 45 },
        { 10, 20, 30 },
        { 300, 200, 100 },
        { 80, 359, 1 },
        { 350, 10, 270 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Angles_ReadBackInRange_AndRebuildTheSameRotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var e = Euler.FromQuaternion(q);
        foreach (var a in new[] { e.X, e.Y, e.Z })
            Assert.InRange(a, 0f, 359.9999f);
        var back = Euler.ToQuaternion(e);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"({x},{y},{z}) read back as {e}");
    }

    [Fact]
    public void Order_IsZThenXThenY()
    {
        // Rz then Rx then Ry: (1,0,0) -z90-> (0,1,0) -x90-> (0,0,1) -y90-> (1,0,0)
        var v = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(90, 90, 90));
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), v) < 1e-5f, v.ToString());
        // +z turned 90° about y points along +x
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, f) < 1e-5f, f.ToString());
    }

    [Fact]
    public void BodyTurnedAboutY_SpunAboutWorldX_ZAngleRisesThroughTheFullCircle()
    {
        var turned = Euler.ToQuaternion(0, 90, 0);
        // Starts below the valid range, so the first angle, 0, does not count as a wrap.
        float previous = -1f;
        int wraps = 0;
        for (int deg = 0; deg < 720; deg += 5)
        {
            // The right-hand factor applies first: the body is turned, then spun about the world's
            // x axis. Its own z axis already lies along that axis, so only the z angle should
            // change.
            var spun = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Euler.DEG2RAD) * turned;
            var e = Euler.FromQuaternion(spun);
            Assert.InRange(e.Y, 89.99f, 90.01f);
            if (e.Z < previous)
                wraps++;
            previous = e.Z;
        }
        Assert.Equal(1, wraps); // rose steadily, wrapping 360 → 0 once per turn after the first
    }

    [Fact]
    public void GimbalLock_StillRebuildsTheRotation()
    {
        // With x at 90, the y and z turns share an axis and cannot be told apart, so only the
        // rebuilt rotation is compared.
        var q = Euler.ToQuaternion(90, 40, 25);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
