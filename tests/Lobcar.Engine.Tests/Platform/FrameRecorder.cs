using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Platform;

/// <summary>Writes "Update n" into a shared list each frame, so completions can be placed in the frame order.</summary>
public sealed class FrameRecorder : Behaviour
{
    public List<string> Order { get; } = new();

    protected internal override void Update() => Order.Add($"Update {Time.FrameCount}");
}
