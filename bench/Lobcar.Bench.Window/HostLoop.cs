/*
 * Measures the desktop host's frame loop on the test scene with a given number of boxes and
 * labels. Run opens the host, adds the labels to its world, then drives the frames itself, one
 * RunFrame call at a time with a fixed step of 1/60 s. It hands back the time of the first frame
 * since process start, the times of the frames after warm-up, and the draw figures of the last
 * frame.
 */
using Lobcar.Engine.Assets;
using System.Diagnostics;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Desktop.Scenes;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>The desktop host running the test scene with the same boxes and lines of text.</summary>
internal static class HostLoop
{
    /// <summary>Interface labels in the game's plain font, one per line down the left of the canvas, as the bare loop draws them.</summary>
    private static void AddLabels(World world, int labels)
    {
        var font = Resources.Load<FontAsset>("Fonts/EN_Normal");
        using (world.BeginBuild())
        {
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            for (int i = 0; i < labels; i++)
            {
                var rt = RectTransform.Of(world.CreateObject($"Label {i}", canvas.Transform));
                // Anchor and pivot share the top left corner, so offsets down the canvas are
                // negative: label 0 sits at y -40, label 1 at -84, label 39 at -1756.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
                rt.Pivot = new Vector2(0f, 1f);
                rt.AnchoredPosition = new Vector2(40f, -40f - i * 44f);
                rt.SizeDelta = new Vector2(1000f, 44f);
                var label = rt.SceneObject.AddComponent<Label>();
                label.Font = font;
                // Dividing by the font's own scale evens out the asset: a scale of 2 gives 20, and
                // a font that did not load gives plain 40.
                label.FontSize = 40f / (font?.SizeScale ?? 1f);
                label.HorizontalAlignment = HorizontalAlignment.Left;
                label.WordWrap = false;
                label.Text = BareLoop.LabelText(i);
            }
        }
    }

    public static (double FirstFrame, FrameTimes Times, int Draws, int Instances) Run(int boxes, int labels, int warmup, int frames, string? screenshot)
    {
        using var host = DesktopHost.Open(new DesktopOptions { TestScene = true, DataDir = Path.Combine(Path.GetTempPath(), "lobcar-bench-window") }, h => TestScene.Build(h.World, boxes));
        Raylib.SetTargetFPS(0); // measure the work, not the 60 Hz wait
        AddLabels(host.World, labels);
        var times = new FrameTimes();
        double firstFrame = 0;
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            // Only the last frame gets the screenshot path, and the call lies inside the timed
            // span, so whatever the capture costs counts in that frame's time.
            host.RunFrame(1f / 60f, screenshot != null && frame == warmup + frames - 1 ? screenshot : null);
            // Counted from the start of the process, so runtime start-up, opening the host and
            // building the scene and labels are all in it. A second Run in one process would count
            // the first one too.
            if (frame == 0)
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (frame >= warmup)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var (draws, instances) = host.LastFrameStats;
        return (firstFrame, times, draws, instances);
    }
}
