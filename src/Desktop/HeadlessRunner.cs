using System.Diagnostics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Input;
using Lobcar.Desktop.Platform;
using Lobcar.Autoplay;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;

namespace Lobcar.Desktop;

/// <summary>The same world without a window: no drawing, sound that is only timed, no input (but the autoplay bot's); paced at 60 frames a second.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options)
    {
        using var session = RunSession.Start(options);
        if (session == null)
            return RunSession.EXIT_FAILED;
        // The main scene's templates compile on another thread while the services and the saved game
        // are set up here; they need nothing of each other. Then that thread compiles the level the
        // saved game starts on, once it is open.
        var saveOpened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = Task.Run(() => GameEntry.Prepare(options, saveOpened.Task));
        var audio = new HeadlessAudioBackend();
        AudioOutput.Backend = audio;
        PreferenceStore store;
        int frames = 0;
        int exitCode = 0;
        HeadlessFigures? figures = null;
        var loop = TimeSpan.Zero;
        GameServices.Install(options);
        using (var world = new World { Watched = false })
        {
            SimulatedAdvertisements ads;
            try
            {
                store = GameServices.OpenPreferences(world, options);
                ads = GameServices.InstallOutside(world, options);
            }
            catch (Exception e)
            {
                saveOpened.SetException(e);
                throw;
            }
            saveOpened.SetResult();
            preparing.GetAwaiter().GetResult();
            AutoplayBot? bot = null;
            if (ContentErrors.First == null)
            {
                using (world.BeginBuild())
                    bot = GameEntry.BuildGame(world, options, out _);
            }
            // Without a window nobody sees an advertisement, but the bot can still close one at its place.
            world.InputSource = new AdvertisementInputGate(world.InputSource, ads, world);
            figures = world.GetOrAddSystem(static w => new HeadlessFigures(w));
            const float FRAME = 1f / 60f;
            var clock = Stopwatch.StartNew();
            while (ContentErrors.First == null && !session.Signals.Requested
                && (options.Frames == null || frames < options.Frames) && bot?.Finished != true)
            {
                world.Step(FRAME);
                audio.Advance(FRAME);
                frames++;
                // The bot and a counted run go as fast as the machine allows; otherwise the world keeps real time until a quit signal.
                if (options.Frames == null && bot == null)
                {
                    var due = TimeSpan.FromSeconds(frames * FRAME);
                    var wait = due - clock.Elapsed;
                    if (wait > TimeSpan.Zero)
                        Thread.Sleep(wait);
                }
            }
            if (ContentErrors.First is { } broken)
            {
                if (options.Autoplay != null)
                    AutoplayOption.ReportError(broken);
                exitCode = RunSession.EXIT_FAILED;
            }
            loop = clock.Elapsed;
            world.RaiseApplicationQuit();
        }
        Log.Info($"Headless run ended after {frames} frames.");
        if (figures != null && frames > 0)
            Log.Info(figures.Report(frames, loop));
        AudioOutput.Backend = null;
        return session.Finish(store, exitCode);
    }
}
