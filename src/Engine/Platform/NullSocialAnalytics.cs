/*
 * Services.SocialAnalytics returns this shared instance while none is set; it stays uninitialised
 * even after Initialise.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullSocialAnalytics : ISocialAnalytics
{
    public static readonly NullSocialAnalytics Instance = new();

    public bool IsInitialised => false;

    /// <summary>Reports failure at once: there is nothing to bring up.</summary>
    public void Initialise(Action<bool> completed)
    {
        Absent();
        // Runs before Initialise returns, so the caller's state must be ready for the callback
        // beforehand.
        completed(false);
    }

    public void ActivateApp() => Absent();

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => Absent();

    private static void Absent() => AbsentService.Report("social analytics", "its events are dropped");
}
