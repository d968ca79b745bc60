using System.Text.Json;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// The font file and size scale of each font descriptor under content/Fonts, read once per name.
/// A name without a descriptor gives no file (the painter's default font) and a scale of 1.
/// </summary>
internal sealed class FontFiles
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, (string? File, float Scale)> _descriptors = new();

    public FontFiles(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>Full path of the font file of descriptor <paramref name="name"/> ("EN_Normal"), or null when there is none.</summary>
    public string? File(string name, out float sizeScale)
    {
        if (!_descriptors.TryGetValue(name, out var d))
        {
            d = (null, 1f);
            string path = Path.Combine(_contentRoot, "Fonts", name + ".font.json");
            if (System.IO.File.Exists(path))
            {
                using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path));
                var root = doc.RootElement;
                string file = root.GetProperty("file").GetString()!;
                float scale = root.TryGetProperty("sizeScale", out var s) ? s.GetSingle() : 1f;
                d = (Path.Combine(_contentRoot, "Fonts", file), scale);
            }
            _descriptors[name] = d;
        }
        sizeScale = d.Scale;
        return d.File;
    }
}
