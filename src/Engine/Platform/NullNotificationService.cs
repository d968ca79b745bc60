/*
 * Services.Notifications returns this shared instance while none is set; channels, reminders and
 * cancellations are dropped, and each call only reports the missing service.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullNotificationService : INotificationService
{
    public static readonly NullNotificationService Instance = new();

    public void RegisterChannel(NotificationChannel channel) => Absent();

    public void Schedule(ScheduledNotification notification) => Absent();

    public void CancelAll() => Absent();

    private static void Absent() => AbsentService.Report("notification", "no reminders are scheduled");
}
