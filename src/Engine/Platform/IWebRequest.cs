namespace Lobcar.Engine.Platform;

/// <summary>
/// The game's one kind of web request: a plain GET whose answer body is text. Game code goes through
/// <see cref="WebRequests.Get"/>, which adds the time-out and hands the answer over on the main thread.
/// </summary>
public interface IWebRequest
{
    /// <summary>
    /// Starts a GET of an absolute http or https address. The task may complete on any thread; it never
    /// faults: every failure is a <see cref="WebResponse"/> with an error status. When
    /// <paramref name="cancel"/> fires the request should stop soon; its result is then ignored.
    /// </summary>
    Task<WebResponse> Get(string address, CancellationToken cancel);
}
