/*
 * Compiles one variant of the scene shader from two shared GLSL sources, chosen by the defines for
 * texture and light, and looks up its uniform locations once. The renderer enables a variant,
 * calls SetFrame when Frame differs from the current frame, then points the instance attributes at
 * its buffer and draws. Uniform values stay with the shader program, so later draws of that frame
 * need no second SetFrame.
 */
using System.Numerics;
using Raylib_cs;

namespace Lobcar.Desktop.Rendering;

/// <summary>
/// A shader of the world's meshes: per-fragment sun and ambient light (or none, for unlit
/// surfaces), an optional texture and linear distance fog. Each combination is its own compiled
/// variant, so the software rasteriser never pays for a branch it does not take. Every draw is
/// instanced: per instance a model matrix and a colour.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>
    /// A mat4 attribute fills four locations in a row, 8 to 11, so the colour starts at 12. The
    /// layout qualifiers in the vertex source repeat both numbers and must change with them.
    /// </summary>
    public const int INSTANCE_TRANSFORM_LOCATION = 8;
    public const int INSTANCE_COLOR_LOCATION = 12;

    /// <summary>
    /// raylib binds vertexPosition, vertexTexCoord and vertexNormal by name, so renaming them would
    /// cut the link to the mesh buffers. Normal example: a scale of 2 along x gives a squared scale
    /// of 4, so a normal's x of 1 becomes 2 * 1/4 = 0.5, the inverse scale. The result is not unit
    /// length; the fragment stage normalizes it.
    /// </summary>
    private const string VERTEX = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragWorld;
        flat out vec4 fragColor;
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragColor = instanceColor;
        #ifdef LIT
            // For a rotation times a scale the inverse transpose is the matrix over the squared
            // scales: no inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / scale2);
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord;
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// sunDirection points the way the light travels, hence the minus sign. fogRange holds the
    /// start and the length, not the end: with (50, 100) a fragment 100 units away gets (100 - 50)
    /// / 100 = 0.5 fog. Fog is mixed in after lighting and leaves alpha alone.
    /// </summary>
    private const string FRAGMENT = """
        in vec3 fragWorld;
        flat in vec4 fragColor;
        #ifdef LIT
        in vec3 fragNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragUv);
        #endif
            vec3 rgb = albedo.rgb;
        #ifdef LIT
            float d = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            rgb *= ambientColor + sunColor * d;
        #endif
            float f = clamp((length(fragWorld - cameraPosition) - fogRange.x) / fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, f), albedo.a);
        }
        """;

    /// <summary>
    /// A location is -1 when the variant does not use that uniform, as with the sun in unlit ones.
    /// </summary>
    private readonly int _viewProjection;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _cameraPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _texture0;

    public SceneShader(bool textured, bool lit)
    {
        // GLSL wants #version ahead of everything else, so the sources carry none and both stages
        // get the same defines.
        string defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (lit ? "#define LIT\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + VERTEX, defines + FRAGMENT);
        // raylib falls back to its default shader when compiling fails, so a valid shader alone
        // proves nothing; the id is compared too.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (the log above says why); the driver needs OpenGL 3.3.");
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _texture0 = Raylib.GetShaderLocation(Shader, "texture0");
    }

    public Shader Shader { get; }

    /// <summary>The frame whose uniforms this variant holds.</summary>
    public int Frame { get; set; } = -1;

    /// <summary>
    /// Sets what stays the same for every draw of a frame (the shader must be enabled).
    /// <paramref name="viewProjection"/> is in row-vector form. Without fog the fog starts beyond any view.
    /// </summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 camera, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient,
        bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        // The transpose turns the row-vector matrix into the column-vector form that the vertex
        // source multiplies with.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(_cameraPosition, camera);
        SetVec3(_sunDirection, sunDirection);
        SetVec3(_sunColor, sunColor);
        SetVec3(_ambientColor, ambient);
        SetVec3(_fogColor, fogColor);
        // The minimum length keeps the shader from dividing by zero when the end is not beyond the
        // start. With fog off, distance minus float.MaxValue is negative and clamps to 0.
        var range = fog ? new Vector2(fogStart, MathF.Max(fogEnd - fogStart, 0.0001f)) : new Vector2(float.MaxValue, 1f);
        unsafe
        {
            if (_fogRange >= 0)
                Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
            // The sampler reads unit 0, the slot the renderer binds its texture to.
            int unit = 0;
            if (_texture0 >= 0)
                Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    private static unsafe void SetVec3(int location, Vector3 v)
    {
        // Skips uniforms this variant lacks, so SetFrame can pass the same values to lit and unlit
        // shaders.
        if (location >= 0)
            Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
