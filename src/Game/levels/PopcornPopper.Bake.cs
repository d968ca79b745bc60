using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Levels;

/// <summary>The bake: settled pieces become part of one combined mesh a batch at a time.</summary>
public sealed partial class PopcornPopper
{
    private SceneObject? _combinedFrags;
    private MeshRenderer? _combinedRenderer;
    private MeshCollider? _combinedCollider;
    private int _allMergeCounter;
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _triangles = new();

    /// <summary>Combined mesh objects made so far (each holds at most <see cref="mergeChunks"/> pieces).</summary>
    public int CombinedObjects { get; private set; }

    /// <summary>Pieces baked so far, over every combined object.</summary>
    public int Baked { get; private set; }

    /// <summary>Bakes done so far.</summary>
    public int Bakes { get; private set; }

    /// <summary>The combined mesh object being filled.</summary>
    public SceneObject? CombinedFrags => _combinedFrags;

    /// <summary>A new empty combined mesh object under the machine, where the next batches go.</summary>
    private void NewCombinedMesh()
    {
        var obj = World.CreateObject("CombinedPopcorn", Transform);
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        _combinedRenderer = obj.AddComponent<MeshRenderer>();
        _combinedRenderer.Mesh = new Mesh([], [], name: "CombinedPopcorn");
        _combinedRenderer.SharedMaterial = mergeMaterial;
        _combinedCollider = obj.AddComponent<MeshCollider>();
        _combinedFrags = obj;
        _vertices.Clear();
        _normals.Clear();
        _triangles.Clear();
        CombinedObjects++;
    }

    /// <summary>One bake step: a new combined object after every chunk, and the full batch baked into the current one.</summary>
    private void Bake()
    {
        if (_allMergeCounter >= mergeChunks)
        {
            NewCombinedMesh();
            _allMergeCounter = 0;
        }
        if (!merge || _mergeCounter < mergeAmount || _combinedFrags == null || _combinedRenderer == null)
            return;
        Matrix4x4.Invert(_combinedFrags.Transform.LocalToWorldMatrix, out var toLocal);
        for (int i = 0; i < _mergeCounter; i++)
        {
            var piece = _mergePopcorn[i];
            _mergePopcorn[i] = null;
            if (!Alive(piece) || piece!.PopRenderer is not { } renderer)
                continue;
            Append(renderer.DrawnMesh, renderer.Transform.LocalToWorldMatrix * toLocal);
            if (mergeColliders)
                World.DestroyImmediate(piece.SceneObject);
            else
                renderer.Enabled = false;
            _allMergeCounter++;
            Baked++;
        }
        _mergeCounter = 0;
        Bakes++;
        var vertices = _vertices.ToArray();
        var triangles = _triangles.ToArray();
        _combinedRenderer.Mesh!.SetGeometry(vertices, triangles, _normals.ToArray());
        if (mergeColliders)
            _combinedCollider?.SetMesh(vertices, triangles);
    }

    private void Append(Mesh mesh, Matrix4x4 transform)
    {
        int start = _vertices.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int v = 0; v < vertices.Count; v++)
        {
            _vertices.Add(Vector3.Transform(vertices[v], transform));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[v], transform)));
        }
        var triangles = mesh.Triangles;
        for (int t = 0; t < triangles.Count; t++)
            _triangles.Add(start + triangles[t]);
    }
}
