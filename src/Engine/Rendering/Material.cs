namespace Lobcar.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and an optional texture multiplied by it, lit by the sun and the
/// ambient light. A material is shared by every renderer that holds it, so changing it changes them
/// all; <see cref="MeshRenderer.Material"/> gives a renderer its own copy first.
/// </summary>
public sealed class Material
{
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

    public override string ToString() => Name;
}
