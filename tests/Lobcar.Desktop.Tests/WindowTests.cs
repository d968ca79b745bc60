/*
 * Opens real windows and checks what they draw, how they take size and pointer changes, and how
 * they end. Most tests open a DesktopHost on a test scene, run a few frames and look either at the
 * world's state or at the pixels of a screenshot. The last two go through Program.Main with
 * command-line arguments and judge the exit code and the file. Each test first asks for a display,
 * and engine statics are reset before and after it.
 */
using System.Numerics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Scenes;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Raylib_cs;
using Camera = Lobcar.Engine.Rendering.Camera;

namespace Lobcar.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-window-").FullName;

    public WindowTests() => EngineStatics.ResetAll();

    /// <summary>
    /// Builds new options at each use, with the data kept under the test's own folder.
    /// </summary>
    private DesktopOptions Options => new() { DataDir = Path.Combine(_dir, "data") };

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Counts quit events, so that a second one would be noticed.
    /// </summary>
    private sealed class QuitCounter : Behaviour
    {
        public int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// Turns a colour of 0 to 1 into bytes. Values outside are clamped first, as light can add up
    /// to more than 1: 1.3 gives 255, 0.5 gives 128.
    /// </summary>
    private static (int R, int G, int B) Bytes(Vector3 c) =>
        ((int)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f));

    [SkippableFact]
    public void TestScene_ShowsTheSkyAtTheTop_TheSunlitBox_AndTheGroundUnderIt()
    {
        Display.Require();
        string shot = Path.Combine(_dir, "scene.png");
        Vector3 expectedTop;
        Vector2 topFace, ground;
        // Everything that needs the world is worked out while the host is open; the picture is
        // read after it has closed.
        using (var host = DesktopHost.Open(Options, h => TestScene.Build(h.World)))
        {
            host.Run(3, shot);
            var world = host.World;
            var camera = Camera.MainOf(world)!;
            var settings = RenderScene.SettingsOf(world);
            var sun = Light.SunOf(world)!;
            // The top face of the box (side 2, on the ground) lit by the sun and the ambient light, then fogged.
            var top = new Vector3(0f, 2f, 0f);
            // The sun's direction is the way its light travels, so it is turned round before it is
            // compared with the upward face. A sun below the horizon gives 0, not negative light.
            float light = MathF.Max(0f, Vector3.Dot(Vector3.UnitY, -sun.Direction)) * sun.Intensity;
            var box = new Vector3(TestScene.BoxColor.R, TestScene.BoxColor.G, TestScene.BoxColor.B);
            var lit = box * (new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B)
                + new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * light);
            // Fog grows with the distance from the camera: a factor of 0 leaves the lit colour, 1
            // gives the fog colour alone.
            float fog = settings.FogFactor(Vector3.Distance(top, camera.Transform.Position));
            expectedTop = Vector3.Lerp(lit, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), fog);
            var p = camera.WorldToScreenPoint(top);
            // Screen points count up from the bottom and picture rows down from the top: at a
            // height of 960, a point at 700 lies in row 260.
            topFace = new Vector2(p.X, world.Screen.Height - p.Y);
            var g = camera.WorldToScreenPoint(new Vector3(0f, 0f, -4f));
            ground = new Vector2(g.X, world.Screen.Height - g.Y);
        }

        using var pixels = new Pixels(shot);
        Assert.Equal((540, 960), (pixels.Width, pixels.Height));
        var sky = pixels[270, 4];
        Assert.True(Pixels.Near(sky, Bytes(new Vector3(TestScene.Sky.R, TestScene.Sky.G, TestScene.Sky.B)), 3), $"sky is {sky}");
        var boxTop = pixels[(int)topFace.X, (int)topFace.Y];
        Assert.True(Pixels.Near(boxTop, Bytes(expectedTop), 10), $"the box's top is {boxTop}, lit it should be {Bytes(expectedTop)}");
        var grass = pixels[(int)ground.X, (int)ground.Y];
        // Only the hue is checked: green must lead red and blue by more than 20, however light or
        // fog change the brightness.
        Assert.True(grass.G > grass.R + 20 && grass.G > grass.B + 20, $"the ground in front of the box is {grass}");
    }

    [SkippableFact]
    public void TextInEveryScript_AndTheInterface_AreDrawnWithTheShippedFonts_AndNoGlyphIsMissing()
    {
        Display.Require();
        var problems = new List<string>();
        // Added before the host opens, so warnings raised while the game is being built are caught
        // too. Messages that mention audio are left out, as this test is about text.
        Log.AddSink((level, message) =>
        {
            if (level >= LogLevel.Warning && !message.Contains("audio", StringComparison.OrdinalIgnoreCase))
                problems.Add(message);
        });
        string shot = Path.Combine(_dir, "text.png");
        using (var host = DesktopHost.Open(Options with { TestScene = true }, GameEntry.Build))
            host.Run(2, shot);

        Assert.Empty(problems);
        using var pixels = new Pixels(shot);
        for (int line = 0; line < TestOverlay.Lines.Length; line++)
        {
            // Each line of text has its own band of rows, searched over the whole width, so a
            // script that fails to draw is reported by its line.
            int top = (int)(TestOverlay.FIRST_LINE_TOP + line * TestOverlay.LINE_STEP);
            int white = 0;
            for (int y = top; y < top + (int)TestOverlay.LINE_SIZE; y++)
            {
                for (int x = 0; x < pixels.Width; x++)
                {
                    var c = pixels[x, y];
                    if (c.R > 235 && c.G > 235 && c.B > 235)
                        white++;
                }
            }
            Assert.True(white > 300, $"line {line} ('{TestOverlay.Lines[line].Text}') has only {white} text pixels");
        }

        // The interface: a bar filled to 60 % from the left (canvas 1080×1920 at half scale, centred).
        int barY = (int)(960 / 2 - TestInterface.BarCentre.Y * 0.5f);
        // Half the width at half scale is a quarter: a bar 800 wide would start at 270 - 200 = 70
        // and be 400 pixels long.
        int barLeft = (int)(270 - TestInterface.BarSize.X * 0.25f);
        int barWidth = (int)(TestInterface.BarSize.X * 0.5f);
        // The samples lie a tenth of the bar to either side of the fill's edge, at 50 % and 70 %.
        var filled = pixels[barLeft + (int)(barWidth * (TestInterface.FILL - 0.1f)), barY];
        var empty = pixels[barLeft + (int)(barWidth * (TestInterface.FILL + 0.1f)), barY];
        Assert.True(filled.R > 180 && filled.G > 140 && filled.B < 90, $"the filled part of the bar is {filled}");
        Assert.True(empty.R < 90 && empty.G < 90 && empty.B < 90, $"the empty part of the bar is {empty}");
        // The label's second line is gold (a colour tag), outlined.
        int gold = 0;
        // Searches the rows from 110 to 41 above the bar's centre line, where the label's second
        // line is drawn.
        for (int y = barY - 110; y < barY - 40; y++)
        {
            for (int x = 100; x < 440; x++)
            {
                var c = pixels[x, y];
                if (c.R > 220 && c.G > 170 && c.G < 230 && c.B < 60)
                    gold++;
            }
        }
        Assert.True(gold > 200, $"only {gold} gold text pixels in the label");
    }

    [SkippableFact]
    public void Resize_ReachesTheScreenAndTheCamera_KeepingTheHorizontalFieldOfView()
    {
        Display.Require();
        using var host = DesktopHost.Open(Options, h => TestScene.Build(h.World));
        host.Run(2);
        var camera = Camera.MainOf(host.World)!;
        // The field of view is the vertical one. The tangent of half of it times width over height
        // stays the same: 0.464 × 540/960 and, after the resize, 0.348 × 768/1024 both give 0.261.
        Assert.Equal(49.77, camera.FieldOfView, 1);

        Raylib.SetWindowSize(768, 1024);
        // The window system may apply the new size some frames later, so up to 60 frames are
        // allowed. If it never comes, the loop ends and the next assertion fails.
        for (int i = 0; i < 60 && host.World.Screen.Width != 768; i++)
            host.RunFrame(1f / 60f);
        Assert.Equal((768, 1024), (host.World.Screen.Width, host.World.Screen.Height));
        Assert.Equal(38.37, camera.FieldOfView, 1);
    }

    [SkippableFact]
    public void Pointer_IsReportedFromTheBottomLeft()
    {
        Display.Require();
        using var host = DesktopHost.Open(Options, h => TestScene.Build(h.World));
        host.Run(1);
        // raylib takes the position from the top left, so 200 down must be reported as 760 up.
        // Moving the mouse alone must not count as a touch.
        Raylib.SetMousePosition(100, 200);
        host.Run(1);
        Assert.Equal(new Vector2(100f, 960f - 200f), host.World.Input.PointerPosition);
        Assert.Equal(0, host.World.Input.TouchCount);
    }

    [SkippableFact]
    public void Quit_RaisesTheQuitEventOnce_AndEndsTheLoop()
    {
        Display.Require();
        QuitCounter? counter = null;
        using (var host = DesktopHost.Open(Options, h => counter = h.World.CreateObject("Saver").AddComponent<QuitCounter>()))
        {
            host.Run(2);
            host.RequestQuit();
            // Asking again must not raise a second quit event.
            host.RequestQuit();
            host.Run(); // returns at once: the loop has ended
            Assert.True(host.QuitRequested);
            Assert.Equal(1, counter!.Quits);
        }
    }

    [SkippableFact]
    public void CommandLineScreenshot_WritesThePictureAndExitsWithZero()
    {
        Display.Require();
        // The folder "sub" doesn't exist yet, so the program has to create it to write the
        // picture.
        string shot = Path.Combine(_dir, "sub", "out.png");
        int code = Program.Main(new[] { "--screenshot", shot, "--frames", "5", "--windowed", "360x640", "--test-scene", "--data-dir", Path.Combine(_dir, "data") });
        Assert.Equal(0, code);
        using var pixels = new Pixels(shot);
        Assert.Equal((360, 640), (pixels.Width, pixels.Height));
    }

    [SkippableFact]
    public void CommandLineScreenshot_AfterTheGameEnded_WritesNothingAndFails()
    {
        Display.Require();
        string shot = Path.Combine(_dir, "late.png");
        // The bot plays its one level in a few hundred frames and closes the window long before frame 5000.
        int code = Program.Main(new[] { "--autoplay", "1", "--screenshot", shot, "--frames", "5000", "--windowed", "270x480", "--data-dir", Path.Combine(_dir, "data") });
        // The exit code has to tell a caller that the requested picture was not taken.
        Assert.Equal(1, code);
        Assert.False(File.Exists(shot));
    }
}
