namespace Lobcar.Desktop.Platform;

/// <summary>The rewarded advertisement on screen: its placement, its card, when it started and whether its reward is earned.</summary>
public sealed class AdShowing
{
    public AdShowing(string placement, AdCard card, double startedAt, float watchSeconds)
    {
        Placement = placement;
        Card = card;
        StartedAt = startedAt;
        WatchSeconds = watchSeconds;
    }

    public string Placement { get; }

    public AdCard Card { get; }

    /// <summary>Real seconds since start-up at which it came on screen.</summary>
    public double StartedAt { get; }

    public float WatchSeconds { get; }

    /// <summary>The player watched it to the end: the reward is granted and it can be closed.</summary>
    public bool Earned { get; internal set; }

    /// <summary>Whole seconds left before the reward, rounded up; 0 once earned.</summary>
    public int SecondsLeft(double now) => Earned ? 0 : Math.Max(0, (int)Math.Ceiling(StartedAt + WatchSeconds - now));
}
