using Lobcar.Game.Core;

namespace Lobcar.Game.Levels;

/// <summary>
/// Where the player stands in the level order: the zone and the location inside it (0..4, 4 being
/// the bonus level), and the two counters of completed zones and levels that never wrap.
/// </summary>
public readonly record struct LevelProgress(int ZoneId, int LocationId, int InfinityZoneId, int InfinityLocationId)
{
    /// <summary>Locations per zone, bonus level included.</summary>
    public const int LOCATIONS_PER_ZONE = 5;

    /// <summary>Index of a zone's bonus location.</summary>
    public const int BONUS_LOCATION = LOCATIONS_PER_ZONE - 1;

    /// <summary>
    /// The progress after the current level is won (or skipped): the next location, and after the
    /// bonus level the next zone. Past the last zone the endless continuation restarts at the second
    /// zone (index 1) — the first zone is the introduction, played once.
    /// </summary>
    public LevelProgress Next(int zoneCount)
    {
        int location = LocationId + 1;
        int zone = ZoneId, infinityZone = InfinityZoneId;
        if (location > BONUS_LOCATION)
        {
            location = 0;
            zone++;
            infinityZone++;
            if (zone >= zoneCount)
                zone = zoneCount > 1 ? 1 : 0;
        }
        return new LevelProgress(zone, location, infinityZone, InfinityLocationId + 1);
    }

    /// <summary>
    /// The same place in a game of <paramref name="zoneCount"/> zones, as the game itself writes it: a
    /// zone or location index outside the game (a save from a game with more zones, or a damaged one)
    /// wrapped as the level loader wraps it, so the level that plays also pays what that level pays,
    /// and a negative count of completed zones or levels, which no game writes, at 0.
    /// </summary>
    public LevelProgress Within(int zoneCount) => new(
        Cycle.Index(ZoneId, Math.Max(1, zoneCount)),
        Cycle.Index(LocationId, LOCATIONS_PER_ZONE),
        Math.Max(0, InfinityZoneId),
        Math.Max(0, InfinityLocationId));

    /// <summary>True while the player has not finished as many zones as the game has.</summary>
    public bool IsFirstGameCycle(int zoneCount) => InfinityZoneId < zoneCount;

    /// <summary>
    /// The resource path of the level this progress names: "Levels/{z}/Level_{z}_{l}" with the zone
    /// index wrapped by the number of zones and the location by the zone's number of templates, so
    /// a zone with fewer templates than locations replays its first ones.
    /// </summary>
    public static string LevelPath(int zoneId, int locationId, int zoneCount, int templatesInZone)
    {
        int z = Cycle.Index(zoneId, zoneCount);
        int l = Cycle.Index(locationId, templatesInZone);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Levels/{0}/Level_{1}_{2}", z, z, l);
    }
}
