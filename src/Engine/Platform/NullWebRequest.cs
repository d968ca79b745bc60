/*
 * Services.WebRequest returns this shared instance while none is set.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullWebRequest : IWebRequest
{
    public static readonly NullWebRequest Instance = new();

    public Task<WebResponse> Get(string address, CancellationToken cancel)
    {
        AbsentService.Report("web request", "every request ends in a connection error");
        // Already completed and not faulted, as IWebRequest requires; the address and the cancel
        // token play no part.
        return Task.FromResult(WebResponse.ConnectionFailed("No web request service"));
    }
}
