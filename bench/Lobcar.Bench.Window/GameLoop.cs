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

        /// <summary>The throw and the car in the air: the launch with its crew pinned, the spin.</summary>
        Flight,

        /// <summary>The car down and settling, the landing pop-ups.</summary>
        Landing,

        /// <summary>The level-completed window.</summary>
        Completed,
    }

    public static Shown Classify(BotPhase phase) => phase switch
    {
        BotPhase.Releasing or BotPhase.WaitingForFlight or BotPhase.Spinning => Shown.Flight,
        BotPhase.Landing => Shown.Landing,
        BotPhase.Celebrating or BotPhase.Tapping => Shown.Completed,
        _ => Shown.Idle,
    };

    /// <summary>A frame that happens once a level and does more than the frames around it.</summary>
    public enum OneOff
    {
        /// <summary>The frame the level-completed window opens in.</summary>
        Opening,

        /// <summary>
        /// The frame the next level loads in: the tap on the completed window's control, at whose end
        /// the old level makes way for the new one.
        /// </summary>
        Load,

        /// <summary>The frame after it, which draws the new level (and the menu) for the first time.</summary>
        Next,

        /// <summary>For scale, a frame of the same screen half a second later (the new level with the menu, waiting).</summary>
        Settled,
    }

    /// <summary>Frames from the load to <see cref="OneOff.Settled"/>.</summary>
    private const int SETTLED_AFTER = 30;

    /// <summary>
    /// Plays <paramref name="levels"/> levels from a fresh save; the first <paramref name="warmupFrames"/>
    /// frames are not counted. Frame times come by level played (from 0) and what they showed;
    /// <paramref name="afterFrame"/> sees each frame once drawn, with its level, what it showed and how
    /// many frames of that level showed it before. <paramref name="oneOffs"/>, when given, gets the
    /// time of each level's one-off frames (counted with the others as well), and <paramref name="phases"/>,
    /// when given, their times by phase (<see cref="FramePhases"/>; <paramref name="finish"/> waits for
    /// the driver at each phase).
    /// </summary>
    public static (double FirstFrame, Dictionary<(int Level, Shown Shown), FrameTimes> Times) Run(int levels, int warmupFrames,
        Action<DesktopHost, int, Shown, int>? afterFrame = null, Dictionary<(int Level, OneOff What), double>? oneOffs = null,
        Dictionary<(int Level, OneOff What), double[]>? phases = null, bool finish = false)
    {
        string data = Path.Combine(Path.GetTempPath(), $"lobcar-bench-game-{Environment.ProcessId}");
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        var options = new DesktopOptions { Autoplay = levels, DataDir = data };
        var times = new Dictionary<(int, Shown), FrameTimes>();
        var seen = new Dictionary<(int, Shown), int>();
        double firstFrame = 0;
        using (var host = DesktopHost.Open(options, GameEntry.Build))
        {
            Raylib.SetTargetFPS(0); // measure the work, not the 60 Hz wait
            var input = host.World.InputSource;
            var bot = (input is Desktop.Input.AdvertisementInputGate gate ? gate.Inner : input) as AutoplayBot
                ?? throw new InvalidOperationException("The bot is not the world's finger.");
            bool wasOpen = false;
            object? location = null;
            int loadedAt = -1;
            var timer = phases != null ? new FramePhases(host, finish) : null;
            for (int frame = 0; !bot.Finished && !host.QuitRequested; frame++)
            {
                var key = (bot.Reports.Count, Classify(bot.Phase));
                timer?.Begin();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(1f / 60f);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var row = timer?.End();
                bool open = Game.UI.Interface.Instance?.Windows.Completed?.IsShown == true;
                var now = Game.Levels.MapController.Instance?.CurrentLocation;
                if (oneOffs != null && frame >= warmupFrames)
                {
                    OneOff? what = null;
                    if (open && !wasOpen)
                        what = OneOff.Opening;
                    if (loadedAt >= 0 && loadedAt == frame - 1)
                        what = OneOff.Next;
                    if (loadedAt >= 0 && loadedAt == frame - SETTLED_AFTER)
                        what = OneOff.Settled;
                    if (location != null && now != null && !ReferenceEquals(now, location))
                    {
                        what = OneOff.Load;
                        loadedAt = frame;
                    }
                    if (what is { } w)
                    {
                        oneOffs[(key.Item1, w)] = ms;
                        if (phases != null && row != null)
                            phases[(key.Item1, w)] = row;
                    }
                }
                wasOpen = open;
                location = now ?? location;
                if (frame == 0)
                    firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                seen.TryGetValue(key, out int before);
                seen[key] = before + 1;
                afterFrame?.Invoke(host, key.Item1, key.Item2, before);
                if (frame < warmupFrames)
                    continue;
                if (!times.TryGetValue(key, out var t))
                    times[key] = t = new FrameTimes();
                t.Add(ms);
            }
        }
        Directory.Delete(data, true);
        return (firstFrame, times);
    }
}
