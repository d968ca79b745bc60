using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class ViewSelectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pieces straight ahead of a 60° camera on a 960 px high screen (about 830 px per unit at one unit
    /// away): the full mesh while its round outline is over about 15 px in radius, the middle level
    /// down to about 6.5 px, the coarsest below. A tall post is as round as its width, however long.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 2f, 0)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 20f, 0)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 40f, 1)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 90f, 2)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 3f, 40f, 0)]
    [InlineData(PrimitiveType.Cylinder, 0.4f, 12f, 40f, 2)]
    [InlineData(PrimitiveType.Cylinder, 3f, 0.2f, 30f, 0)]
    public void Piece_IsDrawnCoarser_TheSmallerItsRoundOutlineIsOnScreen(PrimitiveType type, float width, float height, float distance, int detail)
    {
        var camera = _host.World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var piece = _host.World.CreateObject("Piece").AddComponent<MeshRenderer>();
        piece.Primitive = type;
        piece.Transform.Position = new Vector3(0f, 0f, distance);
        piece.Transform.LocalScale = new Vector3(width, height, width);
        _host.RunFrames(1);

        var view = new ViewSelection();
        view.Begin(camera.GetComponent<Camera>()!);
        var expected = Mesh.Primitive(type);
        for (int i = 0; i < detail; i++)
            expected = expected.Coarser!;
        Assert.Same(expected, view.Select(piece));

        // Behind the camera nothing is drawn, however small.
        piece.Transform.Position = new Vector3(0f, 0f, -distance);
        Assert.Null(view.Select(piece));
    }
}
