namespace Lobcar.Engine.Platform;

/// <summary>The system's local notifications: reminders scheduled for later that outlive the game.</summary>
public interface INotificationService
{
    /// <summary>Creates or updates a channel; registering the same id again replaces it.</summary>
    void RegisterChannel(NotificationChannel channel);

    void Schedule(ScheduledNotification notification);

    /// <summary>Cancels every scheduled reminder of the game and removes the ones already shown.</summary>
    void CancelAll();
}
