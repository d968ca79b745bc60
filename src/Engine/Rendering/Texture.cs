namespace Lobcar.Engine.Rendering;

/// <summary>
/// An image from content (PNG), named by its path under content/ with its extension
/// ("Sprites/Road.png"). The renderer loads the pixels; the model only names them.
/// </summary>
public sealed class Texture
{
    public Texture(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public override string ToString() => Path;
}
