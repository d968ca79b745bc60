using System.Diagnostics;
using System.Text.Json;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Testing.Platform;
using Tmds.DBus.Protocol;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The desktop's reminders: kept in the data folder, shown through the notification service when due
/// while the game runs, cancelled at the next start; and the freedesktop service reached over a
/// private session bus with a stand-in notification server on it.
/// </summary>
public sealed class DesktopNotificationsTests : IDisposable
{
    /// <summary>
    /// A reminder carries just the channel's id, while the notifier is given the channel's name;
    /// the service can map one to the other because the tests register the channel before they
    /// schedule.
    /// </summary>
    private static readonly NotificationChannel Channel = new("com.lobcar.game", "Default Channel", "Generic notifications", NotificationImportance.High);

    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-reminders-").FullName;
    /// <summary>
    /// Time moves only through AdvanceSeconds, so a reminder falls due exactly when a test says so.
    /// </summary>
    private readonly FakeClock _clock = new() { AdvancesWithFrames = false };

    public DesktopNotificationsTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the file calls here are
    /// written with their full name.
    /// </summary>
    private string File => Path.Combine(_dir, DesktopNotifications.FILE_NAME);

    /// <summary>
    /// The due time is counted from the fake clock's present moment, not from the machine's.
    /// </summary>
    private ScheduledNotification Reminder(string text, double hours) =>
        new(Channel.Id, "Lobcar", text, "small", "large", _clock.LocalNow.AddHours(hours));

    [Fact]
    public void Reminders_AreKeptInTheDataFolder_ShownWhenDue_AndCancelledAtTheNextStart()
    {
        var notifier = new RecordingNotifier();
        var service = new DesktopNotifications(File, _clock, notifier);
        IWorldSystem frame = service;
        service.RegisterChannel(Channel);
        service.Schedule(Reminder("later", 97));
        service.Schedule(Reminder("sooner", 25));

        // The file keeps the order of scheduling, not of due times: the 97-hour reminder stays
        // ahead of the 25-hour one.
        Assert.Equal(["later", "sooner"], Texts(File));
        frame.AfterRender();
        Assert.Empty(notifier.Shown);

        // Lands exactly on the due time of "sooner", so a reminder must count as due at that
        // instant and not just after it; "later" still has 72 hours to go.
        _clock.AdvanceSeconds(25 * 3600);
        frame.AfterRender();
        Assert.Equal([("Default Channel", "Lobcar", "sooner")], notifier.Shown);
        Assert.Equal(["later"], Texts(File));

        // The game quits with "later" still to come; the next start cancels it.
        var next = new DesktopNotifications(File, _clock, notifier);
        next.RegisterChannel(Channel);
        next.CancelAll();
        // With no reminder left the file itself must be gone, not merely hold an empty list.
        Assert.False(System.IO.File.Exists(File));
        Assert.Equal(1, notifier.Closes);
        // The clock now stands at 125 hours, past the 97 of "later"; the count of shown reminders
        // staying at one proves the cancelling held.
        _clock.AdvanceSeconds(100 * 3600);
        ((IWorldSystem)next).AfterRender();
        Assert.Single(notifier.Shown);
    }

    [Fact]
    public void WithoutANotificationService_RemindersAreStillKept_AndNothingBreaks()
    {
        var service = new DesktopNotifications(File, _clock, null);
        service.RegisterChannel(Channel);
        service.Schedule(Reminder("kept", 1));
        // Two hours pass for a reminder due after one. It must leave both the pending list and the
        // file although there is nothing to show it with.
        _clock.AdvanceSeconds(7200);
        ((IWorldSystem)service).AfterRender();
        Assert.Empty(service.Pending);
        Assert.False(System.IO.File.Exists(File));
    }

