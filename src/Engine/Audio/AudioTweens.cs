using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.Audio;

/// <summary>Tweens of an audio source.</summary>
public static class AudioTweens
{
    /// <summary>Fades the source's volume (0–1) over seconds of game time.</summary>
    public static Tween<float> TweenVolume(this AudioSource source, float end, float duration) =>
        source.World.Tweens.To(source, () => source.Volume, v => source.Volume = v, end, duration);
}
