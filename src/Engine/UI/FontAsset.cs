using System.Text.Json;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>
/// A font for labels: a font file and how text in it looks by default. Loaded from a descriptor
/// <c>content/Fonts/Name.font.json</c> (resource path "Fonts/Name"):
/// <code>
/// { "file": "Files/NotoSans-Regular.ttf", "sizeScale": 1.0, "faceColor": "#FFFFFFFF",
///   "outlineWidth": 0.0, "outlineColor": "#000000FF", "gradientTop": null, "gradientBottom": null }
/// </code>
/// <c>file</c> is relative to the descriptor's folder and required; the rest is optional with the
/// defaults shown.
/// </summary>
public sealed class FontAsset
{
    public const string DESCRIPTOR_SUFFIX = ".font.json";

    public FontAsset(string name, string filePath, float sizeScale = 1f, Color? faceColor = null, float outlineWidth = 0f,
        Color? outlineColor = null, Color? gradientTop = null, Color? gradientBottom = null)
    {
        if (!(sizeScale > 0f) || !float.IsFinite(sizeScale))
            throw new ArgumentException($"Font '{name}': sizeScale must be a positive number, got {sizeScale}.");
        if (!(outlineWidth >= 0f) || !float.IsFinite(outlineWidth))
            throw new ArgumentException($"Font '{name}': outlineWidth must be a number of 0 or more, got {outlineWidth}.");
        if (gradientTop.HasValue != gradientBottom.HasValue)
            throw new ArgumentException($"Font '{name}': gradientTop and gradientBottom must both be colours or both be null.");
        Name = name;
        FilePath = filePath;
        SizeScale = sizeScale;
        FaceColor = faceColor ?? Color.White;
        OutlineWidth = outlineWidth;
        OutlineColor = outlineColor ?? Color.Black;
        GradientTop = gradientTop;
        GradientBottom = gradientBottom;
    }

    /// <summary>The descriptor's name ("EN_HappyOutline"); the game picks font styles by parts of it.</summary>
    public string Name { get; }

    /// <summary>Full path of the font file (TTF or OTF).</summary>
    public string FilePath { get; }

    /// <summary>Multiplies a label's font size, so that fonts measured differently look the same size.</summary>
    public float SizeScale { get; }

    /// <summary>Multiplies the colour of every glyph.</summary>
    public Color FaceColor { get; }

    /// <summary>Outline thickness as a fraction of the font size (0.08 = 8 %); 0 draws none.</summary>
    public float OutlineWidth { get; }

    public Color OutlineColor { get; }

    /// <summary>Colour at the top of each glyph of a vertical gradient; null when the font has none.</summary>
    public Color? GradientTop { get; }

    public Color? GradientBottom { get; }

    /// <summary>
    /// Reads a descriptor file. Throws <see cref="FileNotFoundException"/> when the descriptor or its
    /// font file is missing and <see cref="InvalidDataException"/> for anything malformed; every message
    /// names the descriptor.
    /// </summary>
    public static FontAsset Load(string descriptorPath)
    {
        if (!File.Exists(descriptorPath))
            throw new FileNotFoundException($"Font descriptor '{descriptorPath}' does not exist.", descriptorPath);
        string name = Path.GetFileName(descriptorPath);
        name = name.EndsWith(DESCRIPTOR_SUFFIX, StringComparison.OrdinalIgnoreCase)
            ? name[..^DESCRIPTOR_SUFFIX.Length]
            : Path.GetFileNameWithoutExtension(name);

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(descriptorPath));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Font descriptor '{descriptorPath}' is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Bad(descriptorPath, "the descriptor must be a JSON object");
            if (!root.TryGetProperty("file", out var fileElement) || fileElement.ValueKind != JsonValueKind.String ||
                string.IsNullOrWhiteSpace(fileElement.GetString()))
                throw Bad(descriptorPath, "\"file\" must name the font file");
            string folder = Path.GetDirectoryName(Path.GetFullPath(descriptorPath)) ?? ".";
            string file = Path.GetFullPath(Path.Combine(folder, fileElement.GetString()!));
            if (!File.Exists(file))
                throw new FileNotFoundException($"Font descriptor '{descriptorPath}' names font file '{fileElement.GetString()}', which does not exist (looked for '{file}').", file);

            float sizeScale = ReadNumber(root, "sizeScale", 1f, descriptorPath);
            if (!(sizeScale > 0f))
                throw Bad(descriptorPath, $"\"sizeScale\" must be positive, got {sizeScale}");
            float outlineWidth = ReadNumber(root, "outlineWidth", 0f, descriptorPath);
            if (outlineWidth < 0f)
                throw Bad(descriptorPath, $"\"outlineWidth\" must not be negative, got {outlineWidth}");
            var face = ReadColor(root, "faceColor", descriptorPath) ?? Color.White;
            var outline = ReadColor(root, "outlineColor", descriptorPath) ?? Color.Black;
            var top = ReadColor(root, "gradientTop", descriptorPath);
            var bottom = ReadColor(root, "gradientBottom", descriptorPath);
            if (top.HasValue != bottom.HasValue)
                throw Bad(descriptorPath, "\"gradientTop\" and \"gradientBottom\" must both be colours or both be null");
            return new FontAsset(name, file, sizeScale, face, outlineWidth, outline, top, bottom);
        }
    }

    private static float ReadNumber(JsonElement root, string key, float fallback, string path)
    {
        if (!root.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null)
            return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw Bad(path, $"\"{key}\" must be a number, got {e.GetRawText()}");
        return v;
    }

    private static Color? ReadColor(JsonElement root, string key, string path)
    {
        if (!root.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null)
            return null;
        if (e.ValueKind != JsonValueKind.String || !Color.TryParseHex(e.GetString()!, out var c) || !e.GetString()!.TrimStart().StartsWith('#'))
            throw Bad(path, $"\"{key}\" must be a colour \"#RRGGBBAA\" or null, got {e.GetRawText()}");
        return c;
    }

    private static InvalidDataException Bad(string path, string what) => new($"Font descriptor '{path}' is broken: {what}.");

    public override string ToString() => Name;
}
