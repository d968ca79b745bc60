using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Game.Booster;

namespace Lobcar.Game.Analytics;

/// <summary>
/// The reports to the social network's events service: the level reached, a failed level, a
/// booster taken and a mission claimed. The component brings the service up when it first becomes
/// active and tells it each time the game comes back to the front.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The analytics wrappers are named after their services: AM_, GA_ and FB_Analytics.")]
public sealed class FB_Analytics : Behaviour
{
    private static readonly Dictionary<string, object> _parameters = new();

    protected override void Start() => Activate();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
            Activate();
    }

    /// <summary>The level the player has now reached (the one after the level just won).</summary>
    public static void LevelAchieved(int toLevel) => Send(ISocialAnalytics.LEVEL_ACHIEVED, "to", toLevel);

    public static void LevelFail(int toLevel) => Send("LevelFail", "at", toLevel);

    public static void StartBooster(BoosterType type) => Send("StartBooster", "type", type.ToString());

    /// <summary>The day goes as decimal text.</summary>
    public static void MissionCompleted(int day) => Send("MissionCompleted", "day", day.ToString(CultureInfo.InvariantCulture));

    private static void Send(string name, string key, object value)
    {
        _parameters.Clear();
        _parameters[key] = value;
        Services.SocialAnalytics.LogEvent(name, _parameters);
    }

    private static void Activate()
    {
        var service = Services.SocialAnalytics;
        if (service.IsInitialised)
        {
            service.ActivateApp();
            return;
        }
        service.Initialise(ok =>
        {
            if (ok)
                Services.SocialAnalytics.ActivateApp();
            else
                Log.Info("The social events service failed to initialise.");
        });
    }
}
