using System.Net.Http;
using System.Text;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The desktop's web request: one plain GET through the framework's HTTP client. Only the addresses
/// the settings name are ever asked for (the game passes them); the answer's text is read up to
/// <see cref="MAX_BODY_BYTES"/>. Every failure comes back as a response, never as an exception.
/// </summary>
public sealed class DesktopWebRequest : IWebRequest, IDisposable
{
    public const int MAX_BODY_BYTES = 256 * 1024;

    private readonly HttpClient _client;

    public DesktopWebRequest(HttpMessageHandler? handler = null)
    {
        // The caller's time-out governs; the client's own would only cut in later.
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>
    /// Asks on a pool thread: setting up the client's first connection takes milliseconds that the
    /// game's frame, which starts the request, should not wait for.
    /// </summary>
    public Task<WebResponse> Get(string address, CancellationToken cancel) => Task.Run(() => GetOnPool(address, cancel), CancellationToken.None);

    private async Task<WebResponse> GetOnPool(string address, CancellationToken cancel)
    {
        try
        {
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            string body = await ReadBody(response, cancel).ConfigureAwait(false);
            return WebResponse.FromStatus((int)response.StatusCode, body);
        }
        catch (OperationCanceledException)
        {
            return WebResponse.ConnectionFailed("The request was cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return WebResponse.ConnectionFailed(e.Message);
        }
    }

    private static async Task<string> ReadBody(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MAX_BODY_BYTES];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (read == 0)
                break;
            total += read;
        }
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    public void Dispose() => _client.Dispose();
}
