using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.UI;

/// <summary>
/// A headless world with one 1080×1920 canvas on a 540×960 screen (half a pixel per canvas unit),
/// and helpers that build interface objects and press on them in canvas units.
/// </summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int screenWidth = 540, int screenHeight = 960)
    {
        Host = new HeadlessHost();
        World.Screen.Width = screenWidth;
        World.Screen.Height = screenHeight;
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public UISystem UI => UISystem.Of(World);

    /// <summary>A rectangle with both anchors at the parent's centre: centre and size in canvas units relative to the parent's centre.</summary>
    public RectTransform Rect(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var o = World.CreateObject(name, (parent ?? Canvas.SceneObject).Transform);
        var rt = RectTransform.Of(o);
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt;
    }

    public Image Image(string name, Vector2 center, Vector2 size, SceneObject? parent = null) =>
        Rect(name, center, size, parent).SceneObject.AddComponent<Image>();

    public Button Button(string name, Vector2 center, Vector2 size, SceneObject? parent = null, List<string>? clicks = null)
    {
        var image = Image(name, center, size, parent);
        var button = image.SceneObject.AddComponent<Button>();
        if (clicks != null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A canvas point (relative to the canvas centre) as a screen pixel.</summary>
    public Vector2 Screen(Vector2 fromCenter) => Canvas.CanvasToScreen(Canvas.ReferenceResolution / 2f + fromCenter);

    /// <summary>The objects hit at a point relative to the canvas centre, top-most first.</summary>
    public string[] HitsAt(Vector2 fromCenter)
    {
        var results = new List<RaycastResult>();
        UI.Raycast(Screen(fromCenter), results);
        return results.Select(r => r.Graphic.Name).ToArray();
    }

    public void Press(Vector2 fromCenter)
    {
        Host.Input.Press(Screen(fromCenter));
        Host.RunFrames(1);
    }

    public void MoveTo(Vector2 fromCenter)
    {
        Host.Input.MoveTo(Screen(fromCenter));
        Host.RunFrames(1);
    }

    public void Release()
    {
        Host.Input.Release();
        Host.RunFrames(1);
    }

    public void Tap(Vector2 fromCenter)
    {
        Press(fromCenter);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
