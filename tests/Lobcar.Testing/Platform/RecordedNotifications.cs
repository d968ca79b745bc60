using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>The system's notification centre as a test sees it: channels, reminders still scheduled, and everything ever scheduled.</summary>
public sealed class RecordedNotifications : INotificationService
{
    public Dictionary<string, NotificationChannel> Channels { get; } = new();

    /// <summary>Reminders scheduled since the last cancel-all.</summary>
    public List<ScheduledNotification> Scheduled { get; } = new();

    /// <summary>Every reminder scheduled in this run, cancelled or not.</summary>
    public List<ScheduledNotification> History { get; } = new();

    public int CancelAllCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => Channels[channel.Id] = channel;

    public void Schedule(ScheduledNotification notification)
    {
        if (!Channels.ContainsKey(notification.ChannelId))
            throw new InvalidOperationException($"Reminder \"{notification.Text}\" was scheduled on channel '{notification.ChannelId}', which was never registered.");
        Scheduled.Add(notification);
        History.Add(notification);
    }

    public void CancelAll()
    {
        Scheduled.Clear();
        CancelAllCount++;
    }
}
