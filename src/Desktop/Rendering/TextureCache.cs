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
            // The smaller levels are made from the picture before it is uploaded: asking the driver to
            // make them costs Mesa's software rasteriser over 100 ms the first time.
            var image = Raylib.LoadImage(full);
            var t = default(Texture2D);
            if (Raylib.IsImageValid(image))
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                AddMipmaps(ref image);
                t = Raylib.LoadTextureFromImage(image);
            }
            Raylib.UnloadImage(image);
            if (Raylib.IsTextureValid(t))
            {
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

    /// <summary>
    /// Appends the smaller levels to an RGBA picture, each texel the mean of the 2×2 above it (the
    /// box filter the driver uses), down to 1×1, in the layout raylib uploads.
    /// </summary>
    private static unsafe void AddMipmaps(ref Image image)
    {
        int w = image.Width, h = image.Height, levels = 1, total = w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * 4;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, w * h * 4);
        byte* src = data;
        for (int level = 1, sw = w, sh = h; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + sw * sh * 4;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = src[(y0 * sw + x0) * 4 + c] + src[(y0 * sw + x1) * 4 + c] + src[(y1 * sw + x0) * 4 + c] + src[(y1 * sw + x1) * 4 + c];
                        dst[(y * dw + x) * 4 + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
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
