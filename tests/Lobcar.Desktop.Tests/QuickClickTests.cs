using System.Numerics;
using System.Runtime.InteropServices;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Input;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.UI;
using Raylib_cs;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// A click whose press and release both reach the window between two frames, as touchpads' tap-to-click
/// and fast mice send them: the X server is given the two button events at once (XTEST) while no frame
/// runs, so raylib's state of the button is the same before and after.
/// </summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-click-").FullName;

    public QuickClickTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void AClickBetweenTwoFrames_PressesTheStorysButton_AndThenStartsTheGameOnTheField()
    {
        Display.Require();
        var options = new DesktopOptions { DataDir = Path.Combine(_dir, "data") };
        using var host = DesktopHost.Open(options, GameEntry.Build);
        // Connected while the window holds its own connection: the server does not reset in between.
        using var x = FakeMouse.Open();
        Skip.If(x == null, "The X server has no XTEST extension to click with.");
        host.Run(40); // the aim waits half a second after the level is built
        var windows = Game.UI.Interface.Instance!.Windows;
        Assert.True(windows.Story!.IsShown);

        x.ClickBetweenFrames(host, ControlCentre(windows.Story, "Close"));
        host.Run(3); // raylib reads the window's events at the end of a frame: press, then release
        Assert.False(windows.Story.IsShown);
        Assert.True(windows.Menu!.IsShown);

        int starts = 0;
        Storage.Actions.OnGameStart += () => starts++;
        x.ClickBetweenFrames(host, new Vector2(host.World.Screen.Width * 0.5f, host.World.Screen.Height * 0.15f));
        host.Run(3);
        Assert.Equal(1, starts);
        Assert.False(windows.Menu.IsShown);
    }

    [Fact]
    public void QueuedEdges_ReachTheGameOneAFrame_ThenTheWindowsStateHolds()
    {
        var events = new ButtonEvents();
        // (edges queued before the frame, the window's state at the frame) → the state the game is told.
        var frames = new (bool[] Queued, bool WindowDown, bool Expected)[]
        {
            ([true, false], false, true),   // a tap: the press in this frame…
            ([], false, false),             // …the release in the next
            ([true, false, true, false], false, true), // a double click within one frame
            ([], false, false),
            ([], false, true),
            ([], false, false),
            ([false], false, false),        // a release the game already knows changes nothing
            ([], true, true),               // a press the queue never got: the window's state mends it
            ([], false, false),
        };
        bool held = false;
        for (int i = 0; i < frames.Length; i++)
        {
            foreach (bool down in frames[i].Queued)
                events.Add(down);
            held = RaylibInputSource.NextButtonState(events, held, frames[i].WindowDown);
            Assert.True(held == frames[i].Expected, $"frame {i}: the button should be {(frames[i].Expected ? "down" : "up")}");
        }

        for (int i = 0; i < ButtonEvents.CAPACITY + 5; i++)
            events.Add(i % 2 == 0);
        Assert.True(events.Count <= ButtonEvents.CAPACITY);
        Assert.True(events.TryTake(out bool first) && first, "a full queue drops press and release together, so it still starts with a press");
    }

    [SkippableFact]
    public void TheWindowLibrarysButtonCallback_IsFoundInRaylibsSymbolTable_AndOtherFilesAreRefused()
    {
        string raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(File.Exists(raylib), "raylib's Linux library is not beside the tests.");
        string[] names = ["InitWindow", "glfwSetMouseButtonCallback", "NoSuchFunction"];

        var found = ElfSymbols.Find(raylib, names);

        Assert.NotNull(found);
        Assert.True(found[0] != 0 && found[1] != 0, "both functions are in the table");
        Assert.Equal(0ul, found[2]);
        Assert.Null(ElfSymbols.Find(Path.Combine(AppContext.BaseDirectory, "Lobcar.Desktop.dll"), names)); // no ELF file
        Assert.Null(ElfSymbols.Find(Path.Combine(_dir, "missing.so"), names));
    }

    private static Vector2 ControlCentre(Engine.Scene.Behaviour window, string name)
    {
        var button = window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name);
        var rect = button.GetComponent<RectTransform>()!;
        return rect.LocalToScreen(rect.Rect.Center);
    }

    /// <summary>The X server's test extension: button events as if from the mouse.</summary>
    private sealed class FakeMouse : IDisposable
    {
        private readonly nint _display;

        private FakeMouse(nint display) => _display = display;

        public static FakeMouse? Open()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _))
                return null;
            nint display = 0;
            // A connection can be turned away while the server settles, as the host's display check knows.
            for (int attempt = 0; attempt < 10 && display == 0; attempt++)
            {
                if (attempt > 0)
                    Thread.Sleep(20);
                display = XOpenDisplay(0);
            }
            if (display == 0)
                return null;
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
            return new FakeMouse(display);
        }

        /// <summary>Puts the pointer on <paramref name="at"/> (the game's pixels, origin bottom-left), then presses and releases the left button with no frame in between.</summary>
        public void ClickBetweenFrames(DesktopHost host, Vector2 at)
        {
            Raylib.SetMousePosition((int)at.X, host.World.Screen.Height - (int)at.Y);
            host.Run(1);
            XTestFakeButtonEvent(_display, 1, true, 0);
            XTestFakeButtonEvent(_display, 1, false, 0);
            XSync(_display, false);
            Thread.Sleep(100); // both events are waiting for the window before its next frame
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(nint name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

        [DllImport("libXtst.so.6")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static extern bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
    }
}
