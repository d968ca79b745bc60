namespace Lobcar.Engine.Animation;

/// <summary>
/// A named state of a controller: the clip it plays (or none), its playback speed and whether it
/// loops. A state without a clip, or with a clip of length 0, counts as one second long for its
/// normalised time and exit times.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the passing of the clip's time (1 = as authored).</summary>
    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Seconds of clip time in one run of the state (never 0).</summary>
    public float Length => Clip != null && Clip.Length > 0f ? Clip.Length : 1f;

    /// <summary>Transitions out of this state, in file order (the "any" ones live on the controller).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal readonly List<AnimatorTransition> _transitions = new();

    internal int Index { get; set; }

    public override string ToString() => Name;
}
