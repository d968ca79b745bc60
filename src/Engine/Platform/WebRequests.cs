using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Platform;

/// <summary>
/// Starts web requests for game components. The answer — success, error or time-out — reaches the
/// completion on the main thread at the start of a frame (right after input), and only while the owner
/// lives: destroying the owner cancels the request.
/// </summary>
public static class WebRequests
{
    /// <summary>
    /// GETs <paramref name="address"/> through <see cref="Services.WebRequest"/>. Without an answer after
    /// <paramref name="timeoutSeconds"/> real seconds (frame time, not scaled: advertisements stop game
    /// time) the completion gets a <see cref="WebRequestStatus.TimedOut"/> response. An address that is not
    /// an absolute http or https address is not requested: it completes as a connection error.
    /// </summary>
    public static WebRequestHandle Get(Component owner, string address, float timeoutSeconds, Action<WebResponse> completed)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(completed);
        if (!float.IsFinite(timeoutSeconds) || timeoutSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), $"A web request's time-out must be a positive number of seconds, got {timeoutSeconds}.");
        if (owner.IsDestroying)
            return new WebRequestHandle(null);
        var world = owner.World;
        var pending = new Pending(owner, address ?? "", world.Time.RealTimeSinceStartup + timeoutSeconds, timeoutSeconds, completed);
        if (!IsWebAddress(address))
        {
            Log.Warning($"Web request refused: '{address}' is not an absolute http or https address.");
            pending.Task = Task.FromResult(WebResponse.ConnectionFailed($"'{address}' is not an absolute http or https address"));
        }
        else
        {
            pending.Task = Start(address!, pending.Cancellation.Token);
        }
        world.MainThread.Add(pending);
        return new WebRequestHandle(pending);
    }

    /// <summary>True for an absolute address with the http or https scheme and a host.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static Task<WebResponse> Start(string address, CancellationToken cancel)
    {
        try
        {
            return Services.WebRequest.Get(address, cancel);
        }
        catch (Exception e)
        {
            return Task.FromResult(WebResponse.ConnectionFailed(e.Message));
        }
    }

    internal sealed class Pending : IMainThreadWork
    {
        private readonly Component _owner;
        private readonly double _deadline;
        private readonly float _timeoutSeconds;
        private readonly Action<WebResponse> _completed;

        public Pending(Component owner, string address, double deadline, float timeoutSeconds, Action<WebResponse> completed)
        {
            _owner = owner;
            Address = address;
            _deadline = deadline;
            _timeoutSeconds = timeoutSeconds;
            _completed = completed;
        }

        public string Address { get; }

        public CancellationTokenSource Cancellation { get; } = new();

        public Task<WebResponse> Task { get; set; } = null!;

        public bool Done { get; private set; }

        public void Cancel()
        {
            if (Done)
                return;
            Done = true;
            Cancellation.Cancel();
        }

        public bool Poll()
        {
            if (Done)
                return true;
            if (!Component.Alive(_owner))
            {
                Cancel();
                return true;
            }
            WebResponse response;
            if (Task.IsCompleted)
            {
                response = Task.IsCompletedSuccessfully && Task.Result is { } r
                    ? r
                    : WebResponse.ConnectionFailed(Task.Exception?.GetBaseException().Message ?? "The request was cancelled");
            }
            else if (_owner.World.Time.RealTimeSinceStartup >= _deadline)
            {
                Cancellation.Cancel();
                response = WebResponse.TimedOut(_timeoutSeconds);
            }
            else
            {
                return false;
            }
            Done = true;
            try
            {
                _completed(response);
            }
            catch (Exception e)
            {
                Log.Error($"The completion of the web request for '{Address}' on '{_owner.SceneObject.Path}' failed: {e}");
            }
            return true;
        }

        public void Abandon() => Cancel();
    }
}
