namespace Lobcar.Engine.Platform;

/// <summary>
/// The progression service: design events (one name each) and progression events through three
/// levels of names (the version, the zone, the location).
/// </summary>
public interface IProgressionAnalytics
{
    void Initialise();

    void DesignEvent(string name);

    void ProgressionEvent(ProgressionStatus status, string first, string second, string third);
}
