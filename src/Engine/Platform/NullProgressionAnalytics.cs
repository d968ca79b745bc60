/*
 * Services.ProgressionAnalytics returns this shared instance while none is set; calls need no
 * order, since each one only reports the absence and keeps nothing.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullProgressionAnalytics : IProgressionAnalytics
{
    public static readonly NullProgressionAnalytics Instance = new();

    public void Initialise() => Absent();

    public void DesignEvent(string name) => Absent();

    public void ProgressionEvent(ProgressionStatus status, string first, string second, string third) => Absent();

    private static void Absent() => AbsentService.Report("progression analytics", "its events are dropped");
}
