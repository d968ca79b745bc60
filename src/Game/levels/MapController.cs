using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;

namespace Lobcar.Game.Levels;

/// <summary>
/// Turns the saved progress into the level on screen. Levels are grouped into zones of four normal
/// locations and a bonus one; the controller loads the level the saved zone and location name, as
/// its child, and announces it with <see cref="Storage.Actions.OnLocationChanged"/>. It lives as
/// long as the game; exactly one level exists from one <see cref="LoadLocation"/> to the next.
/// </summary>
public sealed class MapController : Singleton<MapController>
{
    [SerializeField] private ZonePreset[] _zones = [];

    private SceneObject? _level;

    public ZonePreset[] Zones => _zones;

    /// <summary>The zone the saved progress names (wrapped by the number of zones).</summary>
    public ZonePreset CurrentZone => _zones.Length == 0 ? new ZonePreset() : _zones[Cycle.Index(Storage.Saves.ZoneId, _zones.Length)];

    /// <summary>The record of the level on screen; null before the first load.</summary>
    public Location? CurrentLocation { get; set; }

    /// <summary>The level object on screen; null before the first load.</summary>
    public SceneObject? CurrentLevel => SceneObject.Alive(_level) ? _level : null;

    /// <summary>True until the player has finished as many zones as the game has.</summary>
    public bool FirstGameCycle => Progress.IsFirstGameCycle(_zones.Length);

    /// <summary>The saved progress as one value.</summary>
    public static LevelProgress Progress
    {
        get => new(Storage.Saves.ZoneId, Storage.Saves.LocationId, Storage.Saves.InfinityZoneId, Storage.Saves.InfinityLocationId);
        set
        {
            Storage.Saves.ZoneId = value.ZoneId;
            Storage.Saves.LocationId = value.LocationId;
            Storage.Saves.InfinityZoneId = value.InfinityZoneId;
            Storage.Saves.InfinityLocationId = value.InfinityLocationId;
        }
    }

    /// <summary>The resource path of the level the saved progress names.</summary>
    public string CurrentLevelPath => LevelPathIn(_zones, Progress);

    /// <summary>The resource path of the level the player goes on to once the one on screen is won or skipped.</summary>
    public string NextLevelPath => LevelPathIn(_zones, Progress.Next(_zones.Length));

    /// <summary>
    /// The level the saved progress names in the main scene's template, before the scene is built:
    /// the game compiles it while the window opens. Null when the template has no map controller.
    /// </summary>
    public static string? LevelPathIn(ObjectTemplate mainScene) =>
        mainScene.FieldOf<MapController>(nameof(_zones)) is ZonePreset[] zones ? LevelPathIn(zones, Progress) : null;

    private static string LevelPathIn(ZonePreset[] zones, LevelProgress progress)
    {
        if (zones.Length == 0)
            return LevelProgress.LevelPath(0, progress.LocationId, 1, LevelProgress.LOCATIONS_PER_ZONE);
        int z = Cycle.Index(progress.ZoneId, zones.Length);
        return LevelProgress.LevelPath(z, progress.LocationId, zones.Length, zones[z].LevelCount);
    }

    protected override void Start()
    {
        if (_zones.Length == 0)
            Log.Error($"{SceneObject.Path}: the map controller has no zones; it loads Levels/0/Level_0_0.");
        for (int i = 0; i < _zones.Length; i++)
        {
            if (_zones[i].LevelCount < 1)
                Log.Error($"{SceneObject.Path}: zone {i} ({_zones[i].Name}) has a LevelCount of {_zones[i].LevelCount}; it plays Levels/{i}/Level_{i}_0 only.");
        }
        if (Progress.Within(_zones.Length) is var sound && sound != Progress)
        {
            Log.Warning($"The saved place {Progress} lies outside this game's {_zones.Length} zones of {LevelProgress.LOCATIONS_PER_ZONE} levels; it is read as {sound}.");
            Progress = sound;
        }
        // Once per installation: the roof-or-back crash fails a level only for players who started without saved progress.
        Storage.Saves.CheckNewLogic();
        LoadLocation();
    }

    /// <summary>Replaces the level on screen by the one the saved progress names.</summary>
    public void LoadLocation()
    {
        if (CurrentLevel is { } old)
        {
            // At once, not at the end of the frame: the old car must not touch the new level's parking or fail zones.
            // The car takes the parts that broke off it along (they left the level's hierarchy).
            // Compiled levels stay cached for the run (a few dozen templates): loading one again costs
            // no parsing, and no forced collection stalls the frame.
            World.DestroyImmediate(old);
        }
        _level = null;
        CurrentLocation = null;
        ThrowEnd.Clear();

        string path = CurrentLevelPath;
        ObjectTemplate template;
        try
        {
            template = Resources.LoadOrThrow<ObjectTemplate>(path);
        }
        catch (ResourceException e)
        {
            // The host stops the game on this and names the file; the saved progress stays on this level.
            ContentErrors.Report(path, $"The level {path} could not be loaded: {e.Message}");
            return;
        }
        var level = World.Instantiate(template, Transform);
        level.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        level.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        _level = level;
        CurrentLocation = level.GetComponent<Location>();
        if (CurrentLocation == null)
            ContentErrors.Report(path, $"The level {path} has no Location on its root: it has no flip goals or fog.");
        Storage.Actions.OnLocationChanged?.Invoke();
        // The coin magnet is offered on the bonus level only.
        MagneticBooster.Instance?.Show(Storage.Saves.LocationId == LevelProgress.BONUS_LOCATION);
        // While this level is played, the next one is compiled on another thread: the tap that goes
        // on to it then only builds it (a level's first compile in a run is several milliseconds).
        Resources.LoadAhead<ObjectTemplate>(NextLevelPath);
    }

    /// <summary>Advances the saved progress past the level just won or skipped (the level flow does this when it goes on).</summary>
    public void AdvanceProgress() => Progress = Progress.Next(_zones.Length);

    /// <summary>
    /// A zone: its name (a translation key) and how many level templates it has, Levels/{zone}/Level_{zone}_0
    /// onwards. A zone with fewer templates than locations replays its first ones.
    /// </summary>
    public sealed class ZonePreset
    {
        public string Name = "";
        public int LevelCount = LevelProgress.LOCATIONS_PER_ZONE;
    }
}
