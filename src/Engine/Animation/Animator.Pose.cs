/*
 * Samples the current state's clip and writes each track's value through its TrackBinding; during
 * a fade it mixes in the next state's clip. BindingsOf gives both states the same binding object
 * for the same path and property, and Apply relies on this to pair their tracks. _current must be
 * set before Apply runs.
 */
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Animation;

/// <summary>Sampling the current state (and the one faded to) onto the bound tracks.</summary>
public sealed partial class Animator
{
    private void Apply()
    {
        var current = _current!;
        if (_next == null)
        {
            var clip = current.Clip;
            if (clip == null)
                return;
            var bindings = BindingsOf(current);
            float time = SampleTime(current, _currentTime);
            for (int i = 0; i < bindings.Length; i++)
                bindings[i].Write(clip.Tracks[i].Evaluate(time));
            return;
        }

        // The weight of the next state: 0.1 s into a 0.4 s fade gives 0.25.
        float w = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        // A new number for each blended pass makes marks left by earlier passes stale without
        // clearing them.
        int stamp = ++_stamp;
        var to = _next;
        var toBindings = BindingsOf(to);
        if (to.Clip != null)
        {
            float time = SampleTime(to, _nextTime);
            for (int i = 0; i < toBindings.Length; i++)
            {
                toBindings[i].Target = to.Clip.Tracks[i].Evaluate(time);
                toBindings[i].TargetStamp = stamp;
            }
        }
        var fromBindings = BindingsOf(current);
        if (current.Clip != null)
        {
            float time = SampleTime(current, _currentTime);
            for (int i = 0; i < fromBindings.Length; i++)
            {
                var b = fromBindings[i];
                var value = current.Clip.Tracks[i].Evaluate(time);
                // A property the next clip does not animate blends towards its FadeStart value
                // instead.
                b.WriteBlend(value, b.TargetStamp == stamp ? b.Target : b.FadeStart, w, current.Clip.Tracks[i].Kind);
                b.DoneStamp = stamp;
            }
        }
        if (to.Clip != null)
        {
            for (int i = 0; i < toBindings.Length; i++)
            {
                var b = toBindings[i];
                // Left over are properties that only the next clip animates; the stamp keeps
                // shared ones from being written twice.
                if (b.DoneStamp != stamp)
                    b.WriteBlend(b.FadeStart, b.Target, w, to.Clip.Tracks[i].Kind);
            }
        }
    }

    private static float SampleTime(AnimatorState state, float time)
    {
        float length = state.Clip?.Length ?? 0f;
        if (length <= 0f)
            return 0f;
        if (!state.Loop)
            return Math.Clamp(time, 0f, length);
        // With a length of 2, time 5 samples at 1 and time -0.5 at 1.5, since % keeps the sign.
        float t = time % length;
        return t < 0f ? t + length : t;
    }

    private TrackBinding[] BindingsOf(AnimatorState state)
    {
        var cached = _stateBindings[state.Index];
        if (cached != null)
            return cached;
        var tracks = state.Clip?.Tracks ?? System.Array.Empty<AnimationTrack>();
        var result = new TrackBinding[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            // The line break keeps path and property apart, so two different pairs do not join
            // into the same key.
            string key = track.Path + "\n" + track.Property;
            if (!_bindings.TryGetValue(key, out var binding))
            {
                binding = TrackBinding.Resolve(Transform, track, $"'{_bound!.Name}' clip '{state.Clip!.Name}' on '{SceneObject.Path}'");
                _bindings[key] = binding;
            }
            result[i] = binding;
        }
        // Cached by state index, in the order of the clip's tracks, which lets Apply use one index
        // for both.
        _stateBindings[state.Index] = result;
        return result;
    }
}
