using System.Numerics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Input;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The real game in a window under a scripted finger, for the tests that open a window by its
/// controls and keep a picture of it (kept in LOBCAR_SCREENSHOTS when that names a folder).
/// </summary>
internal sealed class ScreenSession(DesktopHost host, ScriptedFinger finger, string dir) : IDisposable
{
    public DesktopHost Host { get; } = host;

    /// <summary>Opens the game with its data in <paramref name="dir"/> and closes the first-start story by its control.</summary>
    public static ScreenSession Start(string dir, Localization.Languages? language = null)
    {
        Display.Require();
        var options = new DesktopOptions { DataDir = Path.Combine(dir, "data"), Language = language };
        var host = DesktopHost.Open(options, GameEntry.Build);
        var finger = new ScriptedFinger();
        host.World.InputSource = finger;
        var session = new ScreenSession(host, finger, dir);
        host.Run(40);
        var story = Game.UI.Interface.Instance!.Windows.Story!;
        if (story.IsShown)
            session.Tap(Centre(story.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == "Close").GetComponent<RectTransform>()!));
        host.Run(10);
        return session;
    }

    public static Vector2 Centre(RectTransform rect) => rect.LocalToScreen(rect.Rect.Center);

    public void Tap(Vector2 at)
    {
        finger.Press(at);
        Host.Run(1);
        finger.Release();
        Host.Run(1);
    }

    public void Screenshot(string name)
    {
        string folder = Environment.GetEnvironmentVariable("LOBCAR_SCREENSHOTS") is { Length: > 0 } wanted ? wanted : dir;
        string path = Path.Combine(folder, name);
        Host.RunFrame(1f / 60f, path);
        Assert.True(Host.ScreenshotWritten, $"no picture was written to {path}");
    }

    public void Dispose() => Host.Dispose();
}
