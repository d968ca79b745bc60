using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;

namespace Lobcar.Game.Presentation;

/// <summary>
/// The game's reminders through the system's notification service: one channel named after the
/// package, and reminders titled with the product name that fire at a local time.
/// </summary>
public static class Notifications
{
    public const string CHANNEL_NAME = "Default Channel";
    public const string CHANNEL_DESCRIPTION = "Generic notifications";
    public const string SMALL_ICON = "small";
    public const string LARGE_ICON = "large";

    /// <summary>Units of a reminder's delay, each a number of seconds.</summary>
    public enum TimeDelayType
    {
        Seconds = 1,
        Minuts = 60,
        Hours = 3600,
        Days = 86400,
        Weeks = 604800,
    }

    private static string ChannelId => Services.Settings.Application.PackageId;

    /// <summary>Registers the reminders' channel.</summary>
    public static void Launch()
    {
        Log.Info("Launch notifications");
        Services.Notifications.RegisterChannel(new NotificationChannel(ChannelId, CHANNEL_NAME, CHANNEL_DESCRIPTION, NotificationImportance.High));
    }

    /// <summary>Schedules <paramref name="message"/> <paramref name="delay"/> × <paramref name="timeType"/> seconds from now.</summary>
    public static void Add(string message, int delay, int timeType)
    {
        long seconds = (long)delay * timeType;
        Log.Info($"Add notification: {message} | {seconds}sec");
        Send(message, Services.Clock.LocalNow.AddSeconds(seconds));
    }

    /// <summary>Schedules <paramref name="message"/> at a local date and time.</summary>
    public static void Add(string message, DateTimeOffset date)
    {
        Log.Info($"Add notification: {message} | {date:yyyy-MM-dd HH:mm:ss}");
        Send(message, date);
    }

    /// <summary>Cancels every scheduled and shown reminder of the game.</summary>
    public static void CancelAll()
    {
        Log.Info("Cancel notifications");
        Services.Notifications.CancelAll();
    }

    /// <summary>Shuffles <paramref name="list"/> in place, every order equally likely.</summary>
    public static void Randomize<T>(IList<T> list, Random? random = null)
    {
        random ??= new Random();
        for (int n = list.Count; n > 1; n--)
        {
            int i = random.Next(n);
            (list[i], list[n - 1]) = (list[n - 1], list[i]);
        }
    }

    private static void Send(string message, DateTimeOffset fireTime) =>
        Services.Notifications.Schedule(new ScheduledNotification(ChannelId, Services.Settings.Application.ProductName, message,
            SMALL_ICON, LARGE_ICON, fireTime));
}
