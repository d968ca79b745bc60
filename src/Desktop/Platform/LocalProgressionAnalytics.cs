using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The progression service: a design event is a line with its name and no parameters; a progression
/// event is a line named "progression" with "status" ("start", "complete" or "fail") and the three
/// names as "first", "second" and "third".
/// </summary>
public sealed class LocalProgressionAnalytics : IProgressionAnalytics
{
    public const string PROGRESSION_EVENT = "progression";

    private readonly JsonLinesFile? _file;
    private readonly IClock _clock;
    private readonly Dictionary<string, object> _parameters = new();

    public LocalProgressionAnalytics(JsonLinesFile? file, IClock clock)
    {
        _file = file;
        _clock = clock;
    }

    public bool IsInitialised { get; private set; }

    public void Initialise() => IsInitialised = true;

    public void DesignEvent(string name)
    {
        if (_file == null || string.IsNullOrEmpty(name))
            return;
        _parameters.Clear();
        _file.Append(_clock.UtcNow, name, _parameters);
    }

    public void ProgressionEvent(ProgressionStatus status, string first, string second, string third)
    {
        if (_file == null)
            return;
        _parameters.Clear();
        _parameters["status"] = StatusText(status);
        _parameters["first"] = first ?? "";
        _parameters["second"] = second ?? "";
        _parameters["third"] = third ?? "";
        _file.Append(_clock.UtcNow, PROGRESSION_EVENT, _parameters);
    }

    public static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
