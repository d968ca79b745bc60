/*
 * Checks the smoothing and look-rotation helpers by their effect, not by exact intermediate
 * values. The smoothing tests feed position and velocity back in frame by frame, so the ref
 * velocity must survive between calls.
 */
using System.Numerics;
using Lobcar.Engine.Maths;

namespace Lobcar.Engine.Tests.Maths;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -3f, 0.1f)]
    [InlineData(-100f, 100f, 1f)]
    public void SmoothDamp_ConvergesWithoutOvershoot(float from, float to, float smoothTime)
    {
        float v = 0f, x = from;
        // 600 steps of 1/60 s are 10 seconds, ten times the longest smooth time used.
        for (int i = 0; i < 600; i++)
        {
            x = MathUtil.SmoothDamp(x, to, ref v, smoothTime, 1f / 60f);
            // The direction picks the bound: 0 to 10 may not pass 10.0001, and 5 to -3 may not
            // fall below -3.0001.
            Assert.True(to > from ? x <= to + 1e-4f : x >= to - 1e-4f, $"overshot to {x} at frame {i}");
        }
        Assert.Equal(to, x, 2);
    }

    [Fact]
    public void SmoothDampVector_ConvergesWithoutOvershoot_AndUnboundedSpeedIsTheDefault()
    {
        var v = Vector3.Zero;
        var x = Vector3.Zero;
        var target = new Vector3(0, 0, 100);
        x = MathUtil.SmoothDamp(x, target, ref v, 0.05f, 0.1f);
        // More than 50 units in a 0.1 s step is over 500 per second, which a modest default speed
        // limit would prevent.
        Assert.True(x.Z > 50f, "max speed must not limit the default smoothing");
        for (int i = 0; i < 300; i++)
        {
            x = MathUtil.SmoothDamp(x, target, ref v, 0.2f, 1f / 60f);
            Assert.True(x.Z <= 100.0001f);
        }
        Assert.True(Vector3.Distance(target, x) < 0.01f);
    }

    [Fact]
    public void LookRotation_PointsForwardAndKeepsUpright()
    {
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), f) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
        // A zero direction has no heading, so no rotation is expected.
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Forward parallel to up leaves the roll undefined, so only the forward axis is checked.
        var straightUp = Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitY));
        Assert.True(Vector3.Distance(Vector3.UnitY, straightUp) < 1e-5f);
    }
}
