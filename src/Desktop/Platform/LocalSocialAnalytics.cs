using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>The social network's events service: it starts at once (on the main thread, at the next frame) and writes each event logged.</summary>
public sealed class LocalSocialAnalytics : ISocialAnalytics
{
    private readonly JsonLinesFile? _file;
    private readonly IClock _clock;
    private readonly MainThreadQueue _mainThread;

    public LocalSocialAnalytics(JsonLinesFile? file, IClock clock, MainThreadQueue mainThread)
    {
        _file = file;
        _clock = clock;
        _mainThread = mainThread;
    }

    public bool IsInitialised { get; private set; }

    /// <summary>Times the game told the service it came to the front.</summary>
    public int Activations { get; private set; }

    public void Initialise(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _mainThread.Post(() =>
        {
            IsInitialised = true;
            completed(true);
        });
    }

    public void ActivateApp() => Activations++;

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (_file == null || string.IsNullOrEmpty(name))
            return;
        _file.Append(_clock.UtcNow, name, parameters);
    }
}
