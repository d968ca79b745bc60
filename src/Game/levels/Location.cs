using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Game.Core;

namespace Lobcar.Game.Levels;

/// <summary>
/// The record on the root of every level: its flip goals and its fog. When the level is created it
/// switches the scene fog to the level's, and during the player's first ten levels it lets a single
/// flip earn Bronze (and, in the first pass through the zones, complete the level). Once the level has
/// started it may get a key above one of its trampolines.
/// </summary>
public sealed class Location : Behaviour
{
    /// <summary>Levels, counted from 0 by the completed-level counter, in which Bronze needs at most one flip.</summary>
    public const int EASY_LEVELS = 10;

    // Every level names all three goals: a level without them would play with goals of zero flips.
    [SerializeField, RequiredField] private FlipBalance _flipsCount = new();
    [SerializeField] private FogPreset _fogSettings = new();
    [SerializeField] private bool _isBonus;
    [SerializeField] private int _humansCount = 1;

    /// <summary>Flips needed for each medal in this level.</summary>
    public FlipBalance Goals => _flipsCount;

    public FogPreset FogSettings => _fogSettings;

    /// <summary>Designer data: whether the level was built as a bonus level (the game goes by the location index).</summary>
    public bool IsBonus => _isBonus;

    /// <summary>Designer data: passengers the level was built for, 1..4.</summary>
    public int HumansCount => Math.Clamp(_humansCount, 1, 4);

    protected override void Awake()
    {
        var settings = RenderScene.SettingsOf(World);
        settings.FogEnabled = true;
        settings.FogColor = _fogSettings.Color;
        settings.FogStart = _fogSettings.StartDistance;
        settings.FogEnd = _fogSettings.EndDistance;
        _flipsCount = ClampedForNewPlayers(_flipsCount, Storage.Saves.InfinityLocationId);
    }

    // Once the level stands, a key may be hung above one of its trampolines.
    protected override void Start()
    {
        KeyPlacement.Generate(SceneObject, GetComponentsInChildren<Trampoline>(), GameRandom.Shared);
    }

    /// <summary>
    /// The goals as the player meets them: during the first <see cref="EASY_LEVELS"/> levels Bronze
    /// is kept within 0..1 so that one flip earns it; later the authored goals stand.
    /// </summary>
    public static FlipBalance ClampedForNewPlayers(FlipBalance goals, int infinityLocationId) =>
        infinityLocationId < EASY_LEVELS
            ? goals with { Bronze = Math.Clamp(goals.Bronze, 0, 1) }
            : goals;

    /// <summary>Flips needed for the Bronze, Silver and Gold medals.</summary>
    public sealed record FlipBalance
    {
        [RequiredField] public int Bronze;
        [RequiredField] public int Silver;
        [RequiredField] public int Gold;
    }

    /// <summary>The level's fog: its colour and where it starts and becomes opaque, in world units from the camera.</summary>
    public sealed record FogPreset
    {
        public Color Color = new(0.75f, 0.85f, 0.95f);
        public float StartDistance = 60f;
        public float EndDistance = 220f;
    }
}
