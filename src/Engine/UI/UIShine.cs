using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// A band of light sweeping across the graphic of the same object while enabled. The sweep's
/// <see cref="Location"/> runs from 0 (band before the left edge) to 1 (past the right edge) over
/// <see cref="Duration"/> seconds of real time, then waits <see cref="Interval"/> seconds and starts again
/// when looping. The renderer draws the band at <see cref="Location"/>, tilted by <see cref="Rotation"/>.
/// </summary>
public sealed class UIShine : Behaviour
{
    [SerializeField] private float _location;
    [SerializeField] private float _width = 0.25f;
    [SerializeField] private float _rotation = 135f;
    [SerializeField] private float _brightness = 1f;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _duration = 1f;
    [SerializeField] private float _interval = 2f;
    [SerializeField] private bool _play = true;
    [SerializeField] private bool _loop = true;
    private float _clock;

    /// <summary>Progress of the sweep 0–1; set it directly to pose the band when not playing.</summary>
    public float Location
    {
        get => _location;
        set
        {
            if (float.IsFinite(value))
                _location = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Band width as a fraction of the graphic's width.</summary>
    public float Width
    {
        get => _width;
        set => _width = value;
    }

    /// <summary>Tilt of the band in degrees (0 = vertical band).</summary>
    public float Rotation
    {
        get => _rotation;
        set => _rotation = value;
    }

    /// <summary>How strongly the band lightens, 0–1.</summary>
    public float Brightness
    {
        get => _brightness;
        set => _brightness = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Seconds of one sweep.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Seconds between two sweeps while looping.</summary>
    public float Interval
    {
        get => _interval;
        set => _interval = value;
    }

    /// <summary>Advances the sweep by itself while enabled.</summary>
    public bool Play
    {
        get => _play;
        set => _play = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>True while the band is on the graphic (not waiting between sweeps).</summary>
    public bool IsSweeping => IsActiveAndEnabled && _clock < MathF.Max(Duration, 0.0001f);

    /// <summary>Starts a sweep from its beginning.</summary>
    public void Restart()
    {
        _clock = 0f;
        _location = 0f;
    }

    protected internal override void OnEnable() => Restart();

    protected internal override void Update()
    {
        if (!Play)
            return;
        float duration = MathF.Max(Duration, 0.0001f);
        _clock += Time.UnscaledDeltaTime;
        if (_clock >= duration + MathF.Max(0f, Interval))
        {
            if (!Loop)
            {
                _clock = duration;
                _location = 1f;
                return;
            }
            _clock -= duration + MathF.Max(0f, Interval);
        }
        _location = Math.Clamp(_clock / duration, 0f, 1f);
    }
}
