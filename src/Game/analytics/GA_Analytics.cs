using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;

namespace Lobcar.Game.Analytics;

/// <summary>
/// The reports to the progression service: design events named after the level ("LevelWin12"), the
/// booster or the mission day, and progression events through the version, the zone and the
/// location ("1.0.0", "0002", "0003"). The component only starts the service when it is created.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The analytics wrappers are named after their services: AM_, GA_ and FB_Analytics.")]
public sealed class GA_Analytics : Behaviour
{
    protected override void Awake() => Services.ProgressionAnalytics.Initialise();

    public static void LevelStart(int level) => Design("LevelStart", level);

    public static void LevelCompleted(int level) => Design("LevelWin", level);

    public static void LevelFail(int level) => Design("LevelFail", level);

    public static void LevelStartProgression(int zone, int location) => Progression(ProgressionStatus.Start, zone, location);

    public static void LevelCompletedProgression(int zone, int location) => Progression(ProgressionStatus.Complete, zone, location);

    public static void LevelFailProgression(int zone, int location) => Progression(ProgressionStatus.Fail, zone, location);

    /// <summary>A booster taken for a rewarded advertisement: "StartBooster" and the type's name (StartBoosterMagnetic).</summary>
    public static void StartBooster(BoosterType type) => Services.ProgressionAnalytics.DesignEvent("StartBooster" + type);

    /// <summary>A daily mission claimed on the absolute mission day <paramref name="day"/>.</summary>
    public static void MissionCompleted(int day) => Design("MissionCompleted", day);

    /// <summary>The zone or location index as the service's progression names hold it: at least four digits.</summary>
    public static string ProgressionName(int index) => index.ToString("0000", CultureInfo.InvariantCulture);

    private static void Design(string name, int number) =>
        Services.ProgressionAnalytics.DesignEvent(name + number.ToString(CultureInfo.InvariantCulture));

    private static void Progression(ProgressionStatus status, int zone, int location) =>
        Services.ProgressionAnalytics.ProgressionEvent(status, Services.SystemInfo.AppVersion, ProgressionName(zone), ProgressionName(location));
}
