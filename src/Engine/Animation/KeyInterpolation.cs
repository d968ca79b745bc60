namespace Lobcar.Engine.Animation;

/// <summary>How a track's value travels to a key from the key before it.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight blend (shaped by the key's ease).</summary>
    Linear,

    /// <summary>The previous value holds until the key's time, then jumps.</summary>
    Constant,
}
