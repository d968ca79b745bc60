using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Rendering;

/// <summary>Images from content loaded once per path; a missing or broken image is logged once and drawn untextured.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string? _contentRoot;
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public TextureCache(string? contentRoot)
    {
        _contentRoot = contentRoot;
    }

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var found))
            return found;
        Texture2D? texture = null;
        string full = _contentRoot == null ? path : Path.Combine(_contentRoot, path);
        if (!File.Exists(full))
        {
            Log.Error($"Image '{path}' is not in the content folder; drawn without it.");
        }
        else
        {
            var t = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                texture = t;
            }
            else
            {
                Log.Error($"Image '{path}' could not be decoded; drawn without it.");
            }
        }
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex)
                Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
    }
}
