using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>
/// Web requests answered by the test: a scripted answer per address, else <see cref="UnscriptedAnswer"/>
/// (offline by default); with that set to null, unscripted requests wait until the test answers them.
/// </summary>
public sealed class ScriptedWebRequest : IWebRequest
{
    private readonly Dictionary<string, WebResponse> _scripts = new();

    /// <summary>Every request in the order the game made them.</summary>
    public List<ScriptedWebCall> Requests { get; } = new();

    /// <summary>The answer to an address without a script; null holds such requests until answered.</summary>
    public WebResponse? UnscriptedAnswer { get; set; } = WebResponse.ConnectionFailed("The test host is offline");

    /// <summary>Answers every later request for <paramref name="address"/> with <paramref name="response"/>.</summary>
    public void Script(string address, WebResponse response) => _scripts[address] = response;

    /// <summary>Answers the oldest waiting request for the address.</summary>
    public void Respond(string address, WebResponse response)
    {
        var call = Requests.Find(c => c.Address == address && !c.IsAnswered)
            ?? throw new InvalidOperationException($"No request for '{address}' is waiting.");
        call.Respond(response);
    }

    public Task<WebResponse> Get(string address, CancellationToken cancel)
    {
        var call = new ScriptedWebCall(address, cancel);
        Requests.Add(call);
        if (_scripts.TryGetValue(address, out var scripted))
            call.Respond(scripted);
        else if (UnscriptedAnswer != null)
            call.Respond(UnscriptedAnswer);
        return call.Task;
    }
}
