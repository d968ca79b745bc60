using System.Diagnostics;
using Lobcar.Autoplay;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>
/// The real game in the window, played by the autoplay bot through its finger, frame by frame at
/// 1/60 s with no frame cap: every frame's time sorted by what the screen shows.
/// </summary>
internal static class GameLoop
{
    /// <summary>What a frame shows, from the bot's phase.</summary>
    public enum Shown
    {
        /// <summary>The level waiting for a throw: aiming, settling, a level coming in.</summary>
        Idle,

        /// <summary>The car in the air and landing, the landing pop-up.</summary>
        Flight,

        /// <summary>The level-completed window.</summary>
        Completed,
    }

    public static Shown Classify(BotPhase phase) => phase switch
    {
        BotPhase.Releasing or BotPhase.WaitingForFlight or BotPhase.Spinning or BotPhase.Landing => Shown.Flight,
        BotPhase.Celebrating or BotPhase.Tapping => Shown.Completed,
        _ => Shown.Idle,
    };

    /// <summary>Plays <paramref name="levels"/> levels from a fresh save; the first <paramref name="warmupFrames"/> frames are not counted.</summary>
    public static (double FirstFrame, Dictionary<Shown, FrameTimes> Times) Run(int levels, int warmupFrames)
    {
        string data = Path.Combine(Path.GetTempPath(), $"lobcar-bench-game-{Environment.ProcessId}");
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        var options = new DesktopOptions { Autoplay = levels, DataDir = data };
        var times = Enum.GetValues<Shown>().ToDictionary(s => s, _ => new FrameTimes());
        double firstFrame = 0;
        using (var host = DesktopHost.Open(options, GameEntry.Build))
        {
            Raylib.SetTargetFPS(0); // measure the work, not the 60 Hz wait
            // The bot plays behind the advertisement's input gate, which holds the finger while an advertisement is up.
            var source = host.World.InputSource;
            var bot = (AutoplayBot)(source is Lobcar.Desktop.Input.AdvertisementInputGate gate ? gate.Inner : source)!;
            for (int frame = 0; !bot.Finished && !host.QuitRequested; frame++)
            {
                var shown = Classify(bot.Phase);
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(1f / 60f);
                if (frame == 0)
                    firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                if (frame >= warmupFrames)
                    times[shown].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        Directory.Delete(data, true);
        return (firstFrame, times);
    }
}
