namespace Lobcar.Engine.Timing;

/// <summary>The clocks of one world. All values are seconds unless named otherwise.</summary>
public sealed class GameTime
{
    /// <summary>Longest frame the simulation accepts; a slower frame runs as if this long.</summary>
    public const float MAX_FRAME_DELTA = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the world started, at the start of the current frame.</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled seconds of this frame; the fixed step while fixed ticks run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside fixed ticks.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Length of one physics tick in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds of simulated fixed ticks since start.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Multiplies the passing of game time: 1 in play, 0 freezes the simulation.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), $"Time scale must be a finite number ≥ 0, got {value}.");
            _timeScale = value;
        }
    }

    /// <summary>Real seconds since start-up, not scaled and not clamped.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    /// <summary>Real seconds of this frame, clamped to <see cref="MAX_FRAME_DELTA"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while fixed ticks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }
}
