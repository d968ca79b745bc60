namespace Lobcar.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The geometry; content names a primitive with <see cref="Primitive"/> instead.</summary>
    public Mesh? Mesh;

    /// <summary>The built-in mesh used while <see cref="Mesh"/> is not set.</summary>
    public PrimitiveType Primitive = PrimitiveType.Box;

    /// <summary>The material as shared with other renderers.</summary>
    public Material? SharedMaterial;

    private bool _ownsMaterial;

    /// <summary>The mesh drawn: <see cref="Mesh"/>, else the shared <see cref="Primitive"/>.</summary>
    public Mesh DrawnMesh => Mesh ??= Mesh.Primitive(Primitive);

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so that a change (a
    /// colour tween, a highlight) reaches this renderer only.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                SharedMaterial = SharedMaterial?.Clone() ?? new Material();
                _ownsMaterial = true;
            }
            return SharedMaterial!;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    private Bounds _bounds;
    private int _boundsTransformVersion = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;

    private int _seenTransformVersion = -1;
    private Mesh? _seenMesh;
    private int _seenMeshVersion;

    internal override bool BoundsMayHaveChanged()
    {
        var mesh = DrawnMesh;
        int version = Transform.Version;
        if (version == _seenTransformVersion && ReferenceEquals(mesh, _seenMesh) && mesh.Version == _seenMeshVersion)
            return false;
        _seenTransformVersion = version;
        _seenMesh = mesh;
        _seenMeshVersion = mesh.Version;
        return true;
    }

    /// <summary>Kept until the transform (or a parent) or the mesh changes: most level pieces never move.</summary>
    public override Bounds WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            int version = Transform.Version;
            if (version != _boundsTransformVersion || !ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion)
            {
                _bounds = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                _boundsTransformVersion = version;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
            }
            return _bounds;
        }
    }
}
