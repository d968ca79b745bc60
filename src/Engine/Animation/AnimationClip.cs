namespace Lobcar.Engine.Animation;

/// <summary>A named set of keyframed property tracks; <see cref="Length"/> in seconds.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, AnimationTrack[] tracks)
    {
        Name = name;
        Length = length;
        Tracks = tracks;
    }

    public string Name { get; }

    /// <summary>Seconds of one run: as given in content, else the time of the last key.</summary>
    public float Length { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    public override string ToString() => Name;
}
