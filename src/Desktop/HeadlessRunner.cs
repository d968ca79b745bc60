using System.Diagnostics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Autoplay;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;

namespace Lobcar.Desktop;

/// <summary>The same world without a window: no drawing, a recorder for sound, no input (but the autoplay bot's); paced at 60 frames a second.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options)
    {
        var audio = new RecordingAudioBackend();
        AudioOutput.Backend = audio;
        GameServices.Install(options);
        using var world = new World();
        GameServices.OpenPreferences(world, options);
        AutoplayBot? bot;
        using (world.BeginBuild())
            bot = GameEntry.BuildGame(world, options, out _);
        bool stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        const float FRAME = 1f / 60f;
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!stop && (options.Frames == null || frames < options.Frames) && bot?.Finished != true)
        {
            world.Step(FRAME);
            audio.Advance(FRAME);
            frames++;
            // The bot and a counted run go as fast as the machine allows; otherwise the world keeps real time until Ctrl+C.
            if (options.Frames == null && bot == null)
            {
                var due = TimeSpan.FromSeconds(frames * FRAME);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                    Thread.Sleep(wait);
            }
        }
        world.RaiseApplicationQuit();
        Log.Info($"Headless run ended after {frames} frames.");
        AudioOutput.Backend = null;
        return 0;
    }
}
