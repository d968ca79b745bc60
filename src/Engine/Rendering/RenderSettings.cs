namespace Lobcar.Engine.Rendering;

/// <summary>The look of a world as a whole: sky, ambient light and linear distance fog.</summary>
public sealed class RenderSettings
{
    /// <summary>What the view shows where nothing is drawn.</summary>
    public Color SkyColor = new(0.53f, 0.74f, 0.92f);

    /// <summary>Light that reaches every surface, sun or not.</summary>
    public Color AmbientColor = new(0.45f, 0.45f, 0.5f);

    public bool FogEnabled;

    public Color FogColor = new(0.75f, 0.8f, 0.85f);

    /// <summary>Distance from the camera where the fog starts, units.</summary>
    public float FogStart = 50f;

    /// <summary>Distance from the camera where the fog hides everything, units.</summary>
    public float FogEnd = 300f;

    /// <summary>How much fog covers a point at this distance from the camera: 0 clear to 1 hidden.</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled)
            return 0f;
        if (FogEnd <= FogStart)
            return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}
