using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Levels;

/// <summary>The sky and the ambient light of the scene, set when the scene is created (each level brings its own fog).</summary>
public sealed class SceneAmbience : Behaviour
{
    public Color SkyColor = new(0.55f, 0.78f, 0.97f);
    public Color AmbientColor = new(0.5f, 0.52f, 0.58f);

    protected override void Awake()
    {
        var settings = RenderScene.SettingsOf(World);
        settings.SkyColor = SkyColor;
        settings.AmbientColor = AmbientColor;
    }
}
