namespace Lobcar.Engine.Animation;

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another. It fires
/// when all its conditions hold and, if it has an exit time, once the state's normalised time has
/// reached it. A cross-fade of <see cref="Duration"/> seconds blends the two states linearly.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, IReadOnlyList<AnimatorCondition> conditions,
        float? exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>All must hold; triggers among them are consumed when the transition fires.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Normalised time of the current state from which the transition may fire, or null for none.</summary>
    public float? ExitTime { get; }

    /// <summary>Seconds of cross-fade (animator time); 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }

    public override string ToString() => $"{From?.Name ?? "any"} → {To.Name}";
}
