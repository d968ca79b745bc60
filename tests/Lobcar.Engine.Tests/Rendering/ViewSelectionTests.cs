using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class ViewSelectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A ball of one unit across straight ahead of a 60° camera on a 960 px high screen (about 830 px per unit at one unit away).</summary>
    [Theory]
    [InlineData(2f, 0)]
    [InlineData(30f, 0)]
    [InlineData(45f, 1)]
    [InlineData(120f, 2)]
    public void Ball_IsDrawnCoarser_TheSmallerItIsOnScreen(float distance, int detail)
    {
        var camera = _host.World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var ball = _host.World.CreateObject("Ball").AddComponent<MeshRenderer>();
        ball.Primitive = PrimitiveType.Sphere;
        ball.Transform.Position = new Vector3(0f, 0f, distance);
        _host.RunFrames(1);

        var view = new ViewSelection();
        view.Begin(camera.GetComponent<Camera>()!);
        var expected = Mesh.Primitive(PrimitiveType.Sphere);
        for (int i = 0; i < detail; i++)
            expected = expected.Coarser!;
        Assert.Same(expected, view.Select(ball));

        // Behind the camera nothing is drawn, however small.
        ball.Transform.Position = new Vector3(0f, 0f, -distance);
        Assert.Null(view.Select(ball));
    }
}
