using Lobcar.Engine.Assets;
using System.Diagnostics;
using Lobcar.Desktop.Audio;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Input;
using Lobcar.Desktop.Interface;
using Lobcar.Desktop.Platform;
using Lobcar.Desktop.Rendering;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Raylib_cs;

namespace Lobcar.Desktop;

/// <summary>
/// The game in a desktop window: opens the window, plugs raylib's renderer, audio and mouse into a
/// world and runs the frame loop (the world's own frame order inside <see cref="World.Step"/>).
/// The close button, the system's quit signals and Esc (once no window or panel is left for it to
/// close) quit through the world's quit event; minimising and focus changes raise its pause and
/// focus events; F11 toggles full screen. When content the game needs fails to load
/// (<see cref="ContentErrors"/>), the world stops and the window shows the <see cref="ErrorPanel"/>
/// until the player closes it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string TITLE = "Lobcar";
    public const int MIN_WIDTH = 270;
    public const int MIN_HEIGHT = 480;

    private readonly RaylibRenderer _renderer;
    private readonly InterfaceRenderer _interface;
    private readonly RaylibAudioBackend _audio;
    private bool _minimised;
    private bool _focused = true;
    private bool _quitRaised;
    private bool _disposed;

    private DesktopHost(DesktopOptions options)
    {
        Options = options;
        // raylib crashes when it cannot reach a display instead of failing, so look first.
        if (DisplayCheck.Connect(out var display) is { } noDisplay)
            throw new InvalidOperationException(noDisplay);
        // Opening the window waits on the display and the driver for a tenth of a second or more.
        // Meanwhile, on other threads, the settings are read and the saved game and the outside
        // services set up in the world (in that order, as headless); the main scene's templates are
        // compiled, then those of the level the saved game starts on; the sound device is opened; and
        // the game's types are loaded and the shared meshes built; and the interface's font is
        // rasterised: none of it needs the window.
        string content = Resources.Root;
        World = new World();
        var ui = UISystem.Of(World); // the world's systems keep the order they had with the window first
        PreferenceStore? preferences = null;
        SimulatedAdvertisements? advertisements = null;
        NativeLogs.RouteRaylib();
        var installing = Task.Run(() =>
        {
            GameServices.Install(options);
            preferences = GameServices.OpenPreferences(World, options);
            advertisements = GameServices.InstallOutside(World, options);
        });
        var preparing = Task.Run(() => GameEntry.Prepare(options, installing));
        var sound = Task.Run(() => new RaylibAudioBackend());
        var warming = Task.Run(GameEntry.PrepareCode);
        // Once the settings say the language, the atlases of the interface's font are rasterised.
        var fontFiles = installing.ContinueWith(t => t.IsCompletedSuccessfully && !options.TestScene ? GameEntry.InterfaceFontFiles() : [], TaskScheduler.Default);
        var fonts = fontFiles.ContinueWith(static t => t.IsCompletedSuccessfully ? FontCache.RasteriseAhead(t.Result) : [], TaskScheduler.Default);
        // Then, the font's language read, the translations start (they write the settings), and
        // while the window still opens what the threads made, lasting the run, is collected there.
        int windowOpen = 0;
        var settling = Task.WhenAll(installing, preparing, warming, fontFiles).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && !options.TestScene)
                GameEntry.PrepareWords();
            if (Volatile.Read(ref windowOpen) == 0)
                WarmStart.Settle();
        }, TaskScheduler.Default);
        try
        {
            OpenWindow(options, display, content);
            Volatile.Write(ref windowOpen, 1);
            // The drawing's own start (its shaders) needs the window, not the threads' work.
            _renderer = new RaylibRenderer(content);
            Text = new TextPainter();
        }
        catch
        {
            // The window's failure is the one reported, once the threads are done.
            try
            {
                Task.WaitAll(installing, preparing, sound, warming, fonts, settling);
            }
            catch (AggregateException)
            {
            }
            if (fonts.IsCompletedSuccessfully)
                fonts.Result.ForEach(static f => f.Dispose());
            if (sound.IsCompletedSuccessfully)
                sound.Result.Dispose();
            World.Dispose();
            throw;
        }
        // Whatever went wrong on the threads comes out here; the font first, whose gradient warm-up is drawn while the rest is made.
        installing.GetAwaiter().GetResult();
        Text.Fonts.TakeAhead(fonts.GetAwaiter().GetResult());
        Text.Pictures.WarmUp(fontFiles.IsCompletedSuccessfully ? fontFiles.Result : []);
        preparing.GetAwaiter().GetResult();
        warming.GetAwaiter().GetResult();
        settling.GetAwaiter().GetResult();
        _audio = sound.GetAwaiter().GetResult();
        Preferences = preferences!;
        Advertisements = advertisements!;
        AudioOutput.Backend = _audio;
        var buttons = new ButtonEvents();
        World.InputSource = new RaylibInputSource(MouseButtonHook.Install(buttons) ? buttons : null);
        World.Renderer = _renderer;
        ui.FontBackend = new RaylibFontBackend(Text);
        var gameInterface = _interface = new InterfaceRenderer(Text, _renderer.Textures);
        var advertisement = new AdvertisementOverlay(Advertisements, Text, content);
        _renderer.PrepareInterface = gameInterface.Prepare;
        // The advertisement covers everything the game draws.
        _renderer.Interface = world =>
        {
            gameInterface.Draw(world);
            advertisement.Draw(world);
        };
        UpdateScreen();
    }

    /// <summary>Opens raylib's window with the game's window settings (its messages are routed into the log first).</summary>
    private static void OpenWindow(DesktopOptions options, DisplayCheck.Connection? display, string content)
    {
        // No multisampling: on Mesa's software renderer four samples a pixel raised the frame's median
        // from about 14 ms to 23 ms, past the 16.7 ms budget.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        using (display)
            Raylib.InitWindow(options.Width, options.Height, TITLE);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        WindowIcon.Apply(content);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
    }

    public DesktopOptions Options { get; }

    /// <summary>The speakers: raylib's mixer.</summary>
    internal RaylibAudioBackend Audio => _audio;

    /// <summary>Draws and measures text with the game's fonts.</summary>
    internal TextPainter Text { get; }

    public World World { get; }

    /// <summary>The player's saved settings and progress, in the data folder (--data-dir overrides it).</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>The simulated advertisement network, whose advertisements the window draws over the game.</summary>
    internal SimulatedAdvertisements Advertisements { get; }

    /// <summary>True once a frame's picture was written to the screenshot file.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>True once the frame of the screenshot ran, whether or not its file could be written.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>True once the player asked to quit (Esc, the close button or a quit signal).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The system's quit signals, when the run listens to them: they quit as Esc does.</summary>
    public QuitSignals? Signals { get; set; }

    /// <summary>The content error that stopped the game (shown instead of it), or null while it plays.</summary>
    public ContentError? Halted { get; private set; }

    /// <summary>Instanced draws and mesh instances of the last frame.</summary>
    public (int DrawCalls, int Instances) LastFrameStats => (_renderer.DrawCalls, _renderer.InstancesDrawn);

    /// <summary>Draws the interface after the world each frame.</summary>
    public Action<World>? DrawInterface
    {
        get => _renderer.DrawInterface;
        set => _renderer.DrawInterface = value;
    }

    /// <summary>Opens the window and builds the scene in its world.</summary>
    public static DesktopHost Open(DesktopOptions options, Action<DesktopHost> build)
    {
        var host = new DesktopHost(options);
        try
        {
            // Broken settings stop the game before anything is built from content.
            if (ContentErrors.First == null)
            {
                using (host.World.BeginBuild())
                    build(host);
            }
            // Whoever plays (the mouse or the bot), an advertisement on screen takes the finger.
            host.World.InputSource = new AdvertisementInputGate(host.World.InputSource, host.Advertisements, host.World);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return host;
    }

    /// <summary>
    /// Runs one frame: window events, the world's frame (which draws) and the screen swap.
    /// <paramref name="deltaSeconds"/> null uses the real time of the previous frame.
    /// </summary>
    public void RunFrame(float? deltaSeconds = null, string? screenshotPath = null)
    {
        HandleWindowEvents();
        CheckContent();
        if (QuitRequested)
            return;
        UpdateScreen();
        // A screenshot shows every label's true picture, however long it takes.
        Text.Pictures.SpreadOverFrames = screenshotPath == null;
        Raylib.BeginDrawing();
        if (Halted == null && (!_minimised || screenshotPath != null))
        {
            World.Step(deltaSeconds ?? Raylib.GetFrameTime());
            CheckContent();
        }
        if (Halted != null)
            ErrorPanel.Draw(Halted, World.Screen.Width, World.Screen.Height);
        if (screenshotPath != null)
        {
            ScreenshotTaken = true;
            ScreenshotWritten = ScreenshotFile.Write(screenshotPath);
        }
        Raylib.EndDrawing();
        _audio.Update();
    }

    /// <summary>Runs frames until the player quits, or for <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Run(int? frames = null, string? screenshotPath = null)
    {
        if (frames == null)
        {
            while (!QuitRequested)
                RunFrame();
            return;
        }
        for (int i = 0; i < frames && !QuitRequested; i++)
            RunFrame(1f / 60f, i == frames - 1 ? screenshotPath : null);
    }

    /// <summary>Stops the game at the first content error: the panel replaces it; the autoplay bot reports the error and the run ends.</summary>
    private void CheckContent()
    {
        if (Halted != null || ContentErrors.First is not { } error)
            return;
        Halted = error;
        if (Options.Autoplay != null)
        {
            AutoplayOption.ReportError(error);
            RequestQuit();
        }
    }

    private void HandleWindowEvents()
    {
        if (Raylib.WindowShouldClose() || Signals?.Requested == true)
        {
            RequestQuit();
            return;
        }
        // Esc over an advertisement is the advertisement's; else it closes the open window or panel first, and with none open it quits.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && !CloseTopWindow())
        {
            RequestQuit();
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _audio.SetPaused(minimised);
            World.RaiseApplicationPause(minimised);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            World.RaiseApplicationFocus(focused);
        }
    }

    /// <summary>The back key's close: the advertisement on screen has it, else the game's top-most window or panel with a close control; false when neither is there or the game has stopped.</summary>
    private bool CloseTopWindow() => Halted == null && (Advertisements.Back() || Game.UI.Interface.Instance?.Back() == true);

    /// <summary>Raises the world's quit event once (the game saves there) and ends the loop.</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        if (_quitRaised)
            return;
        _quitRaised = true;
        World.RaiseApplicationQuit();
    }

    private void UpdateScreen()
    {
        World.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        World.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Runs the desktop game as the command line asked; returns the process exit code: 1 without a
    /// window, a data folder or the screenshot asked for, after broken content, or when the last
    /// changes could not be saved.
    /// </summary>
    public static int Run(DesktopOptions options)
    {
        // A picture that cannot be written is known before the window opens.
        if (options.Screenshot != null && ScreenshotFile.CheckTarget(options.Screenshot) is { } problem)
        {
            Log.Error(problem);
            return 1;
        }
        using var session = RunSession.Start(options);
        if (session == null)
            return RunSession.EXIT_FAILED;
        DesktopHost host;
        try
        {
            host = Open(options, GameEntry.Build);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        host.Signals = session.Signals;
        return session.Finish(host.Preferences, RunOpened(host, options));
    }

    /// <summary>The frame loop of <see cref="Run"/> once the window is open; disposes the host and returns the exit code before the save is checked.</summary>
    private static int RunOpened(DesktopHost host, DesktopOptions options)
    {
        using (host)
        {
            host.RunFrame(options.Frames != null ? 1f / 60f : 0f, options.Frames == 1 ? options.Screenshot : null);
            // How long the player waited for the window's first picture: the log says it for bug reports, and the start-up benchmark reads it.
            Log.Info($"First frame {SinceProcessStart():0.000} s after the process started.");
            if (options.Frames is int n)
                host.Run(n - 1, options.Screenshot);
            else
                host.Run();
            host.RequestQuit();
        }
        if (options.Screenshot != null)
        {
            // The game can end before the asked frame (the autoplay bot finished): say so, write nothing.
            if (!host.ScreenshotWritten)
            {
                if (host.ScreenshotTaken)
                    return 1; // the reason is logged
                Log.Error($"The game ended before frame {options.Frames ?? 1}: no screenshot was written to {Path.GetFullPath(options.Screenshot)}.");
                return 1;
            }
            Log.Info($"Screenshot written to {Path.GetFullPath(options.Screenshot)}.");
        }
        return host.Halted != null ? RunSession.EXIT_FAILED : 0;
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        World.Dispose();
        if (ReferenceEquals(AudioOutput.Backend, _audio))
            AudioOutput.Backend = null;
        _audio.Dispose();
        _renderer.Dispose();
        _interface.Dispose();
        Text.Dispose();
        Raylib.CloseWindow();
    }
}
