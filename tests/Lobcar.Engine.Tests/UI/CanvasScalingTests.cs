using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class CanvasScalingTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)] // exactly the reference
    [InlineData(540, 960, 0.5f, 0f, 0f)] // same shape, smaller
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // landscape: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)] // taller phone: bars above and below
    [InlineData(1000, 1000, 0.5208333f, 218.75f, 0f)] // square window
    public void Canvas_IsLetterboxed_NeverStretched(int width, int height, float scale, float left, float bottom)
    {
        using var ui = new UIFixture(width, height);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var r = ui.Canvas.ScreenRect;
        Assert.Equal(left, r.X, 2);
        Assert.Equal(bottom, r.Y, 2);
        Assert.Equal(1080f / 1920f, r.Width / r.Height, 4);
        Assert.True(r.XMax <= width + 0.01f && r.YMax <= height + 0.01f);

        // Screen ↔ canvas round trip, and the canvas centre at the screen centre.
        Assert.Equal(new Vector2(width / 2f, height / 2f), ui.Canvas.CanvasToScreen(new Vector2(540, 960)));
        var p = new Vector2(123, 456);
        var back = ui.Canvas.ScreenToCanvas(ui.Canvas.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void ButtonStaysUnderThePointer_WhenTheWindowChangesShape()
    {
        using var ui = new UIFixture(1920, 1080);
        var clicks = new List<string>();
        ui.Button("Corner", new Vector2(-440, 860), new Vector2(200, 200), clicks: clicks);
        ui.Tap(new Vector2(-440, 860));
        // A press in the bar left of the canvas hits nothing.
        ui.Host.Input.Press(new Vector2(10, 540));
        ui.Host.RunFrames(1);
        ui.Release();
        Assert.Equal(new[] { "Corner" }, clicks);
        Assert.False(ui.UI.IsPointOverUI(new Vector2(10, 1070)));
    }

    [Theory]
    [InlineData(1280, 1024)] // landscape, full screen
    [InlineData(800, 600)]
    [InlineData(1080, 2400)] // taller phone
    [InlineData(540, 960)] // the reference's shape: no change
    public void ExpandedCanvas_FillsTheWindow_KeepsTheMiddleCentred_AndEdgesAtTheEdges(int width, int height)
    {
        using var ui = new UIFixture(width, height);
        ui.Canvas.ExpandToScreen = true;
        float scale = Canvas.ComputeScale(width, height, Canvas.DEFAULT_REFERENCE_RESOLUTION);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var r = ui.Canvas.ScreenRect;
        Assert.Equal(0f, r.X, 2);
        Assert.Equal(0f, r.Y, 2);
        Assert.Equal((float)width, r.Width, 1);
        Assert.Equal((float)height, r.Height, 1);

        // A dimmed backdrop stretched over the canvas covers the whole window and takes every press.
        var backdrop = ui.Image("Backdrop", Vector2.Zero, Vector2.Zero);
        backdrop.RectTransform.Stretch();
        var card = ui.Image("Card", Vector2.Zero, new Vector2(800, 600));
        Assert.True(ui.UI.IsPointOverUI(new Vector2(2, 2)));
        Assert.True(ui.UI.IsPointOverUI(new Vector2(width - 2, height - 2)));
        // What is anchored to the middle is at the window's middle, at the canvas's scale.
        var c = card.RectTransform.LocalToScreen(card.RectTransform.Rect.Center);
        Assert.Equal(width / 2f, c.X, 1);
        Assert.Equal(height / 2f, c.Y, 1);
        Assert.Equal(800f * scale, card.RectTransform.Size.X * scale, 1);
        // A corner control sits in the window's corner.
        var corner = ui.Rect("Corner", Vector2.Zero, new Vector2(100, 100));
        corner.AnchorMin = corner.AnchorMax = new Vector2(0f, 1f);
        corner.AnchoredPosition = new Vector2(50f, -50f);
        var at = corner.LocalToScreen(corner.Rect.Center);
        Assert.Equal(50f * scale, at.X, 1);
        Assert.Equal(height - 50f * scale, at.Y, 1);
    }

    [Fact]
    public void EmptyScreen_GivesScaleZero_AndHitsNothing()
    {
        using var ui = new UIFixture(0, 0);
        ui.Image("Full", Vector2.Zero, new Vector2(1080, 1920));
        Assert.Equal(0f, ui.Canvas.ScaleFactor);
        Assert.False(ui.UI.IsPointOverUI(Vector2.Zero));
    }
}
