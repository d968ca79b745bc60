using System.Text.Json;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Templates;

namespace Lobcar.Engine.Resources;

/// <summary>
/// The loader of every asset kind the engine knows, one registration a line. The kinds and their
/// extensions are fixed: content and code rely on them.
/// </summary>
internal static class BuiltInLoaders
{
    internal static void Register()
    {
        // Templates first: a plain ".json" path loads as a template unless a text asset is asked for.
        Resources.RegisterLoader("template", typeof(ObjectTemplate), [".json"], TemplateCompiler.LoadFile);
        Resources.RegisterLoader("text", typeof(TextAsset), [".txt", ".json"], LoadText);
        Resources.RegisterLoader("material", typeof(Material), [".material.json"], LoadMaterial);
        Resources.RegisterLoader("animator", typeof(Animation.AnimatorController), [Animation.AnimatorController.FILE_EXTENSION], Animation.AnimatorController.Load);
        Resources.RegisterLoader("font", typeof(UI.FontAsset), [UI.FontAsset.DESCRIPTOR_SUFFIX], UI.FontAsset.Load);
        Resources.RegisterLoader("sprite", typeof(UI.Sprite), [".png"], UI.Sprite.Load);
        Resources.RegisterLoader("sound", typeof(Audio.AudioClip), [".wav"], LoadSound);
    }

    private static object? LoadText(string fullPath) =>
        new TextAsset(Resources.ToResourcePath(fullPath), File.ReadAllText(fullPath));

    /// <summary>A WAV file as a clip named by its resource path ("Sounds/Hit1").</summary>
    private static object? LoadSound(string fullPath) =>
        Audio.AudioClip.FromWav(File.ReadAllBytes(fullPath), Resources.ToResourcePath(fullPath), out string? error)
        ?? throw new InvalidDataException($"not a usable WAV file: {error}");

    /// <summary>A material file: { "color": "#RRGGBBAA", "unlit": false, "transparent": false }, every field optional.</summary>
    private static object? LoadMaterial(string fullPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(fullPath));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{fullPath}: a material is a JSON object.");
        var material = new Material { Name = Path.GetFileName(fullPath)[..^".material.json".Length] };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "color" when p.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(p.Value.GetString()!, out var c):
                    material.Color = c;
                    break;
                case "unlit" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    material.Unlit = p.Value.GetBoolean();
                    break;
                case "transparent" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    material.Transparent = p.Value.GetBoolean();
                    break;
                default:
                    throw new InvalidDataException($"{fullPath}: {p.Name}: expected \"color\": \"#RRGGBBAA\", \"unlit\" or \"transparent\": true/false, got {p.Value.GetRawText()}");
            }
        }
        return material;
    }
}
