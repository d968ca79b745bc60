/*
 * Copies what a world currently shows into plain arrays and lists, and saves or loads that copy as
 * a binary file. Capture fills the sky, camera, light and mesh batches, then hands the same record
 * to CaptureInterface for the texts and quads. Write stores the fields one after another with no
 * names or version, and Read takes them back in the same order, so a field added, removed or moved
 * in one must change the same way in the other. The small W overloads and V2, V3, V4 and M are the
 * matching halves for vectors and matrices.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using EngineColor = Lobcar.Engine.Rendering.Color;

namespace Lobcar.Bench.Window;

/// <summary>
/// What one frame of the game shows, written down for the bare program to draw again: the meshes
/// the game's renderer draws (the same selection, coarser levels included) with each instance's
/// matrix and colour, the camera, sun and fog, every run of label text with its place, size,
/// outline and gradient, and every image as a quad. Lines and particles are left out.
/// </summary>
internal sealed class FrameRecord
{
    /// <summary>
    /// One mesh's geometry, held once, with an entry for each time it is drawn. Colour belongs to
    /// the instance, so renderers with different materials can share a batch as long as they agree
    /// on transparency.
    /// </summary>
    public sealed class MeshBatch
    {
        public Vector3[] Vertices = [];
        /// <summary>
        /// Must be as long as Vertices: the file stores one count for both arrays.
        /// </summary>
        public Vector3[] Normals = [];
        /// <summary>
        /// Indices into Vertices, three to a triangle.
        /// </summary>
        public int[] Triangles = [];
        public bool Transparent;
        public readonly List<(Matrix4x4 Matrix, Vector4 Color)> Instances = new();
    }

    /// <summary>
    /// Size, TopLeft and Outline are in screen pixels with y running down. Font is null when the
    /// label has no font.
    /// </summary>
    public readonly record struct TextDraw(string? Font, float Size, string Text, Vector2 TopLeft, Vector4 Color, float Outline, Vector4 OutlineColor,
        bool Gradient, Vector4 Top, Vector4 Bottom);

    /// <summary>
    /// Holds four corners rather than a rectangle, so a rotated image keeps its shape. They go
    /// round the image in order, starting from the local rectangle's (X, YMax). Texture is null for
    /// an image without a sprite.
    /// </summary>
    public readonly record struct QuadDraw(string? Texture, Vector2 A, Vector2 B, Vector2 C, Vector2 D, Vector4 Color);

    public Vector4 Sky;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Eye;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public bool Fog;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public readonly List<MeshBatch> Meshes = new();
    public readonly List<TextDraw> Texts = new();
    public readonly List<QuadDraw> Quads = new();

    /// <summary>
    /// Counts triangles as drawn, not as stored: a mesh of 36 indices with 10 instances gives 120.
    /// </summary>
    public int Triangles => Meshes.Sum(m => m.Triangles.Length / 3 * m.Instances.Count);

    private static Vector4 V(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>The frame the world shows now (the host has just drawn it).</summary>
    public static FrameRecord Capture(World world)
    {
        var record = new FrameRecord();
        var scene = RenderScene.Of(world);
        var settings = scene.Settings;
        record.Sky = V(settings.SkyColor);
        var camera = Camera.MainOf(world);
        // Without a main camera the view, light and fog fields keep their zero defaults and Meshes
        // stays empty; the sky and the interface are still recorded.
        if (camera != null)
        {
            record.View = camera.WorldToCameraMatrix;
            record.Projection = Desktop.Rendering.RaylibRenderer.Projection(camera);
            record.Eye = camera.Transform.Position;
            var sun = Light.SunOf(world);
            // A world without a sun gets a slanting downward light, and the next line gives it an
            // even grey of 0.6.
            record.SunDirection = sun?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            // Intensity is folded into the colour, so components may exceed 1; a negative
            // intensity counts as 0.
            record.SunColor = sun == null ? new Vector3(0.6f) : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity);
            record.Ambient = Rgb(settings.AmbientColor);
            record.Fog = settings.FogEnabled;
            record.FogColor = Rgb(settings.FogColor);
            record.FogStart = settings.FogStart;
            record.FogEnd = settings.FogEnd;
            var view = new ViewSelection();
            view.Begin(camera);
            // Keyed by the mesh that was selected, not by the renderer, so a model shown at two
            // levels of detail makes two batches. The flag keeps see-through and solid instances
            // of one mesh apart.
            var batches = new Dictionary<(Mesh, bool), MeshBatch>();
            foreach (var r in scene.Renderers)
            {
                // Passes over renderers of other kinds and those for which the view selects no
                // mesh.
                if (r is not MeshRenderer mr || view.Select(mr) is not { } mesh)
                    continue;
                var material = mr.SharedMaterial ?? new Material();
                // A material counts as transparent by its flag or by its alpha: 0.5 does without
                // the flag, while 0.9995 is taken as solid.
                bool transparent = material.Transparent || material.Color.A < 0.999f;
                if (!batches.TryGetValue((mesh, transparent), out var batch))
                {
                    // ToArray copies the geometry, so the record does not follow later changes to
                    // the mesh.
                    batch = new MeshBatch
                    {
                        Vertices = mesh.Vertices.ToArray(),
                        Normals = mesh.Normals.ToArray(),
                        Triangles = mesh.Triangles.ToArray(),
                        Transparent = transparent,
                    };
                    batches[(mesh, transparent)] = batch;
                    record.Meshes.Add(batch);
                }
                batch.Instances.Add((mr.Transform.LocalToWorldMatrix, V(material.Color)));
            }
        }
        CaptureInterface(world, record);
        return record;
    }

    private static void CaptureInterface(World world, FrameRecord record)
    {
        var ui = world.GetSystem<UISystem>();
        if (ui == null)
            return;
        // Brings positions up to date before the items are collected from them.
        ui.UpdateLayout();
        var items = new List<UIDrawItem>();
        ui.CollectDrawItems(items);
        float height = world.Screen.Height;
        // Takes a point from the item's space to the canvas, then to the screen, and flips y to
        // run down from the top: at a height of 960, a screen y of 900 becomes 60.
        Vector2 Map(in UIDrawItem item, Vector2 local)
        {
            var s = item.Canvas.CanvasToScreen(Vector2.Transform(local, item.LocalToCanvas));
            return new Vector2(s.X, height - s.Y);
        }
        foreach (var item in items)
        {
            if (item.DrawColor.A <= 0f)
                continue;
            if (item.Graphic is Image image)
            {
                var rect = image.GetDrawRect();
                record.Quads.Add(new QuadDraw(image.Sprite?.Path, Map(item, new Vector2(rect.X, rect.YMax)), Map(item, new Vector2(rect.X, rect.Y)),
                    Map(item, new Vector2(rect.XMax, rect.Y)), Map(item, new Vector2(rect.XMax, rect.YMax)), V(item.DrawColor)));
            }
            else if (item.Graphic is Label label)
            {
                var layout = label.GetLayout(ui.FontBackend);
                // The length of the matrix's first row tells how far one unit along x stretches,
                // whatever the rotation. A canvas factor of 1.5 and a row of (0, 2) give 3, so a
                // font size of 20 becomes 60 pixels.
                float scale = item.Canvas.ScaleFactor * new Vector2(item.LocalToCanvas.M11, item.LocalToCanvas.M12).Length();
                float size = layout.FontSize * scale;
                // Text smaller than one pixel is left out.
                if (size < 1f)
                    continue;
                bool gradient = label.TryGetGradient(out var top, out var bottom);
                foreach (var line in layout.Lines)
                {
                    foreach (var run in line.Runs)
                    {
                        var c = label.GetRunDrawColor(run);
                        if (c.A <= 0f)
                            continue;
                        // The outline width is a share of the font size: 0.1 at 60 pixels gives 6.
                        // Outline and gradient alphas are multiplied by the run's own, so they
                        // fade with it: 0.8 at a run alpha of 0.5 is stored as 0.4.
                        record.Texts.Add(new TextDraw(label.Font?.FilePath, size, run.Text, Map(item, run.Position), V(c), label.OutlineWidth * size,
                            V(label.OutlineColor.WithAlpha(label.OutlineColor.A * c.A)), gradient, V(top.WithAlpha(top.A * c.A)), V(bottom.WithAlpha(bottom.A * c.A))));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Replaces any file already at the path. Each list is preceded by its count, which Read needs
    /// to know where the list ends.
    /// </summary>
    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        W(w, Sky);
        W(w, View);
        W(w, Projection);
        W(w, Eye);
        W(w, SunDirection);
        W(w, SunColor);
        W(w, Ambient);
        w.Write(Fog);
        W(w, FogColor);
        w.Write(FogStart);
        w.Write(FogEnd);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Vertices.Length);
            // Normals follow the vertices without a count of their own.
            foreach (var v in m.Vertices)
                W(w, v);
            foreach (var n in m.Normals)
                W(w, n);
            w.Write(m.Triangles.Length);
            foreach (int t in m.Triangles)
                w.Write(t);
            w.Write(m.Transparent);
            w.Write(m.Instances.Count);
            foreach (var (matrix, color) in m.Instances)
            {
                W(w, matrix);
                W(w, color);
            }
        }
        w.Write(Texts.Count);
        foreach (var t in Texts)
        {
            // BinaryWriter cannot write a null string, so a missing font is stored as an empty
            // one, which Read turns back into null. Quads treat their texture the same way.
            w.Write(t.Font ?? "");
            w.Write(t.Size);
            w.Write(t.Text);
            W(w, t.TopLeft);
            W(w, t.Color);
            w.Write(t.Outline);
            W(w, t.OutlineColor);
            w.Write(t.Gradient);
            W(w, t.Top);
            W(w, t.Bottom);
        }
        w.Write(Quads.Count);
        foreach (var q in Quads)
        {
            w.Write(q.Texture ?? "");
            W(w, q.A);
            W(w, q.B);
            W(w, q.C);
            W(w, q.D);
            W(w, q.Color);
        }
    }

    /// <summary>
    /// Expects a file made by Write; one that ends early makes the reader throw instead of giving a
    /// partial record.
    /// </summary>
    public static FrameRecord Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Initializers run in the order written, and each one advances the reader, so these lines
        // must keep the order of Write.
        var f = new FrameRecord
        {
            Sky = V4(r),
            View = M(r),
            Projection = M(r),
            Eye = V3(r),
            SunDirection = V3(r),
            SunColor = V3(r),
            Ambient = V3(r),
            Fog = r.ReadBoolean(),
            FogColor = V3(r),
            FogStart = r.ReadSingle(),
            FogEnd = r.ReadSingle(),
        };
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            var m = new MeshBatch();
            int vertices = r.ReadInt32();
            // ToArray pulls the values from the stream at once. Left as a lazy query, they would
            // be read after the fields that follow them.
            m.Vertices = Enumerable.Range(0, vertices).Select(_ => V3(r)).ToArray();
            m.Normals = Enumerable.Range(0, vertices).Select(_ => V3(r)).ToArray();
            // The index count is read first, as the argument of Range, then that many indices.
            m.Triangles = Enumerable.Range(0, r.ReadInt32()).Select(_ => r.ReadInt32()).ToArray();
            m.Transparent = r.ReadBoolean();
            int instances = r.ReadInt32();
            for (int k = 0; k < instances; k++)
                m.Instances.Add((M(r), V4(r)));
            f.Meshes.Add(m);
        }
        int texts = r.ReadInt32();
        for (int i = 0; i < texts; i++)
        {
            string font = r.ReadString();
            // Arguments are evaluated from left to right, so the parameter order of TextDraw is
            // also the order in the file. The font is read beforehand because it is both tested
            // and passed on.
            f.Texts.Add(new TextDraw(font.Length == 0 ? null : font, r.ReadSingle(), r.ReadString(), V2(r), V4(r), r.ReadSingle(), V4(r), r.ReadBoolean(), V4(r), V4(r)));
        }
        int quads = r.ReadInt32();
        for (int i = 0; i < quads; i++)
        {
            string texture = r.ReadString();
            f.Quads.Add(new QuadDraw(texture.Length == 0 ? null : texture, V2(r), V2(r), V2(r), V2(r), V4(r)));
        }
        return f;
    }

    private static void W(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static void W(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void W(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    /// <summary>
    /// Writes 16 floats row by row, the order in which M fills them again.
    /// </summary>
    private static void W(BinaryWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
                w.Write(m[row, col]);
        }
    }

    /// <summary>
    /// The order of the arguments sets the order of reading, X first, to match W.
    /// </summary>
    private static Vector2 V2(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
                m[row, col] = r.ReadSingle();
        }
        return m;
    }
}
