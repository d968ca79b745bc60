using System.Numerics;
using System.Runtime.InteropServices;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Raylib_cs;
using EngineColor = Lobcar.Engine.Rendering.Color;
using EngineMesh = Lobcar.Engine.Rendering.Mesh;
using Material = Lobcar.Engine.Rendering.Material;
using Camera = Lobcar.Engine.Rendering.Camera;

namespace Lobcar.Desktop.Rendering;

/// <summary>
/// Draws a world's rendering model with raylib: the sky, then every mesh renderer the main camera
/// sees (round pieces small on screen with a coarser mesh, see <see cref="ViewSelection"/>), grouped
/// by mesh and surface into one instanced draw each (per-instance transform and colour), then lines
/// and particles, then the interface on top.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int FLOATS_PER_INSTANCE = 20; // a 4×4 model matrix, then an RGBA colour
    private const int GL_FLOAT = 0x1406;
    private const int GL_QUADS = 0x0007;
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    private readonly record struct BatchKey(EngineMesh Mesh, string? Texture, bool Unlit, bool Transparent);

    private sealed class Batch
    {
        public required BatchKey Key;
        public float[] Data = new float[FLOATS_PER_INSTANCE * 16];
        public int Count;
    }

    private readonly SceneShader?[] _shaders = new SceneShader?[4];
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly ViewSelection _view = new();
    private readonly Material _defaultMaterial = new() { Name = "Default" };
    private readonly List<(uint Vbo, int Capacity)>[] _instanceBuffers = { new(), new(), new() };
    private int _frames;

    public RaylibRenderer(string? contentRoot)
    {
        _textures = new TextureCache(contentRoot);
    }

    /// <summary>Readies the interface before the world is drawn (its layout and label pictures); set by the host.</summary>
    public Action<World>? PrepareInterface { get; set; }

    /// <summary>Draws the interface model after the world; set by the host.</summary>
    public Action<World>? Interface { get; set; }

    /// <summary>Draws over everything else (tools, benchmarks, the test scene's text); set by the host.</summary>
    public Action<World>? DrawInterface { get; set; }

    /// <summary>The images loaded from content, shared with the interface.</summary>
    public TextureCache Textures => _textures;

    /// <summary>Instanced draws of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh instances drawn in the last frame (after culling).</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public long TrianglesDrawn { get; private set; }

    public void Render(World world)
    {
        var scene = world.GetSystem<RenderScene>();
        var settings = scene?.Settings ?? new RenderSettings();
        Raylib.ClearBackground(ToRaylib(settings.SkyColor));
        DrawCalls = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
        _frames++;
        PrepareInterface?.Invoke(world);
        var camera = Camera.MainOf(world);
        if (scene != null && camera != null)
            DrawWorld(scene, settings, camera);
        Interface?.Invoke(world);
        DrawInterface?.Invoke(world);
        if (_frames % 600 == 0)
            _meshes.Sweep();
    }

    private void DrawWorld(RenderScene scene, RenderSettings settings, Camera camera)
    {
        Collect(scene, camera);

        var view = camera.WorldToCameraMatrix;
        var projection = Projection(camera);
        var viewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        if (_active.Count > 0)
            DrawBatches(settings, camera, viewProjection);
        if (_lines.Count > 0 || _particles.Count > 0)
            DrawStrips(camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Perspective projection of camera space (x right, y up, z forward) into OpenGL clip space, row-vector form.</summary>
    internal static Matrix4x4 Projection(Camera camera)
    {
        float f = 1f / camera.VerticalHalfTangent;
        float n = camera.NearClip, far = MathF.Max(camera.FarClip, n + 0.01f);
        return new Matrix4x4(
            f / camera.Aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (far - n), 1f,
            0f, 0f, 2f * far * n / (n - far), 0f);
    }

    private void Collect(RenderScene scene, Camera camera)
    {
        foreach (var b in _active)
            b.Count = 0;
        _active.Clear();
        _lines.Clear();
        _particles.Clear();
        _view.Begin(camera);
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            switch (r)
            {
                case MeshRenderer mr:
                    AddMesh(mr);
                    break;
                case LineRenderer lr when lr.PositionCount >= 2:
                    _lines.Add(lr);
                    break;
                case ParticleSystem ps when ps.ParticleCount > 0:
                    _particles.Add(ps);
                    break;
            }
        }
        // Opaque surfaces first, then the blended ones over them.
        _active.Sort(static (a, b) => a.Key.Transparent.CompareTo(b.Key.Transparent));
    }

    private void AddMesh(MeshRenderer mr)
    {
        var mesh = _view.Select(mr);
        if (mesh == null)
            return;
        TrianglesDrawn += mesh.TriangleCount;
        var matrix = mr.Transform.LocalToWorldMatrix;
        var material = mr.SharedMaterial ?? _defaultMaterial;
        var key = new BatchKey(mesh, material.Texture?.Path, material.Unlit, material.Transparent || material.Color.A < 0.999f);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Key = key };
            _batches[key] = batch;
        }
        if (batch.Count == 0)
            _active.Add(batch);
        int at = batch.Count * FLOATS_PER_INSTANCE;
        if (at + FLOATS_PER_INSTANCE > batch.Data.Length)
            Array.Resize(ref batch.Data, batch.Data.Length * 2);
        var span = batch.Data.AsSpan(at, FLOATS_PER_INSTANCE);
        // The row-major matrix read column by column is its transpose: the column-vector form the shader wants.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(span), in matrix);
        var c = material.Color;
        span[16] = c.R;
        span[17] = c.G;
        span[18] = c.B;
        span[19] = c.A;
        batch.Count++;
    }

    private unsafe void DrawBatches(RenderSettings settings, Camera camera, in Matrix4x4 viewProjection)
    {
        var sun = Light.SunOf(camera.World);
        var sunDirection = sun?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var sunColor = sun == null ? new Vector3(0.6f) : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity);
        Rlgl.EnableBackfaceCulling();
        // Camera space keeps the game's +x right, +y up, +z forward: the projection mirrors the
        // handedness, so front faces reach the screen wound clockwise.
        Rlgl.SetCullFace(CULL_FRONT);
        for (int b = 0; b < _active.Count; b++)
        {
            var batch = _active[b];
            var gpu = _meshes.Get(batch.Key.Mesh);
            if (gpu == null)
                continue;
            Texture2D? texture = batch.Key.Texture == null ? null : _textures.Get(batch.Key.Texture);
            if (batch.Key.Transparent)
                Rlgl.DisableDepthMask();
            uint vbo = UploadInstances(batch, b);
            var shader = ShaderFor(texture != null, !batch.Key.Unlit);
            Rlgl.EnableShader(shader.Shader.Id);
            if (shader.Frame != _frames)
            {
                shader.Frame = _frames;
                shader.SetFrame(viewProjection, camera.Transform.Position, sunDirection, sunColor, Rgb(settings.AmbientColor),
                    settings.FogEnabled, Rgb(settings.FogColor), settings.FogStart, settings.FogEnd);
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
            Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
            Rlgl.EnableVertexBuffer(vbo);
            const int STRIDE = FLOATS_PER_INSTANCE * sizeof(float);
            for (int c = 0; c < 4; c++)
            {
                uint loc = (uint)(SceneShader.INSTANCE_TRANSFORM_LOCATION + c);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, GL_FLOAT, false, STRIDE, c * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.EnableVertexAttribute(SceneShader.INSTANCE_COLOR_LOCATION);
            Rlgl.SetVertexAttribute(SceneShader.INSTANCE_COLOR_LOCATION, 4, GL_FLOAT, false, STRIDE, 64);
            Rlgl.SetVertexAttributeDivisor(SceneShader.INSTANCE_COLOR_LOCATION, 1);
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, batch.Count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableTexture();
            if (batch.Key.Transparent)
                Rlgl.EnableDepthMask();
            DrawCalls++;
            InstancesDrawn += batch.Count;
        }
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CULL_BACK);
    }

    private SceneShader ShaderFor(bool textured, bool lit) =>
        _shaders[(textured ? 1 : 0) + (lit ? 2 : 0)] ??= new SceneShader(textured, lit);

    /// <summary>
    /// Copies a batch's instances into a buffer of its own for this frame. Buffers are reused only
    /// every third frame, so an update never waits for the rasteriser to finish with the last one.
    /// </summary>
    private unsafe uint UploadInstances(Batch batch, int index)
    {
        var pool = _instanceBuffers[_frames % _instanceBuffers.Length];
        while (pool.Count <= index)
            pool.Add((0u, 0));
        var (vbo, capacity) = pool[index];
        int bytes = batch.Count * FLOATS_PER_INSTANCE * sizeof(float);
        if (batch.Count > capacity)
        {
            if (vbo != 0)
                Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)batch.Count));
            vbo = Rlgl.LoadVertexBuffer(null, capacity * FLOATS_PER_INSTANCE * sizeof(float), true);
            pool[index] = (vbo, capacity);
        }
        fixed (float* p = batch.Data)
            Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
        return vbo;
    }

    private void DrawStrips(Camera camera)
    {
        Rlgl.DisableBackfaceCulling();
        var eye = camera.Transform.Position;
        foreach (var line in _lines)
        {
            var c = ToRaylib(line.Color);
            float half = MathF.Max(0f, line.Width) * 0.5f;
            int step = line.Dashed ? 2 : 1;
            for (int i = 0; i + 1 < line.PositionCount; i += step)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint(i + 1);
                var along = b - a;
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f)
                    continue;
                side = Vector3.Normalize(side) * half;
                Quad(a - side, a + side, b + side, b - side, c);
            }
        }
        if (_particles.Count > 0)
        {
            Rlgl.DisableDepthMask();
            var right = camera.Transform.Right;
            var up = camera.Transform.Up;
            foreach (var ps in _particles)
            {
                // A textured or additive system is drawn on its own: the batch changes texture or blending with it.
                var path = ps.Material?.Texture?.Path;
                Texture2D? texture = path == null ? null : _textures.Get(path);
                bool own = texture != null || ps.Additive;
                if (own)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (ps.Additive)
                        Raylib.BeginBlendMode(BlendMode.Additive);
                    if (texture is { } t)
                        Rlgl.SetTexture(t.Id);
                }
                foreach (ref readonly var p in ps.Particles)
                {
                    float half = ps.WorldSizeOf(p) * 0.5f;
                    var centre = ps.WorldPosition(p);
                    var r = right * half;
                    var u = up * half;
                    Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, ToRaylib(ps.ColorAt(p.Life)));
                }
                if (own)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (texture != null)
                        Rlgl.SetTexture(0);
                    if (ps.Additive)
                        Raylib.EndBlendMode();
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        // Drawn as a quad, the mode raylib keeps a set texture for (a change of mode starts a draw on the default one).
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(GL_QUADS);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Texture corners a (0,1), b (1,1), c (1,0), d (0,0); untextured draws sample the white default.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(float.IsFinite(f) ? f : 0f, 0f, 1f) * 255f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        foreach (var pool in _instanceBuffers)
        {
            foreach (var (vbo, _) in pool)
                Rlgl.UnloadVertexBuffer(vbo);
            pool.Clear();
        }
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var s in _shaders)
            s?.Dispose();
    }
}
