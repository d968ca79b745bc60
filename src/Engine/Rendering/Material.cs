using System.Text.Json;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and an optional texture multiplied by it, lit by the sun and the
/// ambient light. A material is shared by every renderer that holds it, so changing it changes them
/// all; <see cref="MeshRenderer.Material"/> gives a renderer its own copy first.
/// </summary>
public sealed class Material
{
    public const string FILE_EXTENSION = ".material.json";

    public Material()
    {
    }

    public Material(Color color, Texture? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name = "Material";

    public Color Color = Color.White;

    public Texture? Texture;

    /// <summary>Unlit surfaces show their colour as it is (effects, the sky dome, glowing parts).</summary>
    public bool Unlit;

    /// <summary>Drawn after the opaque surfaces, blended by the colour's alpha.</summary>
    public bool Transparent;

    public Material Clone() => new() { Name = Name + " (Instance)", Color = Color, Texture = Texture, Unlit = Unlit, Transparent = Transparent };

    /// <summary>
    /// Reads a material file: <c>{ "color": "#RRGGBBAA", "texture": "Sprites/Road.png", "unlit": false,
    /// "transparent": false }</c>, every field optional. Throws with the reason when the file is
    /// malformed (the resource loader logs it and gives null).
    /// </summary>
    internal static Material LoadFile(string fullPath)
    {
        var name = Path.GetFileName(fullPath);
        name = name.EndsWith(FILE_EXTENSION, StringComparison.OrdinalIgnoreCase) ? name[..^FILE_EXTENSION.Length] : name;
        var m = new Material { Name = name };
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(fullPath));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("a material is a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "color":
                        if (p.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(p.Value.GetString()!, out m.Color))
                            throw new InvalidDataException($"\"color\" must be a colour such as \"#FF8000FF\", not {p.Value.GetRawText()}");
                        break;
                    case "texture":
                        if (p.Value.ValueKind == JsonValueKind.Null)
                            break;
                        string? path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
                            throw new InvalidDataException($"\"texture\" must be a path inside the content folder, not {p.Value.GetRawText()}");
                        m.Texture = new Texture(path);
                        break;
                    case "unlit" or "transparent":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw new InvalidDataException($"\"{p.Name}\" must be true or false");
                        if (p.Name == "unlit")
                            m.Unlit = p.Value.GetBoolean();
                        else
                            m.Transparent = p.Value.GetBoolean();
                        break;
                    default:
                        throw new InvalidDataException($"unknown field \"{p.Name}\"");
                }
            }
        }
        return m;
    }

    public override string ToString() => Name;
}
