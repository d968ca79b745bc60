using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>The sun: a directional light shining along the object's forward (+z) axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Multiplies the colour; 1 lights a surface facing the sun with its full colour.</summary>
    public float Intensity = 1f;

    /// <summary>The direction the light travels, world space, unit length.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The first enabled light of the world: the one the renderer uses.</summary>
    public static Light? SunOf(World world)
    {
        var lights = world.GetSystem<RenderScene>()?.Lights;
        return lights == null || lights.Count == 0 ? null : lights[0];
    }

    internal override void EngineEnable() => RenderScene.Of(World).Lights.Add(this);

    internal override void EngineDisable() => RenderScene.Of(World).Lights.Remove(this);
}
