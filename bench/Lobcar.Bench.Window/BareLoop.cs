/*
 * Opens a Raylib window, draws one fixed scene for a set number of frames and returns how long the
 * first frame took to appear and the times of the frames after the warm-up. Run builds the shader,
 * meshes, materials, matrices and font before its loop, so the loop holds little besides draw
 * calls. Box positions come from BoxPlacement, strings from LabelText and the font path from
 * FontFile, while Shot saves the last frame when a path is given. Anything that touches the GPU
 * needs the open window, so it has to stay between InitWindow and CloseWindow.
 */
using Lobcar.Engine.Assets;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>
/// The yardstick: a plain Raylib-cs program drawing the same boxes (raylib's own instanced draw, one
/// per colour, with a sun-and-fog shader), the same ground and the same lines of text, with no engine.
/// </summary>
internal static class BareLoop
{
    /// <summary>
    /// Turns normals with the instance matrix itself, which keeps their direction only while boxes
    /// are scaled evenly, as the 0.6 scale in Run does; the fragment shader restores their length.
    /// </summary>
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
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Fog grows linearly with the distance from the eye: none up to 30 units, half at 95 ((95 -
    /// 30) / 130) and full from 160.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, normalize(vec3(-0.35, 1.0, -0.55))), 0.0);
            vec3 rgb = colDiffuse.rgb * (vec3(0.42, 0.45, 0.5) + vec3(0.85, 0.82, 0.75) * d);
            float f = clamp((length(fragWorld - cameraPosition) - 30.0) / 130.0, 0.0, 1.0);
            finalColor = vec4(mix(rgb, vec3(0.72, 0.82, 0.9), f), 1.0);
        }
        """;

    /// <summary>
    /// Frames before the warm-up count are drawn but not timed. The first-frame figure comes from
    /// frame 0 whatever the warm-up, and stays 0 if no frame runs.
    /// </summary>
    public static (double FirstFrame, FrameTimes Times) Run(int boxes, int labels, int warmup, int frames, string? screenshot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Has to come before InitWindow, which reads the flags as it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Lobcar bare loop");
        var shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        unsafe
        {
            // DrawMeshInstanced finds its inputs through these slots. The model slot holds a
            // vertex attribute here rather than a uniform, because the matrix differs per
            // instance.
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        int cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(600f, 600f, 1, 1);
        Color[] palette = { new(242, 115, 31, 255), new(51, 140, 242, 255), new(242, 217, 51, 255), new(217, 64, 128, 255), new(77, 204, 153, 255) };
        var materials = palette.Select(c =>
        {
            // Each call allocates its own maps, so setting a colour here leaves the other
            // materials alone, while all of them share one shader program.
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            unsafe
            {
                m.Maps[(int)MaterialMapIndex.Albedo].Color = c;
            }
            return m;
        }).ToArray();
        var ground = Raylib.LoadMaterialDefault();
        ground.Shader = shader;
        unsafe
        {
            ground.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(107, 153, 92, 255);
        }
        // One list per colour, since an instanced draw takes a single material.
        var perMaterial = new List<Matrix4x4>[materials.Length];
        for (int i = 0; i < perMaterial.Length; i++)
            perMaterial[i] = new List<Matrix4x4>();
        for (int i = 0; i < boxes; i++)
        {
            var (pos, yaw) = BoxPlacement(i, boxes);
            // System.Numerics multiplies row vectors, so the leftmost step applies first: scale,
            // turn, then move. Another order would swing or shrink the position too.
            var m = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos);
            // Colours go round in turn, so box 7 of a five-colour palette gets colour 2. The
            // transpose moves the translation from the last row to the last column, where raylib
            // expects it.
            perMaterial[i % materials.Length].Add(Matrix4x4.Transpose(m));
        }
        var transforms = perMaterial.Select(l => l.ToArray()).ToArray();
        var groundTransform = new[] { Matrix4x4.Identity };
        // raylib's camera is right-handed: mirror x so the picture matches the game's.
        var camera = new Camera3D(new Vector3(0f, 9f, -15f), new Vector3(0f, 0.5f, 4f), Vector3.UnitY, 49.77f, CameraProjection.Perspective);
        var position = camera.Position;
        // Set once, as the camera does not move during the run.
        Raylib.SetShaderValue(shader, cameraLoc, position, ShaderUniformDataType.Vec3);

        // Null and 0 ask for raylib's default character set, which covers the plain ASCII of
        // LabelText. Glyphs are baked at 24 and drawn at 20, hence the bilinear filter.
        var font = Raylib.LoadFontEx(FontFile, 24, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var times = new FrameTimes();
        double firstFrame = 0;
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(135, 189, 235, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawMeshInstanced(plane, ground, groundTransform, 1);
            for (int i = 0; i < materials.Length; i++)
            {
                // With fewer boxes than colours some lists are empty; three boxes leave the last
                // two colours without a draw.
                if (transforms[i].Length > 0)
                    Raylib.DrawMeshInstanced(cube, materials[i], transforms[i], transforms[i].Length);
            }
            Raylib.EndMode3D();
            for (int i = 0; i < labels; i++)
                Raylib.DrawTextEx(font, LabelText(i), new Vector2(20f, 20f + i * 22f), 20f, 0f, Color.White);
            // Taken before EndDrawing, while the finished picture is still in the buffer being
            // drawn.
            if (screenshot != null && frame == warmup + frames - 1)
                Shot(screenshot);
            Raylib.EndDrawing();
            if (frame == 0)
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            // The time runs from before BeginDrawing to after EndDrawing, so the buffer swap is
            // included.
            if (frame >= warmup)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Raylib.CloseWindow();
        return (firstFrame, times);
    }

    /// <summary>Where the test scene puts box <paramref name="i"/> (and its turn about y, radians).</summary>
    public static (Vector3 Position, float Yaw) BoxPlacement(int i, int boxes)
    {
        // Box 23 is in row 2, column 3: the spread is 0.98, x is -(3 - 4.5) * 0.98 = 1.47, z is
        // 2.4, and the turn is 391 % 90 = 31 degrees, negated.
        const int COLUMNS = 10;
        int row = i / COLUMNS, column = i % COLUMNS;
        float spread = 0.9f + row * 0.04f;
        // The test scene's +x is on the right; raylib's right-handed view shows -x there.
        return (new Vector3(-(column - (COLUMNS - 1) * 0.5f) * spread, 0.35f, row * 1.2f), -(i * 17f % 90f) * MathF.PI / 180f);
    }

    /// <summary>Writes the frame being drawn to a PNG, to compare the two loops' pictures.</summary>
    public static void Shot(string path)
    {
        // Raylib queues text and shapes in a batch, so without this flush the labels still waiting
        // there would be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }

    /// <summary>The game's plain font, which both loops draw their text with.</summary>
    public static string FontFile => Path.Combine(Resources.Root, "Fonts", "Files", "NotoSans-Regular.ttf");

    public static string LabelText(int i) => $"Level {i + 1} - 1 234 coins - flips x{i % 7}";
}
