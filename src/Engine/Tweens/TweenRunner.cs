using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tweens;

/// <summary>The tweens of one world, advanced once per frame in the tween phase.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(World world)
    {
        _world = world;
    }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count => _tweens.Count + _added.Count;

    public Tween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(target, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, float.IsFinite(end));

    public Tween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(target, getter, setter, end, duration, Vector2.Lerp, float.IsFinite(end.X) && float.IsFinite(end.Y));

    public Tween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(target, getter, setter, end, duration, Vector3.Lerp,
            float.IsFinite(end.X) && float.IsFinite(end.Y) && float.IsFinite(end.Z));

    public Tween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(target, getter, setter, end, duration, Quaternion.Slerp,
            float.IsFinite(end.X) && float.IsFinite(end.Y) && float.IsFinite(end.Z) && float.IsFinite(end.W));

    /// <summary>A tween of any value with its own interpolation; <paramref name="valid"/> false rejects the end value.</summary>
    public Tween<T> Add<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, bool valid = true)
    {
        var tween = new Tween<T>(target, getter, setter, end, duration, lerp, false, default!);
        if (!valid || !float.IsFinite(duration))
        {
            Log.Error($"Tween of {target ?? "nothing"} rejected: end value {end} or duration {duration} is not a finite number.");
            tween.IsActive = false;
            tween._rejected = true;
            return tween;
        }
        _added.Add(tween);
        return tween;
    }

    /// <summary>
    /// Plays a tween of this runner again from its start, killed, finished or still running: an
    /// effect replayed often (a punch on every flip) keeps one tween instead of making a new one each
    /// time. A tween whose target is gone, or that was rejected, stays dead.
    /// </summary>
    public void Restart(Tween tween)
    {
        if (tween._rejected || !tween.TargetAlive())
            return;
        tween.Rewind();
        if (!_tweens.Contains(tween) && !_added.Contains(tween))
            _added.Add(tween);
    }

    /// <summary>A tween that only waits and calls back: a timer on game time.</summary>
    public Tween<float> Delay(object? target, float seconds)
    {
        float dummy = 0f;
        return To(target, () => dummy, v => dummy = v, 1f, seconds);
    }

    /// <summary>
    /// Kills every tween of a target; with <paramref name="complete"/> they jump to their end first.
    /// Tweens that their completion callbacks start run on.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int running = _tweens.Count, added = _added.Count;
        return KillIn(_tweens, running, target, complete) + KillIn(_added, added, target, complete);
    }

    private static int KillIn(List<Tween> list, int count, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target) => AnyOf(_tweens, target) || AnyOf(_added, target);

    private static bool AnyOf(List<Tween> list, object target)
    {
        foreach (var t in list)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
                return true;
        }
        return false;
    }

    internal void Update()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        float scaled = _world.Time.FrameDeltaTime;
        float unscaled = _world.Time.UnscaledDeltaTime;
        bool anyDone = false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.Advance(t.Unscaled ? unscaled : scaled))
                anyDone = true;
        }
        if (anyDone)
            _tweens.RemoveAll(static t => !t.IsActive);
    }
}
