using System.Numerics;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Camera = Lobcar.Engine.Rendering.Camera;
using Color = Lobcar.Engine.Rendering.Color;

namespace Lobcar.Tools;

/// <summary>
/// The photo studio the shop's pictures and the game's icon are taken in: one object from its
/// template under a plain sky and a warm sun, no fog, its game behaviours asleep, shot in a window of
/// its own.
/// </summary>
public static class Studio
{
    /// <summary>
    /// Builds the studio over <paramref name="backdrop"/> with <paramref name="subject"/> in it, draws
    /// a few frames of <paramref name="size"/> pixels square and returns the screenshot's path, or
    /// null when none was written.
    /// </summary>
    public static string? Shoot(string tool, string backdropName, int size, Color backdrop, Action<World> subject)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"lobcar-{tool}-{Environment.ProcessId}-{backdropName}.png");
        var options = new DesktopOptions
        {
            Width = size,
            Height = size,
            DataDir = Directory.CreateTempSubdirectory($"lobcar-{tool}-").FullName,
        };
        try
        {
            using var host = DesktopHost.Open(options, h =>
            {
                Light(h.World, backdrop);
                subject(h.World);
            });
            host.Run(3, shot);
            return host.ScreenshotWritten ? shot : null;
        }
        finally
        {
            Directory.Delete(options.DataDir, true);
        }
    }

    private static void Light(World world, Color backdrop)
    {
        var settings = RenderScene.SettingsOf(world);
        settings.SkyColor = backdrop;
        settings.FogEnabled = false;
        settings.AmbientColor = new Color(0.5f, 0.5f, 0.55f);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.45f, -1f, -0.6f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.75f;
    }

    /// <summary>The template at <paramref name="path"/> placed at the origin; only its look is wanted, so its game behaviours stay asleep and its renderers draw.</summary>
    public static SceneObject Place(World world, string path)
    {
        var template = Resources.Load<ObjectTemplate>(path) ?? throw new InvalidOperationException($"The template '{path}' could not be loaded.");
        var item = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        foreach (var behaviour in item.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (behaviour is not Renderer)
                behaviour.Enabled = false;
        }
        return item;
    }

    /// <summary>The camera at <paramref name="position"/>, looking at <paramref name="target"/>.</summary>
    public static void Aim(World world, Vector3 position, Vector3 target)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
    }

    /// <summary>The repository's content folder, found from where the tool runs; <paramref name="otherwise"/> says what to do when it is not there.</summary>
    public static string FindRepositoryContent(string otherwise)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException(otherwise);
    }
}
