using System.Numerics;
using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.Animation;

/// <summary>
/// The keys of one property of one object: <see cref="Path"/> is relative to the animator's object
/// ("" for the object itself, "Panel/Icon" for a descendant) and <see cref="Property"/> is
/// "localPosition", "localScale", "localEulerAngles", "active" or "Type.Member" for a public field
/// or property of a component on that object.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    internal AnimationTrack(string path, string property, TrackValueKind kind, Keyframe[] keys)
    {
        Path = path;
        Property = property;
        Kind = kind;
        _keys = keys;
    }

    public string Path { get; }

    public string Property { get; }

    public TrackValueKind Kind { get; }

    /// <summary>Keys sorted by time; never empty.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Seconds: the time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> seconds; before the first key or after the last the nearest key holds.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time || keys.Length == 1)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        int hi = 1;
        // Clips have a handful of keys: a linear scan beats a binary search here.
        while (keys[hi].Time < time)
            hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        if (b.Interpolation == KeyInterpolation.Constant || Kind == TrackValueKind.Bool)
            return time >= b.Time ? b.Value : a.Value;
        float span = b.Time - a.Time;
        float t = span > 0f ? (time - a.Time) / span : 1f;
        t = Easing.Evaluate(b.Ease, t);
        return a.Value + (b.Value - a.Value) * t;
    }

    public override string ToString() => $"{(Path.Length == 0 ? "(self)" : Path)} {Property}";
}
