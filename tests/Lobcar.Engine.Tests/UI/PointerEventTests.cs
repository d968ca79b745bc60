/*
 * Drives a simulated pointer over buttons and checks which clicks, states and tints come out. Each
 * test builds a UIFixture, places buttons around the canvas centre, then presses, moves and
 * releases through the fixture or straight through the host's input. Buttons made with a clicks
 * list add their name to it when clicked, so the list records both which control fired and in what
 * order. The list is not cleared within a test, so an unchanged list after a gesture means that
 * nothing was clicked.
 */
using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Positions are offsets from the canvas centre. At 300 wide, A covers x -350 to -50 and B
    /// covers 50 to 350, so they never overlap and a slide from one to the other really changes the
    /// control.
    /// </summary>
    private static readonly Vector2 A = new(-200f, 0f);
    private static readonly Vector2 B = new(200f, 0f);
    private static readonly Vector2 SIZE = new(300f, 150f);

    // A world nobody watches (a headless run) looks for what is under the pointer only as it is
    // pressed or released; the clicks must come out the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Click_NeedsPressAndReleaseOnTheSameControl(bool watched)
    {
        using var ui = new UIFixture();
        ui.World.Watched = watched;
        var clicks = new List<string>();
        ui.Button("A", A, SIZE, clicks: clicks);
        ui.Button("B", B, SIZE, clicks: clicks);

        ui.Tap(A);
        Assert.Equal(new[] { "A" }, clicks);

        // Press on A, slide to B and release: neither is clicked.
        ui.Press(A);
        ui.MoveTo(B);
        ui.Release();
        Assert.Equal(new[] { "A" }, clicks);

        // Slide off and back on again before releasing still clicks.
        ui.Press(B);
        // The buttons reach only 75 above the centre, so y 600 is empty space.
        ui.MoveTo(new Vector2(0f, 600f));
        ui.MoveTo(B);
        ui.Release();
        Assert.Equal(new[] { "A", "B" }, clicks);

        // A release on a control pressed elsewhere (empty space) does not click it.
        ui.Press(new Vector2(0f, 600f));
        ui.MoveTo(A);
        ui.Release();
        Assert.Equal(new[] { "A", "B" }, clicks);
    }

    [Fact]
    public void Click_OnAChildGraphic_ReachesTheButtonAbove()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var button = ui.Button("Play", A, SIZE, clicks: clicks);
        var label = ui.Rect("Caption", Vector2.Zero, new Vector2(200f, 80f), button.SceneObject).SceneObject.AddComponent<Label>();
        label.Text = "Play";

        // The caption lies above the button and takes the hit itself, so the click below can only
        // arrive by passing from the hit object up to its parent's button.
        Assert.Equal("Caption", ui.HitsAt(A)[0]);
        ui.Tap(A);
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group not interactable")]
    [InlineData("button disabled")]
    public void Click_OnAControlThatCannotBeUsed_DoesNothingAndStillBlocks(string how)
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(1000f, 1000f)).SceneObject;
        var button = ui.Button("A", A, SIZE, panel, clicks);
        switch (how)
        {
            case "button off":
                button.Interactable = false;
                break;
            case "group not interactable":
                panel.AddComponent<CanvasGroup>().Interactable = false;
                break;
            // Takes the remaining case, "button disabled". A new InlineData string without its own
            // case would silently land here too.
            default:
                button.Enabled = false;
                break;
        }
        ui.Tap(A);
        Assert.Empty(clicks);
        Assert.Equal(SelectableState.Disabled, button.CurrentState);
        // An unusable control must still catch the pointer, or a tap on a greyed-out button would
        // act on whatever lies behind the interface.
        Assert.True(ui.UI.IsPointOverUI(ui.Screen(A)));
    }

    [Fact]
    public void Click_ListenerThatThrows_IsLoggedAndTheOthersStillRun()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var button = ui.Button("A", A, SIZE);
        // The throwing listener is added first on purpose: if its exception escaped the
        // invocation, the second listener would never run.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("second"));
        ui.Tap(A);
        Assert.Equal(new[] { "second" }, clicks);
        Assert.Contains(ui.Host.Errors, e => e.Contains("boom"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ControlThatGoesAwayWhilePressed_IsNotClicked(bool destroy)
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var window = ui.Rect("Window", Vector2.Zero, new Vector2(1000, 1000)).SceneObject;
        ui.Button("Close", A, SIZE, window, clicks);
        ui.Press(A);
        if (destroy)
            ui.World.Destroy(window);
        else
            window.SetActive(false);
        // A frame passes between the removal and the release, so the release meets a control that
        // is already gone. The empty error list also shows that the remembered press on it causes
        // no exception.
        ui.Host.RunFrames(1);
        ui.Release();
        Assert.Empty(clicks);
        Assert.Empty(ui.Host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PressAndReleaseWithinOneFrame_StillClicks(bool watched)
    {
        using var ui = new UIFixture();
        ui.World.Watched = watched;
        var clicks = new List<string>();
        ui.Button("A", A, SIZE, clicks: clicks);
        // Uses the host's input directly so that press and release are both waiting when the
        // single frame runs. Looking only at the button's state at the end of the frame would miss
        // the click.
        ui.Host.Input.Press(ui.Screen(A));
        ui.Host.Input.Release();
        ui.Host.RunFrames(1);
        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void PressedButton_TintsItsGraphic_UntilReleased()
    {
        using var ui = new UIFixture();
        var button = ui.Button("A", A, SIZE);
        var image = (Image)button.TargetGraphic!;
        ui.Press(A);
        Assert.Equal(SelectableState.Pressed, button.CurrentState);
        Assert.Equal(button.Colors.Pressed, image.TintColor);
        ui.MoveTo(B);
        // Sliding off ends the pressed look while the pointer is still held down. The press has
        // also selected the button, which is why it ends as Selected after a release elsewhere,
        // not as Normal.
        Assert.NotEqual(SelectableState.Pressed, button.CurrentState);
        ui.Release();
        Assert.Equal(SelectableState.Selected, button.CurrentState);
    }
}
