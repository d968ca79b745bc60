/*
 * Sends synthetic Escape key events through the X test extension and checks what the running game
 * closes in response. Each test body runs inside OnDisplay, which opens a separate X connection
 * for the key events, and opens a DesktopHost of its own that it steps forward with host.Run.
 * PressEscape runs frames after both the press and the release, so the assertions that follow see
 * the game's reaction. The game is reached through statics such as Interface.Instance and
 * AdManager.Instance, so they are reset before and after each test.
 */
using System.Runtime.InteropServices;
using System.Diagnostics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Game.Advertising;
using Lobcar.Engine.Diagnostics;
using Lobcar.Game.UI;

namespace Lobcar.Desktop.Tests;

/// <summary>Esc in the window: it closes the open window or panel first, and quits only when none is left.</summary>
public sealed class EscapeKeyTests : IDisposable
{
    /// <summary>
    /// An X keysym, not a keycode: PressEscape has to translate it, because keycodes depend on the
    /// server's keyboard map.
    /// </summary>
    private const ulong XK_ESCAPE = 0xff1b;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty folder and
    /// therefore no save.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-escape-").FullName;

    public EscapeKeyTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void Esc_ClosesTheStory_ThenTheSettingsPanel_ThenQuits()
    {
        OnDisplay(display =>
        {
            var options = new DesktopOptions { DataDir = Path.Combine(_dir, "data") };
            using var host = DesktopHost.Open(options, GameEntry.Build);
            // The story window needs some frames to appear, and the first press must not come
            // before it.
            host.Run(40);
            var windows = Game.UI.Interface.Instance!.Windows;
            Assert.True(windows.Story!.IsShown);

            PressEscape(display, host);
            Assert.False(windows.Story.IsShown);
            Assert.False(host.QuitRequested);

            SettingsButton.Instance!.Show();
            host.Run(30);
            PressEscape(display, host);
            Assert.False(SettingsButton.Instance.Opened);
            Assert.False(host.QuitRequested);

            // With the story and the panel both closed, the third press has nothing left to close
            // and becomes a quit request.
            PressEscape(display, host);
            Assert.True(host.QuitRequested);
        });
    }

    [SkippableFact]
    public void Esc_OverAnAdvertisement_WaitsForItsReward_ThenClosesOnlyTheAdvertisement()
    {
        OnDisplay(display =>
        {
            // Started before the game opens, so both time limits count from here: if the reward is
            // ready after 15 s, the loop below has 25 of its 40 s left.
            var clock = Stopwatch.StartNew();
            using var host = OpenWithRewardReady(clock);
            var story = Game.UI.Interface.Instance!.Windows.Story!;
            Assert.True(story.IsShown);
            // Counters rather than flags, so that a callback raised twice fails the test too.
            int earned = 0, closed = 0;
            AdManager.Instance!.ShowRewardedVideo(AdManager.SKIN_FROM_ZONE_PLACE, () => earned++, () => closed++);
            host.Run(3);
            Assert.NotNull(host.Advertisements.Showing);

            // Before the reward the advertisement has no close control, and Esc does nothing at all.
            PressEscape(display, host);
            Assert.NotNull(host.Advertisements.Showing);
            Assert.True(story.IsShown);
            Assert.False(host.QuitRequested);

            // Ends when the reward is earned, when the advertisement is gone or when time runs
            // out; in the last case Esc still does nothing and the Assert.Null below fails.
            while (host.Advertisements.Showing is { Earned: false } && clock.Elapsed < TimeSpan.FromSeconds(40))
                host.Run(10);
            PressEscape(display, host);
            Assert.Null(host.Advertisements.Showing);
            Assert.Equal((1, 1), (earned, closed));
            Assert.True(story.IsShown, "the window under the advertisement stays open");
            Assert.False(host.QuitRequested);
        });
    }

    [SkippableFact]
    public void Esc_OnTheStoppedGamesPanel_Quits_EvenOverAnAdvertisement()
    {
        OnDisplay(display =>
        {
            var clock = Stopwatch.StartNew();
            using var host = OpenWithRewardReady(clock);
            AdManager.Instance!.ShowRewardedVideo(AdManager.SKIN_FROM_ZONE_PLACE, null);
            host.Run(3);
            // A reported content error halts the game, which the host shows in Halted some frames
            // later.
            ContentErrors.Report("Levels/0/Level_0_1", "The level Levels/0/Level_0_1 could not be loaded.");
            host.Run(3);
            Assert.NotNull(host.Halted);

            // The panel says Esc quits, and the advertisement it covers does not take the key.
            PressEscape(display, host);
            Assert.True(host.QuitRequested);
        });
    }

    /// <summary>Runs <paramref name="test"/> with the X display it presses keys on, skipping where keys cannot be pressed.</summary>
    private static void OnDisplay(Action<nint> test)
    {
        Display.Require();
        // Loading the library here turns its absence into a skip; otherwise the first key press
        // would throw DllNotFoundException.
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libXtst.so.6", out _), "No X test extension to press keys with.");
        // A null name makes Xlib use the DISPLAY variable.
        nint display = XOpenDisplay(0);
        Skip.If(display == 0, "The X display could not be opened.");
        try
        {
            test(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The game in its window from a fresh save, run until a rewarded advertisement can be shown.</summary>
    private DesktopHost OpenWithRewardReady(Stopwatch clock)
    {
        // The caller owns the host and disposes it. It is returned even when 20 s pass without a
        // reward, leaving the caller's assertions to fail.
        var host = DesktopHost.Open(new DesktopOptions { DataDir = Path.Combine(_dir, "data") }, GameEntry.Build);
        while (!AdManager.IsRewardReady && clock.Elapsed < TimeSpan.FromSeconds(20))
            host.Run(10);
        return host;
    }

    private static void PressEscape(nint display, DesktopHost host)
    {
        uint key = XKeysymToKeycode(display, XK_ESCAPE);
        XTestFakeKeyEvent(display, key, true, 0);
        // XSync flushes the request and waits until the server has handled it, so the event exists
        // before the next frames run. Passing false keeps queued events.
        XSync(display, false);
        host.Run(3);
        // Without the release the key would stay down on the server, and a later press would not
        // count as a new one.
        XTestFakeKeyEvent(display, key, false, 0);
        XSync(display, false);
        host.Run(3);
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    /// <summary>
    /// The delay is a C unsigned long, hence nuint; zero sends the event at once.
    /// </summary>
    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
