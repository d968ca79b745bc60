using System.Text;
using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>The interface's small shaders: a fragment stage of their own over raylib's default vertex stage.</summary>
internal static class FragmentShader
{
    /// <summary>Compiles <paramref name="fragment"/> (GLSL source) with raylib's default vertex shader.</summary>
    public static Shader Load(string fragment)
    {
        var bytes = Encoding.UTF8.GetBytes(fragment + "\0");
        unsafe
        {
            fixed (byte* fs = bytes)
                return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }
    }
}
