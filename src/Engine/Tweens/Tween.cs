using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tweens;

/// <summary>
/// A value animated over time. Configure it fluently right after creation; it starts on the next
/// tween phase and dies with its target.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    internal float _elapsed;
    internal bool _started;
    internal bool _rejected;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The object whose destruction kills this tween (a component, an object or a transform).</summary>
    public object? Target { get; }

    /// <summary>Seconds from start to end, after the delay.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.DEFAULT;

    /// <summary>Runs on real time: unaffected by the time scale.</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; private set; }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action step)
    {
        _onUpdate += step;
        return this;
    }

    /// <summary>Called once when the end value is reached (not when killed).</summary>
    public Tween OnComplete(Action done)
    {
        _onComplete += done;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete && TargetAlive())
            Finish();
        IsActive = false;
    }

    /// <summary>Back to the start: the delay and the duration run again and the start value is read anew.</summary>
    internal void Rewind()
    {
        _elapsed = 0f;
        _started = false;
        IsComplete = false;
        IsActive = true;
    }

    internal bool TargetAlive() => Target switch
    {
        Component c => !c.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    };

    /// <summary>Advances by seconds; returns false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
            return false;
        if (!TargetAlive())
        {
            IsActive = false;
            return false;
        }
        _elapsed += dt;
        if (_elapsed < Delay)
            return true;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        float t = Duration <= 0f ? 1f : (_elapsed - Delay) / Duration;
        if (t >= 1f)
        {
            Finish();
            IsActive = false;
            return false;
        }
        Apply(Easing.Evaluate(Ease, t));
        Invoke(_onUpdate, "step");
        return true;
    }

    private void Finish()
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }
        Apply(1f);
        Invoke(_onUpdate, "step");
        IsComplete = true;
        IsActive = false;
        Invoke(_onComplete, "completion");
    }

    private void Invoke(Action? callback, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween {what} callback failed: {e}");
        }
    }

    /// <summary>Reads the start value; runs when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value for eased progress (0 = start, 1 = end).</summary>
    protected abstract void Apply(float eased);
}

/// <summary>A tween of any value type between the value read at start and an end value.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;
    private readonly bool _hasFrom;

    internal Tween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, bool hasFrom, T from)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _hasFrom = hasFrom;
        if (hasFrom)
            _start = from;
    }

    protected override void Begin()
    {
        if (!_hasFrom)
            _start = _getter();
    }

    protected override void Apply(float eased) => _setter(_lerp(_start, _end, eased));
}
