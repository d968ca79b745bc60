using System.Text;
using System.Text.Json;

namespace Lobcar.Autoplay;

/// <summary>
/// One level the bot played: which, how it ended, how long it took in game time, the coins it
/// brought (what the coin counter rose by once the next level was on screen; 0 for a failure),
/// the player's coins afterwards, and what the throw collected and passed on its way: coins, rings,
/// keys and trampoline bounces, and the passengers it kept and lost.
/// </summary>
public sealed record LevelReport(
    int Level,
    int Zone,
    int Location,
    bool Won,
    string? Cause,
    int Flips,
    string? Parking,
    double SimSeconds,
    int Reward,
    int Money,
    int Coins = 0,
    int Rings = 0,
    int Keys = 0,
    int Bounces = 0,
    int Passengers = 0,
    int PassengersLost = 0,
    string? Booster = null,
    bool Skipped = false,
    string? Selection = null)
{
    /// <summary>Missions claimed by the bot so far; null (and not written) unless it takes rewards.</summary>
    public int? MissionsClaimed { get; init; }

    /// <summary>Chests opened by the bot so far; null (and not written) unless it takes rewards.</summary>
    public int? ChestsOpened { get; init; }

    /// <summary>
    /// One line of JSON: {"level":…,"zone":…,"location":…,"result":"win"|"fail","cause":…,
    /// "flips":…,"parking":"Normal"|"Perfect"|"OnFire","simSeconds":…,"reward":…,"money":…,"coins":…,"rings":…,
    /// "keys":…,"bounces":…,"passengers":…,"passengersLost":…}; cause is null for a win, parking null for a failure. A throw that took a booster
    /// adds "booster" with its name, a failed level the bot skipped for an advertisement adds "skipped": true,
    /// and a run that shops adds "selection" (the cosmetics chosen, as "color 2, car 1, driver 0, trail 0");
    /// a bot that takes rewards adds "missionsClaimed" and "chestsOpened".
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteNumber("zone", Zone);
            w.WriteNumber("location", Location);
            w.WriteString("result", Won ? "win" : "fail");
            if (Cause == null)
                w.WriteNull("cause");
            else
                w.WriteString("cause", Cause);
            w.WriteNumber("flips", Flips);
            if (Parking == null)
                w.WriteNull("parking");
            else
                w.WriteString("parking", Parking);
            w.WriteNumber("simSeconds", Math.Round(SimSeconds, 2));
            w.WriteNumber("reward", Reward);
            w.WriteNumber("money", Money);
            w.WriteNumber("coins", Coins);
            w.WriteNumber("rings", Rings);
            w.WriteNumber("keys", Keys);
            w.WriteNumber("bounces", Bounces);
            w.WriteNumber("passengers", Passengers);
            w.WriteNumber("passengersLost", PassengersLost);
            if (Booster != null)
                w.WriteString("booster", Booster);
            if (Skipped)
                w.WriteBoolean("skipped", true);
            if (Selection != null)
                w.WriteString("selection", Selection);
            if (MissionsClaimed is int claimed)
                w.WriteNumber("missionsClaimed", claimed);
            if (ChestsOpened is int chests)
                w.WriteNumber("chestsOpened", chests);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
