using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Game.Core;

namespace Lobcar.Game.Presentation;

/// <summary>
/// Reminds the player to come back: when the game is left (paused, out of focus, or quit) five
/// reminders are scheduled, three counted in hours from the next renewal of the daily missions and
/// two on fixed mornings, their texts shuffled; when the game starts or the player returns, every reminder is cancelled.
/// </summary>
public sealed class NotificationsManager : Singleton<NotificationsManager>
{
    /// <summary>The first group's texts, one to three days and more after the leave.</summary>
    public static readonly string[] GroupA = ["local_notification_0", "local_notification_1", "local_notification_2"];

    /// <summary>The morning texts.</summary>
    public static readonly string[] GroupB = ["local_notification_3", "local_notification_4"];

    /// <summary>Hours after the leave (past the delay) of the first group's reminders.</summary>
    public static readonly int[] GroupAHours = [24, 96, 120];

    /// <summary>Days from today of the morning reminders, and their local hour.</summary>
    public static readonly int[] MorningDays = [3, 8];

    public const int MORNING_HOUR = 10;

    protected override void Start()
    {
        Notifications.Launch();
        Notifications.CancelAll();
    }

    protected override void OnApplicationQuit() => Leave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Leave();
        else
            Notifications.CancelAll();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
            Leave();
        else
            Notifications.CancelAll();
    }

    /// <summary>
    /// The delay the reminders count from, in whole hours: the hours part of <paramref name="remainingSeconds"/>
    /// (the time left until the next renewal) plus one, so a reminder never comes before it.
    /// </summary>
    public static int HoursDelay(double remainingSeconds) => TimeSpan.FromSeconds(remainingSeconds).Hours + 1;

    /// <summary>Replaces every scheduled reminder with the five of a leave <paramref name="hoursDelay"/> hours ahead.</summary>
    public void LaunchNotificatios(int hoursDelay)
    {
        Notifications.CancelAll();
        var groupA = new List<string>(GroupA);
        var groupB = new List<string>(GroupB);
        Notifications.Randomize(groupA);
        Notifications.Randomize(groupB);
        for (int i = 0; i < GroupAHours.Length; i++)
            Notifications.Add(Localization.GetTranslate(groupA[i]), hoursDelay + GroupAHours[i], (int)Notifications.TimeDelayType.Hours);
        var now = Services.Clock.LocalNow;
        var morning = new DateTimeOffset(now.Date.AddHours(MORNING_HOUR), now.Offset);
        for (int i = 0; i < MorningDays.Length; i++)
            Notifications.Add(Localization.GetTranslate(groupB[i]), morning.AddDays(MorningDays[i]));
    }

    /// <summary>Seconds until the daily missions renew; 0 without a mission list (the reminders then count from the leave).</summary>
    public static double SecondsToNewMissions() =>
        Progression.MissionsList.Instance is { } missions
            ? missions.DailyTime - (Progression.MissionsList.CurrentTime - Progression.MissionsList.LastTimeForDay)
            : 0;

    // The reminders count from the moment the daily missions renew.
    private void Leave() => LaunchNotificatios(HoursDelay(SecondsToNewMissions()));
}
