namespace Lobcar.Engine.Platform;

/// <summary>Work that waits for something outside the frame and finishes on the main thread.</summary>
internal interface IMainThreadWork
{
    /// <summary>Called once per frame on the main thread; returns true when the work is done and can be dropped.</summary>
    bool Poll();

    /// <summary>The world is going away: stop without calling anyone back.</summary>
    void Abandon();
}
