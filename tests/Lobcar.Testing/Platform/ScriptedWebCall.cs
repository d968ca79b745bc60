using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>One request the game made of the <see cref="ScriptedWebRequest"/>.</summary>
public sealed class ScriptedWebCall
{
    private readonly TaskCompletionSource<WebResponse> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationToken _cancel;

    internal ScriptedWebCall(string address, CancellationToken cancel)
    {
        Address = address;
        _cancel = cancel;
    }

    public string Address { get; }

    internal Task<WebResponse> Task => _answer.Task;

    public bool IsAnswered => _answer.Task.IsCompleted;

    /// <summary>True when the game gave up on the answer (time-out, owner destroyed, cancelled).</summary>
    public bool IsCancelled => _cancel.IsCancellationRequested;

    /// <summary>Answers the request; the game sees the answer at the start of the next frame.</summary>
    public void Respond(WebResponse response)
    {
        if (!_answer.TrySetResult(response))
            throw new InvalidOperationException($"The request for '{Address}' was already answered.");
    }
}
