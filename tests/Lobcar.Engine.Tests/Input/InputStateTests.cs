/*
 * Drives a simulated finger through a headless host and checks what the world reports, both as
 * touches and as mouse button 0. The pattern is to act on the host's input, run a frame, then read
 * the world's input. xUnit creates and disposes the class per test, so the tests do not share a
 * host.
 */
using System.Numerics;
using Lobcar.Engine.Input;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Finger_PressDragRelease_ReportsPhasesDeltasAndPointerEdges()
    {
        var input = _host.World.Input;
        _host.Input.Press(new Vector2(100, 200));
        _host.RunFrames(1);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonDown(0));

        _host.Input.MoveBy(new Vector2(0, 30));
        _host.RunFrames(1);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(0, 30), input.GetTouch(0).DeltaPosition);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));

        // No input this time: the finger is still down, so the delta must fall back to zero
        // instead of repeating 30.
        _host.RunFrames(1);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, input.GetTouch(0).DeltaPosition);

        _host.Input.Release();
        _host.RunFrames(1);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonUp(0));
        // The ended touch is still listed in its own frame and must be gone one frame later.
        _host.RunFrames(1);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetMouseButtonUp(0));
    }

    [Fact]
    public void PressAndReleaseWithinOneFrame_StillReportsBothEdges()
    {
        _host.Input.Press(new Vector2(5, 5));
        // No frame runs in between, so comparing only the finger's state at frame ends would miss
        // the tap.
        _host.Input.Release();
        _host.RunFrames(1);
        Assert.True(_host.World.Input.PointerDown);
        Assert.True(_host.World.Input.PointerUp);
    }
}
