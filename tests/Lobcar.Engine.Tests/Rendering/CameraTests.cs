/*
 * Checks the camera's projection: the field of view, the mapping between world and screen points,
 * and the choice of Camera.Main. The screen size lives in the host's world, so tests change it
 * there and read the camera again. Each test gets its own host, which is disposed after it.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var o = _host.World.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The kept value is the tangent of half the horizontal angle: 2·atan(0.26094645) ≈ 29.25°. The
    /// vertical tangent is that divided by the aspect: at 540 × 960 it is 0.26094645 / 0.5625 ≈
    /// 0.4639, which gives 49.77°.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 49.77)]
    [InlineData(768, 1024, 38.37)]
    [InlineData(1920, 1080, 16.70)]
    public void KeptHorizontalFieldOfView_GivesTheVerticalOneForEveryScreenShape(int width, int height, double expectedDegrees)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        camera.KeepHorizontalFieldOfView(0.26094645f);
        // The size changes after the horizontal angle was set, so the vertical one has to follow
        // the current screen and not the one in force at that call.
        _host.World.Screen.Width = width;
        _host.World.Screen.Height = height;

        Assert.Equal(expectedDegrees, camera.FieldOfView, 2);
        float horizontal = 2f * MathF.Atan(camera.VerticalHalfTangent * camera.Aspect) * 180f / MathF.PI;
        Assert.Equal(29.25, horizontal, 2);
    }

    [Fact]
    public void KeptHorizontalFieldOfView_FollowsAResizeUntilAVerticalOneIsSet()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        camera.KeepHorizontalFieldOfView(0.26094645f);
        _host.World.Screen.Width = 768;
        _host.World.Screen.Height = 1024;
        Assert.Equal(38.37, camera.FieldOfView, 2);

        // Setting a vertical angle ends the horizontal mode, so the width change on the next line
        // must leave 60° alone.
        camera.FieldOfView = 60f;
        _host.World.Screen.Width = 540;
        Assert.False(camera.KeepsHorizontalFieldOfView);
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void WorldToScreenPoint_PutsRightOnTheRightAndUpAtTheTop_AndTheRayGoesBackThroughThePoint()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // The point straight ahead lands in the middle of the default 540 × 960 screen. Z carries
        // the depth in world units, here the 10 between camera and origin.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        var rightUp = camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        Assert.True(rightUp.X > 270f && rightUp.Y > 480f, $"(1, 1, 0) drawn at {rightUp}");

        var target = new Vector3(1.5f, -2f, 3f);
        var screen = camera.WorldToScreenPoint(target);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The point of the ray nearest to the target. The formula holds only for a direction of
        // unit length, so the check covers that as well.
        var closest = origin + direction * Vector3.Dot(target - origin, direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f, $"ray misses by {Vector3.Distance(closest, target)}");
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -20f)).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void Main_PrefersTheCameraTaggedMainCamera()
    {
        // Created before the tagged camera, so the tag and not the order of creation decides. Once
        // the tagged one is disabled, this one takes over.
        var other = _host.World.CreateObject("Other").AddComponent<Camera>();
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
    }
}
