using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>
/// The social app-events service. Initialising answers at the start of the next frame, with
/// <see cref="InitialiseSucceeds"/>; events logged before it is initialised are recorded as well (the
/// real service queues them).
/// </summary>
public sealed class RecordedSocialAnalytics : ISocialAnalytics
{
    private readonly RecordedAnalytics _all;
    private readonly MainThreadQueue _mainThread;

    internal RecordedSocialAnalytics(RecordedAnalytics all, MainThreadQueue mainThread)
    {
        _all = all;
        _mainThread = mainThread;
    }

    public bool IsInitialised { get; private set; }

    /// <summary>Whether the next initialisation succeeds.</summary>
    public bool InitialiseSucceeds { get; set; } = true;

    public int Initialisations { get; private set; }

    public int Activations { get; private set; }

    public List<AnalyticsEvent> Events => _all.Events.FindAll(e => e.Service == AnalyticsService.Social);

    public void Initialise(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Initialisations++;
        bool succeeds = InitialiseSucceeds;
        _mainThread.Post(() =>
        {
            IsInitialised |= succeeds;
            completed(succeeds);
        });
    }

    public void ActivateApp() => Activations++;

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _all.Add(AnalyticsService.Social, name, parameters);
    }
}
