/*
 * Keeps one GPU copy per engine mesh and compares version numbers on each Get to decide whether to
 * upload again. The weak table finds a mesh's entry without keeping the mesh alive; the list holds
 * the same entries strongly, so Sweep can still free the GPU side after the mesh was collected.
 * Get, Sweep and Dispose call raylib and need the window's graphics context.
 */
using System.Runtime.CompilerServices;
using Lobcar.Engine.Diagnostics;
using EngineMesh = Lobcar.Engine.Rendering.Mesh;

namespace Lobcar.Desktop.Rendering;

/// <summary>Uploads engine meshes to the GPU once (again after a change) and frees them when they are gone.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    internal sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        /// <summary>
        /// True only while Mesh holds a live upload; it guards every UnloadMesh, so nothing is
        /// freed twice.
        /// </summary>
        public bool Valid;
        public int IndexCount;
        public required WeakReference<EngineMesh> Owner;
    }

    private readonly ConditionalWeakTable<EngineMesh, Entry> _entries = new();
    private readonly List<Entry> _all = new();

    /// <summary>The uploaded mesh, or null when it cannot be drawn (logged once).</summary>
    public unsafe Entry? Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            // Version -1 differs from any version counted from 0 up, so a new entry goes on to the
            // upload.
            entry = new Entry { Version = -1, Owner = new WeakReference<EngineMesh>(mesh) };
            _entries.Add(mesh, entry);
            _all.Add(entry);
        }
        if (entry.Version == mesh.Version)
            return entry.Valid ? entry : null;
        if (entry.Valid)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
            entry.Valid = false;
        }
        // Recorded before the checks below: an empty or oversized mesh is refused once, then the
        // early return answers null until its version changes.
        entry.Version = mesh.Version;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
            return null;
        // Indices are 16-bit: 65536 vertices use 0 to 65535, and index 65536 would wrap to 0 in
        // the cast below.
        if (mesh.VertexCount > ushort.MaxValue + 1)
        {
            Log.Once(LogLevel.Error, "mesh-size:" + mesh.Name, $"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; the renderer draws at most 65536 per mesh, so it is not drawn.");
            return null;
        }
        var m = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var t = m.TexCoordsAs<float>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            var q = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            n[i * 3] = q.X;
            n[i * 3 + 1] = q.Y;
            n[i * 3 + 2] = q.Z;
            t[i * 2] = uv.X;
            t[i * 2 + 1] = 1f - uv.Y; // images are stored top row first
        }
        for (int i = 0; i < mesh.Triangles.Count; i++)
            idx[i] = (ushort)mesh.Triangles[i];
        // The upload writes the GPU ids into m, so the struct is copied into the entry only
        // afterwards.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        entry.Mesh = m;
        entry.Valid = true;
        entry.IndexCount = mesh.Triangles.Count;
        return entry;
    }

    /// <summary>Frees the GPU copies of meshes nothing holds any more (a level built its own and was unloaded).</summary>
    public void Sweep()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var e = _all[i];
            if (e.Owner.TryGetTarget(out _))
                continue;
            if (e.Valid)
                Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _all)
        {
            if (e.Valid)
                Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            // The weak table still reaches this entry, so the flag must stop Get from returning a
            // freed mesh.
            e.Valid = false;
        }
        _all.Clear();
    }
}
