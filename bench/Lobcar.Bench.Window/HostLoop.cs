using System.Diagnostics;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Interface;
using Lobcar.Desktop.Scenes;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>The desktop host running the test scene with the same boxes and lines of text.</summary>
internal static class HostLoop
{
    public static (double FirstFrame, FrameTimes Times, int Draws, int Instances) Run(int boxes, int labels, int warmup, int frames, string? screenshot)
    {
        using var host = DesktopHost.Open(new DesktopOptions { TestScene = true, DataDir = Path.Combine(Path.GetTempPath(), "lobcar-bench-window") }, h => TestScene.Build(h.World, boxes));
        Raylib.SetTargetFPS(0); // measure the work, not the 60 Hz wait
        var style = new TextStyle(BareLoop.FontFile, 20f, Lobcar.Engine.Rendering.Color.White);
        host.DrawInterface = _ =>
        {
            for (int i = 0; i < labels; i++)
                host.Text.Draw(BareLoop.LabelText(i), new System.Numerics.Vector2(20f, 20f + i * 22f), style);
        };
        var times = new FrameTimes();
        double firstFrame = 0;
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f, screenshot != null && frame == warmup + frames - 1 ? screenshot : null);
            if (frame == 0)
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (frame >= warmup)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var (draws, instances) = host.LastFrameStats;
        return (firstFrame, times, draws, instances);
    }
}
