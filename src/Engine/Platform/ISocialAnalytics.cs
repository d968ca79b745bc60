namespace Lobcar.Engine.Platform;

/// <summary>The social network's app-events service: brought up once, activated whenever the game comes to the front.</summary>
public interface ISocialAnalytics
{
    /// <summary>The name of the service's own "level achieved" event.</summary>
    public const string LEVEL_ACHIEVED = "level_achieved";

    bool IsInitialised { get; }

    /// <summary>Starts the service; <paramref name="completed"/> runs on the main thread with whether it succeeded.</summary>
    void Initialise(Action<bool> completed);

    /// <summary>Tells the service that the player opened (or returned to) the game.</summary>
    void ActivateApp();

    /// <summary>Logs one event; the service copies <paramref name="parameters"/> before returning.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
