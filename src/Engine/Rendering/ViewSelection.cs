using System.Numerics;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// What a camera draws: the mesh renderers inside its view volume, and for each the mesh to draw,
/// a round primitive's coarser level while the piece is small on screen (see
/// <see cref="Mesh.CoarserBelowPixels"/>). The window's renderer draws what it selects, and the level
/// check counts the triangles of the same selection.
/// </summary>
public sealed class ViewSelection
{
    private readonly Plane[] _planes = new Plane[6];
    private Vector3 _eye;
    private Vector3 _forward;
    private float _near;

    /// <summary>Screen pixels a unit across covers one unit in front of the camera.</summary>
    private float _pixelsPerUnit;

    /// <summary>Takes the camera's view as it is now, for the frame's selection.</summary>
    public void Begin(Camera camera)
    {
        camera.GetFrustumPlanes(_planes);
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        _near = camera.NearClip;
        _pixelsPerUnit = camera.World.Screen.Height * 0.5f / camera.VerticalHalfTangent;
    }

    /// <summary>The mesh to draw for a renderer, or null when it is outside the view.</summary>
    public Mesh? Select(MeshRenderer renderer)
    {
        var bounds = renderer.WorldBounds;
        if (!RenderScene.Intersects(_planes, bounds))
            return null;
        var mesh = renderer.DrawnMesh;
        if (mesh.Coarser == null)
            return mesh;
        // The round outline at its widest scale, seen at the depth of the piece's nearest point: never
        // smaller than it looks.
        var m = renderer.Transform.LocalToWorldMatrix;
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        if (mesh.RoundAlongY)
            scale = MathF.Max(scale, new Vector3(m.M21, m.M22, m.M23).Length());
        float depth = Vector3.Dot(bounds.Center - _eye, _forward) - bounds.Extents.Length();
        if (depth <= _near)
            return mesh;
        float pixels = mesh.RoundRadius * scale * _pixelsPerUnit / depth;
        while (mesh.Coarser != null && pixels < mesh.CoarserBelowPixels)
            mesh = mesh.Coarser;
        return mesh;
    }

    /// <summary>The triangles a camera draws of a world's meshes now.</summary>
    public static long TrianglesInView(RenderScene scene, Camera camera)
    {
        var selection = new ViewSelection();
        selection.Begin(camera);
        long triangles = 0;
        foreach (var r in scene.Renderers)
        {
            if (r is MeshRenderer mr && selection.Select(mr) is { } mesh)
                triangles += mesh.TriangleCount;
        }
        return triangles;
    }
}
