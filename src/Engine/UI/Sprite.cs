using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Lobcar.Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a PNG file and the part of it to show. The model keeps the
/// file's path and size only (read from the PNG header); the renderer loads the pixels. An optional
/// descriptor beside the picture, <c>Name.sprite.json</c>, gives
/// <c>{ "rect": [x, y, w, h], "border": [left, bottom, right, top] }</c> in pixels, the rectangle
/// measured from the picture's top-left corner; the border is the margin kept unscaled by sliced images.
/// </summary>
public sealed class Sprite
{
    private static readonly byte[] PNG_SIGNATURE = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public Sprite(string name, string path, int textureWidth, int textureHeight, Rect? rect = null, Vector4 border = default)
    {
        if (textureWidth <= 0 || textureHeight <= 0)
            throw new ArgumentException($"Sprite '{name}' needs a positive size, got {textureWidth}×{textureHeight}.");
        Name = name;
        Path = path;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        Rect = rect ?? new Rect(0, 0, textureWidth, textureHeight);
        Border = border;
    }

    /// <summary>The picture's name: its file name without the extension.</summary>
    public string Name { get; }

    /// <summary>Full path of the PNG file.</summary>
    public string Path { get; }

    /// <summary>Pixels of the whole picture.</summary>
    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>The part of the picture shown, in pixels from its top-left corner (x right, y down).</summary>
    public Rect Rect { get; }

    /// <summary>Unscaled margins of a sliced image, in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Border { get; }

    /// <summary>Width over height of the part shown.</summary>
    public float Aspect => Rect.Height <= 0f ? 1f : Rect.Width / Rect.Height;

    /// <summary>Reads a PNG's size and its optional descriptor. Throws <see cref="InvalidDataException"/> with the path when either is broken.</summary>
    public static Sprite Load(string pngPath)
    {
        if (!File.Exists(pngPath))
            throw new FileNotFoundException($"Sprite picture '{pngPath}' does not exist.", pngPath);
        var (w, h) = ReadPngSize(pngPath);
        string name = System.IO.Path.GetFileNameWithoutExtension(pngPath);
        string descriptor = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(pngPath) ?? ".", name + ".sprite.json");
        Rect? rect = null;
        var border = Vector4.Zero;
        if (File.Exists(descriptor))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(descriptor));
                if (doc.RootElement.TryGetProperty("rect", out var r) && r.ValueKind != JsonValueKind.Null)
                {
                    var v = ReadFloats(r, 4, "rect");
                    if (v[0] < 0 || v[1] < 0 || v[2] <= 0 || v[3] <= 0 || v[0] + v[2] > w || v[1] + v[3] > h)
                        throw new InvalidDataException($"\"rect\" {string.Join(", ", v)} lies outside the {w}×{h} picture");
                    rect = new Rect(v[0], v[1], v[2], v[3]);
                }
                if (doc.RootElement.TryGetProperty("border", out var b) && b.ValueKind != JsonValueKind.Null)
                {
                    var v = ReadFloats(b, 4, "border");
                    if (v.Any(x => x < 0))
                        throw new InvalidDataException("\"border\" values must not be negative");
                    border = new Vector4(v[0], v[1], v[2], v[3]);
                }
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
            {
                throw new InvalidDataException($"Sprite descriptor '{descriptor}' is broken: {e.Message}.", e);
            }
        }
        return new Sprite(name, System.IO.Path.GetFullPath(pngPath), w, h, rect, border);
    }

    /// <summary>Width and height from a PNG file's header chunk.</summary>
    public static (int Width, int Height) ReadPngSize(string pngPath)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(pngPath))
        {
            int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read < header.Length)
                throw new InvalidDataException($"'{pngPath}' is too short to be a PNG picture.");
        }
        if (!header[..8].SequenceEqual(PNG_SIGNATURE) || header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
            throw new InvalidDataException($"'{pngPath}' is not a PNG picture.");
        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"'{pngPath}' declares an empty size {width}×{height}.");
        return (width, height);
    }

    private static float[] ReadFloats(JsonElement e, int count, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new InvalidDataException($"\"{what}\" must be an array of {count} numbers");
        var values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw new InvalidDataException($"\"{what}\" must be an array of {count} numbers");
            values[i++] = item.GetSingle();
        }
        return values;
    }

    public override string ToString() => Name;
}
