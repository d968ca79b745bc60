using Lobcar.Engine.Scene;
using System.Numerics;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Dynamics;

/// <summary>Static access to the physics of the running world (<see cref="Scene.World.Current"/>).</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << PhysicsSettings.IGNORE_RAYCAST_LAYER);

    public const int ALL_LAYERS = ~0;

    private static PhysicsSettings? _settings;

    static Physics()
    {
        EngineStatics.Register(Reset);
    }

    /// <summary>Settings for worlds created from now on (built-in defaults until content sets them).</summary>
    public static PhysicsSettings Settings
    {
        get => _settings ??= new PhysicsSettings();
        set => _settings = value;
    }

    /// <summary>Whether ray casts report triggers when not told otherwise. False.</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>The running world's physics (created on first use).</summary>
    public static PhysicsScene Scene =>
        PhysicsScene.For(World.Current ?? throw new InvalidOperationException("No world is running."));

    /// <summary>Gravity of the running world, units/s².</summary>
    public static Vector3 Gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsScene.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsScene.RaycastAll"/>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>The layer with this name (from the settings), or −1.</summary>
    public static int NameToLayer(string name) => Settings.LayerFromName(name);

    public static string LayerToName(int layer) => Settings.LayerName(layer);

    /// <summary>A mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
                Log.Error($"Layer \"{name}\" is not in the physics settings; it is left out of the mask.");
            else
                mask |= 1 << layer;
        }
        return mask;
    }

    private static void Reset()
    {
        _settings = null;
        QueriesHitTriggers = false;
    }
}
