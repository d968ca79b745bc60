/*
 * Checks when a MeshRenderer counts as visible and which callbacks its object's behaviours get.
 * MakeScene puts a box in front of the main camera; the tests move, disable or replace things and
 * run frames, since visibility is worked out as a frame is rendered. The Watcher keeps the
 * callbacks in order, so a repeated or missing report shows up as a different list.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records the callbacks of the object it sits on, so it must be added to the same object as
    /// the renderer.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Calls = new();

        protected internal override void OnBecameVisible() => Calls.Add("visible");

        protected internal override void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// The box stays at the origin, 10 units ahead of the camera. No frame has run yet on return,
    /// so nothing has been reported.
    /// </summary>
    private (MeshRenderer Renderer, Watcher Watcher) MakeScene()
    {
        var cam = _host.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        var box = _host.World.CreateObject("Box");
        var renderer = box.AddComponent<MeshRenderer>();
        var watcher = box.AddComponent<Watcher>();
        return (renderer, watcher);
    }

    [Fact]
    public void Renderer_ReportsEachChangeOfVisibilityOnce_AfterTheFrameIsRendered()
    {
        var (renderer, watcher) = MakeScene();
        // The second frame changes nothing, so the list must still hold one entry.
        _host.RunFrames(2);
        Assert.Equal(new[] { "visible" }, watcher.Calls);
        Assert.True(renderer.IsVisible);

        // Off to the side, behind the camera, beyond the far plane: all out of view.
        foreach (var away in new[] { new Vector3(50f, 0f, 0f), new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 2000f) })
        {
            renderer.Transform.Position = away;
            _host.RunFrames(1);
            Assert.False(renderer.IsVisible, $"visible at {away}");
            renderer.Transform.Position = Vector3.Zero;
            _host.RunFrames(1);
        }
        // The first sighting, then a pair for each of the three trips out of view and back.
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible", "invisible", "visible" }, watcher.Calls);
    }

    private sealed class Spawner : Behaviour
    {
        public int Seen;

        protected internal override void OnBecameVisible()
        {
            Seen++;
            SceneObject.AddComponent<Light>(); // a callback may add to its own object
        }
    }

    [Fact]
    public void VisibilityCallback_ThatAddsAComponent_LeavesTheFrameRunning()
    {
        var (renderer, watcher) = MakeScene();
        // Sits on the same object as the watcher, so the component it adds changes that object
        // while its behaviours are being notified. Both must still be called exactly once.
        var spawner = renderer.SceneObject.AddComponent<Spawner>();

        _host.RunFrames(2);

        Assert.Equal(1, spawner.Seen);
        Assert.Equal(new[] { "visible" }, watcher.Calls);
        Assert.NotNull(renderer.SceneObject.GetComponent<Light>());
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void BoxPartlyInView_IsVisible()
    {
        var (renderer, _) = MakeScene();
        // The view's half width at distance 10 is 10·tan(30°)·aspect ≈ 3.25: a wide box reaching in counts.
        renderer.Transform.Position = new Vector3(5f, 0f, 0f);
        // Four wide and centred at 5, the box spans x from 3 to 7. Its centre is out of view, but
        // its near edge at 3 is inside the half width, even at its front face, 9.5 away, where
        // that is about 3.09.
        renderer.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        _host.RunFrames(1);
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void DisablingAVisibleRenderer_ReportsInvisible_AndWithoutACameraNothingIsVisible()
    {
        var (renderer, watcher) = MakeScene();
        _host.RunFrames(1);
        // The report comes from the setter itself: no frame runs between this line and the check.
        renderer.Enabled = false;
        Assert.Equal(new[] { "visible", "invisible" }, watcher.Calls);

        renderer.Enabled = true;
        // Without an active camera the enabled renderer is not seen. It was already reported
        // invisible when it was disabled, so no second report may follow.
        Camera.Main!.SceneObject.SetActive(false);
        _host.RunFrames(1);
        Assert.False(renderer.IsVisible);
        Assert.Equal(new[] { "visible", "invisible" }, watcher.Calls);
    }

    [Fact]
    public void RestingRenderer_IsTestedAgain_WhenTheCameraMoves_OrWhenItIsEnabledAgain()
    {
        var (renderer, watcher) = MakeScene();
        // The second frame leaves the box unmoved, so it is at rest. From here on only the camera
        // moves, and a result kept from an earlier frame would be wrong.
        _host.RunFrames(2);
        var camera = Camera.Main!;

        camera.Transform.Position = new Vector3(0f, 0f, 30f); // past the box, looking away
        _host.RunFrames(1);
        Assert.False(renderer.IsVisible);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _host.RunFrames(1);
        Assert.True(renderer.IsVisible);

        renderer.Enabled = false;
        _host.RunFrames(1);
        // Neither box nor camera has moved since the box was last seen, yet enabling it must lead
        // to a new test and a new report.
        renderer.Enabled = true;
        _host.RunFrames(1);
        Assert.True(renderer.IsVisible);
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible" }, watcher.Calls);
    }

    [Fact]
    public void ListenerAddedOrRemovedLater_IsHeard_OrForgotten()
    {
        var (renderer, first) = MakeScene();
        // Removed before any frame has run, so this watcher must hear nothing, although the box
        // comes into view in the next frame.
        _host.World.DestroyImmediate(first);
        _host.RunFrames(2);
        Assert.Empty(first.Calls);

        // Frames with nobody listening, then a listener comes: it hears where the renderer is.
        var second = renderer.SceneObject.AddComponent<Watcher>();
        // The renderer was already visible, so there is no change to report; the newcomer is still
        // told the present state within one frame.
        _host.RunFrames(1);
        renderer.Transform.Position = new Vector3(50f, 0f, 0f);
        _host.RunFrames(1);
        Assert.Equal(new[] { "visible", "invisible" }, second.Calls);

        // It goes; what the renderer does meanwhile is heard by the next one only.
        _host.World.DestroyImmediate(second);
        renderer.Transform.Position = Vector3.Zero;
        _host.RunFrames(1);
        // The box left and came back in view before this listener existed. It hears only where
        // things stand now, a single "visible", and none of the earlier changes.
        var third = renderer.SceneObject.AddComponent<Watcher>();
        _host.RunFrames(1);
        Assert.Equal(new[] { "visible", "invisible" }, second.Calls);
        Assert.Equal(new[] { "visible" }, third.Calls);
    }
}
