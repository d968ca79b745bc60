using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Desktop.Scenes;

/// <summary>
/// A small scene built in code for checking the window: lit boxes on a ground plane under fog, seen
/// by a camera that keeps the game's horizontal field of view. The benchmark builds it with many boxes.
/// </summary>
public static class TestScene
{
    /// <summary>tan of half the game camera's horizontal field of view (about 29.25°).</summary>
    public const float HORIZONTAL_HALF_TANGENT = 0.26094645f;

    public static readonly Color Sky = new(0.53f, 0.74f, 0.92f);
    public static readonly Color BoxColor = new(0.95f, 0.45f, 0.12f);
    public static readonly Color GroundColor = new(0.42f, 0.6f, 0.36f);

    private static readonly Color[] _palette =
    {
        BoxColor, new(0.2f, 0.55f, 0.95f), new(0.95f, 0.85f, 0.2f), new(0.85f, 0.25f, 0.5f), new(0.3f, 0.8f, 0.6f),
    };

    /// <summary>An aim arc over the box (a line) and a fountain of sparks on it (particles).</summary>
    private static void AddArcAndSparks(World world)
    {
        var arc = world.CreateObject("Arc").AddComponent<LineRenderer>();
        arc.Width = 0.12f;
        arc.Color = new Color(1f, 1f, 1f, 0.9f);
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (points.Length - 1f);
            points[i] = new Vector3(-3f + 6f * t, 2.5f + 3f * 4f * t * (1f - t), -2f + 4f * t);
        }
        arc.SetPositions(points);

        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-2.6f, 0.05f, 1.5f);
        sparks.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Seed = 7;
        ps.EmissionRate = 40f;
        ps.StartLifetime = 0.9f;
        ps.StartSpeed = 4f;
        ps.StartSize = 0.18f;
        ps.Variation = 0.4f;
        ps.GravityModifier = 0.8f;
        ps.ShapeAngle = 30f;
        ps.StartColor = new Color(1f, 0.95f, 0.5f);
        ps.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
    }

    /// <summary>
    /// Builds the scene: with one box it stands alone in front of the camera; with more they fill a
    /// grid of rows marching away along +z, in five shared materials.
    /// </summary>
    public static void Build(World world, int boxes = 1)
    {
        var settings = RenderScene.SettingsOf(world);
        settings.SkyColor = Sky;
        settings.AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        settings.FogEnabled = true;
        settings.FogColor = new Color(0.72f, 0.82f, 0.9f);
        settings.FogStart = 30f;
        settings.FogEnd = 160f;

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 9f, -15f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 4f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.KeepHorizontalFieldOfView(HORIZONTAL_HALF_TANGENT);

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(600f, 1f, 600f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Primitive = PrimitiveType.Plane;
        groundRenderer.SharedMaterial = new Material(GroundColor) { Name = "Ground" };

        var materials = _palette.Select((c, i) => new Material(c) { Name = $"Box {i}" }).ToArray();
        if (boxes == 1)
        {
            var box = world.CreateObject("Box");
            box.Transform.Position = new Vector3(0f, 1f, 0f);
            box.Transform.LocalScale = new Vector3(2f);
            box.Transform.Rotation = Euler.ToQuaternion(0f, 30f, 0f);
            box.AddComponent<MeshRenderer>().SharedMaterial = materials[0];
            AddArcAndSparks(world);
            return;
        }
        const int COLUMNS = 10;
        for (int i = 0; i < boxes; i++)
        {
            int row = i / COLUMNS, column = i % COLUMNS;
            var box = world.CreateObject($"Box {i}");
            float spread = 0.9f + row * 0.04f;
            box.Transform.Position = new Vector3((column - (COLUMNS - 1) * 0.5f) * spread, 0.35f, row * 1.2f);
            box.Transform.LocalScale = new Vector3(0.6f);
            box.Transform.Rotation = Euler.ToQuaternion(0f, i * 17f % 90f, 0f);
            box.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
        }
    }
}
