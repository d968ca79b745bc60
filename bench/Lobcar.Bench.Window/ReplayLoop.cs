using System.Diagnostics;
using System.Numerics;
using Lobcar.Desktop.Interface;
using Lobcar.Engine.Assets;
using Raylib_cs;
using EngineColor = Lobcar.Engine.Rendering.Color;

namespace Lobcar.Bench.Window;

/// <summary>
/// The yardstick for a recorded frame of the game: a plain Raylib-cs program drawing it again and
/// again, as such a program would. Meshes go through raylib's <c>DrawMeshInstanced</c> (one draw per
/// mesh and colour) with a sun-and-fog shader, front faces culled as the game's mirrored view needs;
/// images as textured quads; label text as raylib text, outlines as rings of copies (the game's
/// text painter drawing directly, as it did before labels kept pictures).
/// </summary>
internal static class ReplayLoop
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / scale2);
            gl_Position = mvp * world;
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            vec3 rgb = colDiffuse.rgb * (ambientColor + sunColor * d);
            float f = clamp((length(fragWorld - eye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, f), colDiffuse.a);
        }
        """;

    /// <summary>What of the recorded frame a replay draws, to tell where a frame's time goes.</summary>
    public enum Part
    {
        /// <summary>The whole frame.</summary>
        All,

        /// <summary>The world without the interface.</summary>
        World,

        /// <summary>The world's meshes with every pixel but one cut away: the vertex work and the draws, no filling.</summary>
        Vertices,

        /// <summary>The world in plain colour: the fill without the sun and fog.</summary>
        Unshaded,

        /// <summary>The interface alone, over the sky.</summary>
        Interface,
    }

    private const string PLAIN_FRAGMENT = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    public static FrameTimes Run(FrameRecord record, int warmup, int frames, Part part = Part.All)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Lobcar bare replay");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(VERTEX, part == Part.Unshaded ? PLAIN_FRAGMENT : FRAGMENT);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "eye"), record.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDirection"), record.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), record.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientColor"), record.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), record.FogColor, ShaderUniformDataType.Vec3);
        var range = record.Fog ? new Vector2(record.FogStart, record.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), range, ShaderUniformDataType.Vec2);

        // Opaque meshes first; per mesh one instanced draw per colour.
        var draws = new List<(Mesh Mesh, Raylib_cs.Material Material, Matrix4x4[] Transforms, bool Transparent)>();
        foreach (var batch in record.Meshes.OrderBy(m => m.Transparent))
        {
            // What the game's renderer refuses to draw (no triangles, more vertices than 16-bit indices reach) is left out here too.
            if (batch.Vertices.Length == 0 || batch.Triangles.Length == 0 || batch.Vertices.Length > ushort.MaxValue + 1)
                continue;
            var mesh = Upload(batch);
            foreach (var group in batch.Instances.GroupBy(i => i.Color))
            {
                var material = Raylib.LoadMaterialDefault();
                material.Shader = shader;
                unsafe
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = Bytes(group.Key);
                }
                draws.Add((mesh, material, group.Select(i => Matrix4x4.Transpose(i.Matrix)).ToArray(), batch.Transparent));
            }
        }
        var textures = record.Quads.Where(q => q.Texture != null).Select(q => q.Texture!).Distinct()
            .ToDictionary(p => p, p => Raylib.LoadTexture(Path.Combine(Resources.Root, p)));
        var text = new TextPainter();

        var times = new FrameTimes();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bytes(record.Sky));
            if (part != Part.Interface)
            {
                if (part == Part.Vertices)
                    Raylib.BeginScissorMode(0, 0, 1, 1);
                DrawMeshes(record, draws);
                if (part == Part.Vertices)
                    Raylib.EndScissorMode();
            }
            Rlgl.DisableBackfaceCulling();
            if (part is Part.All or Part.Interface)
            {
                foreach (var q in record.Quads)
                    Quad(q, q.Texture == null ? Rlgl.GetTextureIdDefault() : textures[q.Texture].Id);
                foreach (var t in record.Texts)
                {
                    var style = new TextStyle(t.Font, t.Size, Engine(t.Color), t.Outline, Engine(t.OutlineColor),
                        t.Gradient ? Engine(t.Top) : null, t.Gradient ? Engine(t.Bottom) : null);
                    text.Draw(t.Text, t.TopLeft, style);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndDrawing();
            if (frame >= warmup)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        text.Dispose(); // while the window's GL context is still there
        Raylib.CloseWindow();
        return times;
    }

    private static void DrawMeshes(FrameRecord record, List<(Mesh Mesh, Raylib_cs.Material Material, Matrix4x4[] Transforms, bool Transparent)> draws)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(record.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(record.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // the game's view mirrors the handedness: its front faces reach GL as back faces
        foreach (var (mesh, material, transforms, transparent) in draws)
        {
            if (transparent)
                Rlgl.DisableDepthMask();
            Raylib.DrawMeshInstanced(mesh, material, transforms, transforms.Length);
            if (transparent)
                Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.DisableDepthTest();
    }

    private static unsafe Mesh Upload(FrameRecord.MeshBatch batch)
    {
        var m = new Mesh(batch.Vertices.Length, batch.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < batch.Vertices.Length; i++)
        {
            v[i * 3] = batch.Vertices[i].X;
            v[i * 3 + 1] = batch.Vertices[i].Y;
            v[i * 3 + 2] = batch.Vertices[i].Z;
            n[i * 3] = batch.Normals[i].X;
            n[i * 3 + 1] = batch.Normals[i].Y;
            n[i * 3 + 2] = batch.Normals[i].Z;
        }
        for (int i = 0; i < batch.Triangles.Length; i++)
            idx[i] = (ushort)batch.Triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Quad(in FrameRecord.QuadDraw q, uint texture)
    {
        var c = Bytes(q.Color);
        Rlgl.SetTexture(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(q.A.X, q.A.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(q.B.X, q.B.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(q.C.X, q.C.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(q.D.X, q.D.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static EngineColor Engine(Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    private static Color Bytes(Vector4 c)
    {
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new Color(B(c.X), B(c.Y), B(c.Z), B(c.W));
    }
}
