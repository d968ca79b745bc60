using System.Numerics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;

namespace Lobcar.Game.Levels;

/// <summary>
/// Where keys come from and where they go: a level with trampolines may get a key above one of
/// them when it starts, and a collected key is added to the player's keys (at most
/// <see cref="MAX_KEYS"/> are held).
/// </summary>
public static class KeyPlacement
{
    public const string KEY_TEMPLATE = "Prefabs/Level/Key";

    /// <summary>Keys a player can hold.</summary>
    public const int MAX_KEYS = 3;

    /// <summary>No key is placed before this many levels have been completed.</summary>
    public const int FIRST_LEVEL_WITH_KEYS = 3;

    /// <summary>Height of a placed key above its trampoline, units.</summary>
    public const float HEIGHT = 4f;

    /// <summary>A placed key lies up to this far (units) before or after its trampoline along the track.</summary>
    public const float SPREAD = 4f;

    /// <summary>
    /// Whether a level may get a key: from the fourth level on, while the player holds fewer than
    /// three keys, and not again in a level (by the completed-level counter) where one was taken.
    /// </summary>
    public static bool MayPlace(int levelsCompleted, int keysHeld, int lastLevelWithKey) =>
        levelsCompleted >= FIRST_LEVEL_WITH_KEYS && keysHeld < MAX_KEYS && lastLevelWithKey != levelsCompleted;

    /// <summary>
    /// Hangs a key above one of <paramref name="trampolines"/>, picked at random, as a child of
    /// <paramref name="level"/>, when the player may get one. Returns the key, or null.
    /// </summary>
    public static SceneObject? Generate(SceneObject level, IReadOnlyList<Trampoline> trampolines, Random random)
    {
        if (trampolines.Count == 0)
            return null;
        if (!MayPlace(Storage.Saves.InfinityLocationId, Storage.Saves.Keys, Storage.Saves.LastLevelWithKey))
            return null;
        if (Resources.Load<ObjectTemplate>(KEY_TEMPLATE) is not { } template)
            return null;
        var trampoline = trampolines[random.Next(trampolines.Count)];
        float d = (float)(random.NextDouble() * 2.0 - 1.0) * SPREAD;
        var at = trampoline.Transform.Position + new Vector3(0f, HEIGHT, d);
        return level.World.Instantiate(template, at, Quaternion.Identity, level.Transform);
    }

    /// <summary>
    /// Adds a collected key to the player's keys at once (none beyond three, so it is never lost to a
    /// level that ends first) and flies it to the key counter, or takes it off the level.
    /// </summary>
    public static void KeyToStorage(Key key)
    {
        if (Storage.Saves.Keys >= MAX_KEYS)
        {
            key.World.Destroy(key.SceneObject);
            return;
        }
        Storage.Saves.Keys += 1;
        if (Progression.Keys.Instance is { } counter)
            counter.Fly(key);
        else
            key.World.Destroy(key.SceneObject);
    }
}
