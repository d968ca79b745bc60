using System.Text.Json;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The game's reminders on the desktop. The reminders scheduled are kept in a file of the data folder
/// (so the ones left when the game quits are there until the next start cancels them); while the game
/// runs, each one that falls due is shown through the desktop's notification service and leaves the
/// file. Without a notification service they are only kept. The world checks for due reminders after
/// each frame; with none due that is one comparison.
/// </summary>
internal sealed class DesktopNotifications : INotificationService, IWorldSystem
{
    public const string FILE_NAME = "reminders.json";

    private readonly IClock _clock;
    private readonly IDesktopNotifier? _notifier;
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _pending = new();
    private DateTimeOffset _nextDue = DateTimeOffset.MaxValue;

    public DesktopNotifications(string file, IClock clock, IDesktopNotifier? notifier)
    {
        File = file;
        _clock = clock;
        _notifier = notifier;
    }

    /// <summary>The file of the reminders still to come.</summary>
    public string File { get; }

    /// <summary>The reminders still to come, in the order they were scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public void Schedule(ScheduledNotification notification)
    {
        if (!_channels.ContainsKey(notification.ChannelId))
        {
            Log.Error($"Reminder \"{notification.Text}\" names channel '{notification.ChannelId}', which was never registered; it is dropped.");
            return;
        }
        _pending.Add(notification);
        if (notification.FireTime < _nextDue)
            _nextDue = notification.FireTime;
        Save();
    }

    public void CancelAll()
    {
        _pending.Clear();
        _nextDue = DateTimeOffset.MaxValue;
        Save();
        _notifier?.CloseAll();
    }

    void IWorldSystem.AfterRender()
    {
        if (_clock.UtcNow < _nextDue)
            return;
        var now = _clock.UtcNow;
        _nextDue = DateTimeOffset.MaxValue;
        for (int i = 0; i < _pending.Count;)
        {
            var reminder = _pending[i];
            if (reminder.FireTime > now)
            {
                if (reminder.FireTime < _nextDue)
                    _nextDue = reminder.FireTime;
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            _notifier?.Show(_channels.TryGetValue(reminder.ChannelId, out var channel) ? channel.Name : reminder.ChannelId, reminder.Title, reminder.Text);
        }
        Save();
    }

    void IWorldSystem.Shutdown() => _notifier?.Dispose();

    /// <summary>Writes the reminders still to come, or removes the file when there are none.</summary>
    private void Save()
    {
        try
        {
            if (_pending.Count == 0)
            {
                if (System.IO.File.Exists(File))
                    System.IO.File.Delete(File);
                return;
            }
            AtomicFile.Write(File, Json());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once(LogLevel.Warning, "reminders-file:" + File, $"The reminders could not be kept in {File}: {e.Message}");
        }
    }

    private byte[] Json()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("reminders");
            foreach (var reminder in _pending)
            {
                writer.WriteStartObject();
                writer.WriteString("channel", reminder.ChannelId);
                writer.WriteString("title", reminder.Title);
                writer.WriteString("text", reminder.Text);
                writer.WriteString("fireTime", reminder.FireTime);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }
}
