namespace Lobcar.Engine.Platform;

/// <summary>
/// The end of one web request. <paramref name="StatusCode"/> is the HTTP status, 0 when the server
/// never answered; <paramref name="Error"/> says what went wrong, null on success.
/// </summary>
public sealed record WebResponse(WebRequestStatus Status, int StatusCode, string Body, string? Error)
{
    /// <summary>True when the request finished without an error.</summary>
    public bool Succeeded => Status == WebRequestStatus.Success;

    /// <summary>An answer from the server: success below 400, a protocol error from 400 on.</summary>
    public static WebResponse FromStatus(int statusCode, string body = "") =>
        statusCode is >= 100 and < 400
            ? new WebResponse(WebRequestStatus.Success, statusCode, body, null)
            : new WebResponse(WebRequestStatus.ProtocolError, statusCode, body, $"HTTP status {statusCode}");

    public static WebResponse ConnectionFailed(string error) => new(WebRequestStatus.ConnectionError, 0, "", error);

    public static WebResponse TimedOut(double seconds) => new(WebRequestStatus.TimedOut, 0, "", $"No answer within {seconds:0.###} s");
}