    [SkippableFact]
    public async Task DBusNotifier_ShowsAndClosesThroughTheFreedesktopInterface()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.IO.File.Exists("/usr/bin/dbus-daemon"), "No dbus-daemon to run a private session bus.");
        using var bus = PrivateBus.Start();
        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync();
        var notifications = new StandInNotificationServer();
        server.AddMethodHandler(notifications);
        // The name is claimed after the handler is added, so that a call sent to the name finds
        // something to answer it.
        await server.RequestNameAsync(DBusNotifier.SERVICE);

        var world = new World();
        // The inner block disposes the notifier before the world whose main thread it was given.
        using (var notifier = new DBusNotifier(bus.Address, world.MainThread))
        {
            notifier.Show("Default Channel", "Lobcar", "Your car is ready for its next big jump!");
            notifier.CloseAll();
            // Waited for off the test's thread: the stand-in server answers on it.
            Assert.True(await Task.Run(() => notifier.WaitIdle(TimeSpan.FromSeconds(10))));
        }
        world.Dispose();

        Assert.Equal([("Default Channel", "Lobcar", "Your car is ready for its next big jump!")], notifications.Shown);
        Assert.Equal([1u], notifications.Closed);
    }

    [SkippableFact]
    public void DBusNotifier_WithNoServiceOnTheBus_SaysSoOnce()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.IO.File.Exists("/usr/bin/dbus-daemon"), "No dbus-daemon to run a private session bus.");
        using var bus = PrivateBus.Start();
        var lines = new List<string>();
        // Kept in a variable so that the very same delegate can be handed to RemoveSink.
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        try
        {
            var world = new World();
            using (var notifier = new DBusNotifier(bus.Address, world.MainThread))
            {
                notifier.Show("Default Channel", "Lobcar", "one");
                notifier.Show("Default Channel", "Lobcar", "two");
                Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(10)));
            }
            // One frame runs after the notifier is idle, so a message it passed to the world's
            // main thread can reach the sink before the lines are counted.
            world.Step(0f);
            world.Dispose();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // Two reminders went unanswered, yet one line is expected.
        Assert.Single(lines, l => l.Contains("No desktop notification service answered", StringComparison.Ordinal));
    }

    private static string[] Texts(string file)
    {
        using var json = JsonDocument.Parse(System.IO.File.ReadAllBytes(file));
        return json.RootElement.GetProperty("reminders").EnumerateArray().Select(r => r.GetProperty("text").GetString()!).ToArray();
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<(string App, string Title, string Text)> Shown { get; } = new();

        public int Closes { get; private set; }

        public void Show(string appName, string title, string text) => Shown.Add((appName, title, text));

        public void CloseAll() => Closes++;

        public void Dispose()
        {
        }
    }

    /// <summary>A session bus of the test's own, ended with the test.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;

        private PrivateBus(Process daemon, string address)
        {
            _daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
            // Without forking, the started process is the daemon itself, so killing it ends the
            // bus. The printed address arrives on the redirected output.
            foreach (string argument in new[] { "--session", "--nofork", "--print-address" })
                info.ArgumentList.Add(argument);
            var daemon = Process.Start(info)!;
            // Blocks until the daemon has printed its address, which also means the bus can be
            // connected to; null means the output closed first.
            string address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address.");
            return new PrivateBus(daemon, address.Trim());
        }

        public void Dispose()
        {
            _daemon.Kill();
            _daemon.WaitForExit();
            _daemon.Dispose();
        }
    }

    /// <summary>Answers Notify, CloseNotification and GetServerInformation as a desktop's notification server does.</summary>
    private sealed class StandInNotificationServer : IPathMethodHandler
    {
        /// <summary>
        /// Incremented before use, so the first notification gets id 1; the protocol does not allow
        /// 0 as an id.
        /// </summary>
        private uint _lastId;

        public List<(string App, string Title, string Text)> Shown { get; } = new();

        public List<uint> Closed { get; } = new();

        public string Path => DBusNotifier.PATH;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // The reader moves forward through the message body, so the arguments must be read in
            // the order of the method's signature, including those that are not needed.
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    string app = reader.ReadString();
                    // The id to replace and the icon are read just to get to the title and text;
                    // the actions, hints and timeout after them are left unread.
                    reader.ReadUInt32();
                    reader.ReadString();
                    string title = reader.ReadString();
                    string text = reader.ReadString();
                    lock (Shown)
                        Shown.Add((app, title, text));
                    // The signature "u" announces one unsigned 32-bit number, the new
                    // notification's id, which the caller needs to close it later.
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(++_lastId);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    lock (Closed)
                        Closed.Add(reader.ReadUInt32());
                    // A null signature makes an empty reply: the caller still learns that the call
                    // was handled.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "GetServerInformation":
                {
                    // Four strings, in the protocol's order: name, vendor, version and the
                    // specification version supported.
                    using var writer = context.CreateReplyWriter("ssss");
                    foreach (string part in new[] { "stand-in", "lobcar tests", "1.0", "1.2" })
                        writer.WriteString(part);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    // An error reply lets the caller fail at once instead of waiting for an
                    // answer.
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
