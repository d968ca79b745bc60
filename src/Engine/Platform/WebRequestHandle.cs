namespace Lobcar.Engine.Platform;

/// <summary>One web request the game started; lets it give up on the answer.</summary>
public sealed class WebRequestHandle
{
    private readonly WebRequests.Pending? _pending;

    internal WebRequestHandle(WebRequests.Pending? pending)
    {
        _pending = pending;
    }

    public string Address => _pending?.Address ?? "";

    /// <summary>True once the answer was delivered or the request was cancelled or dropped.</summary>
    public bool IsDone => _pending == null || _pending.Done;

    /// <summary>Gives up on the answer: the completion is never called.</summary>
    public void Cancel() => _pending?.Cancel();
}
