using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Draws what lies between <see cref="Begin"/> and <see cref="End"/> blended towards its own grey
/// (the luminance of texture × tint): the look of an interface picture under a grey effect.
/// </summary>
internal sealed class GreyShader : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(l), amount), c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _amount;

    public GreyShader()
    {
        _shader = FragmentShader.Load(FRAGMENT);
        _amount = Raylib.GetShaderLocation(_shader, "amount");
    }

    /// <summary>From here on draws are greyed by <paramref name="amount"/> (0 own colours, 1 fully grey).</summary>
    public void Begin(float amount)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _amount, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
