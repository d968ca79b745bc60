using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The freedesktop notification service on the session's D-Bus. Calls go out in order on a task of
/// their own, so the frame never waits for the bus; the first that fails (no bus, no service on it)
/// says once in the log that reminders are not shown, and the rest are dropped.
/// </summary>
internal sealed class DBusNotifier : IDesktopNotifier
{
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string PATH = "/org/freedesktop/Notifications";

    /// <summary>Milliseconds a reminder stays on screen; the service's own choice when -1.</summary>
    private const int EXPIRE_DEFAULT = -1;

    private readonly string _address;
    private readonly MainThreadQueue _log;
    private readonly object _gate = new();
    private readonly List<uint> _shown = [];
    private Task _queue = Task.CompletedTask;
    private DBusConnection? _connection;
    private volatile bool _unavailable;

    /// <param name="address">The bus address.</param>
    /// <param name="log">Where log lines go, so that they are written on the game's thread.</param>
    public DBusNotifier(string address, MainThreadQueue log)
    {
        _address = address;
        _log = log;
        Enqueue(Probe);
    }

    /// <summary>The notifier of the session's bus; null, said once in the log, when the session has no bus.</summary>
    public static DBusNotifier? ForSession(MainThreadQueue log)
    {
        string? address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Once(LogLevel.Info, "desktop-notifications", "This session has no D-Bus session bus: reminders are kept, but none is shown while the game runs.");
            return null;
        }
        return new DBusNotifier(address, log);
    }

    /// <summary>Every call sent so far has had its answer (for tests and the end of a run).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task queue;
        lock (_gate)
            queue = _queue;
        return queue.Wait(timeout);
    }

    public void Show(string appName, string title, string text) => Enqueue(async () =>
    {
        var connection = await Connect();
        uint id = await connection.CallMethodAsync(NotifyMessage(connection, appName, title, text), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
        lock (_shown)
            _shown.Add(id);
    });

    public void CloseAll() => Enqueue(async () =>
    {
        uint[] ids;
        lock (_shown)
        {
            ids = [.. _shown];
            _shown.Clear();
        }
        if (ids.Length == 0)
            return;
        var connection = await Connect();
        foreach (uint id in ids)
            await connection.CallMethodAsync(CloseMessage(connection, id));
    });

    public void Dispose()
    {
        WaitIdle(TimeSpan.FromSeconds(1));
        _connection?.Dispose();
    }

    private async Task Probe()
    {
        var connection = await Connect();
        string name = await connection.CallMethodAsync(ServerInformationMessage(connection), static (m, _) => m.GetBodyReader().ReadString(), null);
        _log.Post(() => Log.Info($"Reminders due while the game runs are shown by the desktop's notification service ({name})."));
    }

    private async Task<DBusConnection> Connect()
    {
        if (_connection != null)
            return _connection;
        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        _connection = connection;
        return connection;
    }

    private void Enqueue(Func<Task> call)
    {
        lock (_gate)
            _queue = _queue.ContinueWith(_ => Run(call), TaskScheduler.Default).Unwrap();
    }

    private async Task Run(Func<Task> call)
    {
        if (_unavailable)
            return;
        try
        {
            await call();
        }
        catch (Exception e)
        {
            _unavailable = true;
            string reason = e.Message;
            _log.Post(() => Log.Once(LogLevel.Info, "desktop-notifications",
                $"No desktop notification service answered on the session bus ({reason}): reminders are kept, but none is shown while the game runs."));
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string appName, string title, string text)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        writer.WriteInt32(EXPIRE_DEFAULT);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private static MessageBuffer ServerInformationMessage(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "GetServerInformation", null, MessageFlags.None);
        return writer.CreateMessage();
    }
}
