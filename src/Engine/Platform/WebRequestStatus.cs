namespace Lobcar.Engine.Platform;

/// <summary>How a web request ended.</summary>
public enum WebRequestStatus
{
    /// <summary>The server answered with a success status (below 400).</summary>
    Success,

    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError,

    /// <summary>No answer: no network, an unknown host, a refused connection, a refused address.</summary>
    ConnectionError,

    /// <summary>No answer within the time the game allowed.</summary>
    TimedOut,
}
