using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state (and, during a
/// cross-fade, the next), parameters that drive the transitions, and the humanoid rig's
/// inverse kinematics. Runs in the late phase of the frame: the game's Update sees last frame's pose,
/// and parameters or <see cref="Play"/> set in Update take effect in the same frame's pose.
/// Unknown state or parameter names log once and change nothing.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The controller to play; set from a template (<c>{"animator": "Animations/Chest"}</c>) or by code.</summary>
    public AnimatorController? Controller;

    /// <summary>Scaled game time (default) or real time, for windows shown while the game is frozen.</summary>
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// When the animator is enabled again after being disabled (or its object deactivated), it
    /// restarts from the default state, unless <see cref="Play"/> was called while it was off.
    /// Parameters keep their values.
    /// </summary>
    public bool ResetOnEnable = true;

    private AnimatorController? _bound;
    private float[] _parameters = System.Array.Empty<float>();
    private AnimatorState? _current;
    private float _currentTime;
    private AnimatorState? _next;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _holdTimeOnce;
    private bool _enabledBefore;
    private bool _playedWhileOff;
    private float _speed = 1f;
    private int _stamp;
    private readonly Dictionary<string, TrackBinding> _bindings = new(StringComparer.Ordinal);
    private TrackBinding[]?[] _stateBindings = System.Array.Empty<TrackBinding[]?>();
    private readonly List<IAnimatorIKHandler> _ikHandlers = new();

    /// <summary>Multiplies the passing of time for every state and cross-fade (1 = as authored, 0 = paused).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value))
                _speed = value;
            else
                Log.Warning($"Animator on '{SceneObject.Path}': speed {value} ignored; it must be a finite number.");
        }
    }

    /// <summary>Name of the current state ("" without a controller). During a cross-fade this is still the state being left.</summary>
    public string CurrentStateName
    {
        get
        {
            EnsureController();
            return _current?.Name ?? "";
        }
    }

    /// <summary>The state being faded to, or null outside a cross-fade.</summary>
    public string? NextStateName => _next?.Name;

    /// <summary>
    /// Time of the current state in runs of its length: 0 at its start, 1 at its end; keeps growing past
    /// 1 (a looping state counts its loops in the whole part, a non-looping one holds its last pose).
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            EnsureController();
            return _current == null ? 0f : _currentTime / _current.Length;
        }
    }

    public bool IsInTransition => _next != null;

    /// <summary>True when the controller has a state of this name.</summary>
    public bool HasState(string stateName)
    {
        EnsureController();
        return _bound?.FindState(stateName) != null;
    }

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, starting at <paramref name="normalizedTime"/>
    /// (0 = its start), cancelling any cross-fade. The next pose shows exactly that time. There is one
    /// layer: <paramref name="layer"/> is −1 or 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!EnsureController(nameof(Play)))
            return;
        if (layer is not (-1 or 0))
        {
            Log.Once(LogLevel.Warning, $"animator-layer|{_bound!.Name}|{layer}",
                $"Animator on '{SceneObject.Path}' ({_bound.Name}): there is no layer {layer}; only layer 0. Played on layer 0.");
        }
        var state = FindState(stateName, nameof(Play));
        if (state == null)
            return;
        if (!float.IsFinite(normalizedTime))
            normalizedTime = 0f;
        Enter(state, normalizedTime * state.Length);
        _holdTimeOnce = true;
        if (!IsActiveAndEnabled)
            _playedWhileOff = true;
    }

    // ---- parameters ----

    public void SetTrigger(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Trigger, nameof(SetTrigger));
        if (i >= 0)
            _parameters[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Trigger, nameof(ResetTrigger));
        if (i >= 0)
            _parameters[i] = 0f;
    }

    /// <summary>True while the trigger is set and no transition has consumed it yet.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Trigger, nameof(IsTriggerSet));
        return i >= 0 && _parameters[i] != 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = FindParameter(name, AnimatorParameterType.Bool, nameof(SetBool));
        if (i >= 0)
            _parameters[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Bool, nameof(GetBool));
        return i >= 0 && _parameters[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = FindParameter(name, AnimatorParameterType.Float, nameof(SetFloat));
        if (i >= 0 && float.IsFinite(value))
            _parameters[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Float, nameof(GetFloat));
        return i >= 0 ? _parameters[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = FindParameter(name, AnimatorParameterType.Int, nameof(SetInteger));
        if (i >= 0)
            _parameters[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = FindParameter(name, AnimatorParameterType.Int, nameof(GetInteger));
        return i >= 0 ? (int)_parameters[i] : 0;
    }

    /// <summary>
    /// Forgets every resolved track target and the rig (its bones and goals), so that objects added
    /// or renamed under the animator are found at the next pose.
    /// </summary>
    public void Rebind()
    {
        _bindings.Clear();
        System.Array.Clear(_stateBindings);
        _rig = null;
    }

    // ---- lifecycle ----

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (_enabledBefore && ResetOnEnable && !_playedWhileOff && EnsureController())
        {
            Enter(_bound!.DefaultState, 0f);
            _holdTimeOnce = true;
        }
        _enabledBefore = true;
        _playedWhileOff = false;
    }

    /// <summary>Advances the states, applies the clips, then runs the inverse-kinematics pass.</summary>
    protected internal override void LateUpdate()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        Step(dt);
        RunIK();
    }

    /// <summary>Advances the controller by <paramref name="seconds"/> of animator time (before <see cref="Speed"/>) and applies the pose.</summary>
    internal void Step(float seconds)
    {
        if (!EnsureController())
            return;
        float dt = seconds * _speed;
        if (_holdTimeOnce)
        {
            _holdTimeOnce = false;
        }
        else
        {
            _currentTime += dt * _current!.Speed;
            if (_next != null)
            {
                _nextTime += dt * _next.Speed;
                _fadeElapsed += MathF.Abs(dt);
                if (_fadeElapsed >= _fadeDuration)
                {
                    _current = _next;
                    _currentTime = _nextTime;
                    _next = null;
                }
            }
        }
        if (_next == null)
            CheckTransitions();
        Apply();
    }

    private void Enter(AnimatorState state, float time)
    {
        _current = state;
        _currentTime = time;
        _next = null;
    }

    private void CheckTransitions()
    {
        // Index loops: this runs for every animator every frame and must not allocate enumerators.
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.To != _current || t.CanTransitionToSelf) && CanFire(t))
            {
                Fire(t);
                return;
            }
        }
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (CanFire(own[i]))
            {
                Fire(own[i]);
                return;
            }
        }
    }

    private bool CanFire(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && _currentTime / _current!.Length < exit)
            return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = _parameters[c.ParameterIndex];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_bound!.Parameters[c.ParameterIndex].Type == AnimatorParameterType.Trigger)
                _parameters[c.ParameterIndex] = 0f;
        }
        float start = t.Offset * t.To.Length;
        if (t.Duration <= 0f)
        {
            Enter(t.To, start);
            return;
        }
        // The blend starts from the values the properties have now, for tracks only one side animates.
        _stamp++;
        foreach (var b in BindingsOf(_current!))
            b.BeginFade(_stamp);
        foreach (var b in BindingsOf(t.To))
            b.BeginFade(_stamp);
        _next = t.To;
        _nextTime = start;
        _fadeElapsed = 0f;
        _fadeDuration = t.Duration;
    }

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

        float w = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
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
                b.WriteBlend(value, b.TargetStamp == stamp ? b.Target : b.FadeStart, w, current.Clip.Tracks[i].Kind);
                b.DoneStamp = stamp;
            }
        }
        if (to.Clip != null)
        {
            for (int i = 0; i < toBindings.Length; i++)
            {
                var b = toBindings[i];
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
            string key = track.Path + "\n" + track.Property;
            if (!_bindings.TryGetValue(key, out var binding))
            {
                binding = TrackBinding.Resolve(Transform, track, $"'{_bound!.Name}' clip '{state.Clip!.Name}' on '{SceneObject.Path}'");
                _bindings[key] = binding;
            }
            result[i] = binding;
        }
        _stateBindings[state.Index] = result;
        return result;
    }

    // ---- controller and names ----

    private bool EnsureController(string? forCall = null)
    {
        if (Controller != _bound)
            Bind(Controller);
        if (_bound != null)
            return true;
        if (forCall != null)
        {
            Log.Once(LogLevel.Warning, $"animator-none|{SceneObject.Path}",
                $"Animator on '{SceneObject.Path}' has no controller; {forCall} ignored.");
        }
        return false;
    }

    private void Bind(AnimatorController? controller)
    {
        _bound = controller;
        _bindings.Clear();
        _next = null;
        _holdTimeOnce = false;
        if (controller == null)
        {
            _current = null;
            _parameters = System.Array.Empty<float>();
            _stateBindings = System.Array.Empty<TrackBinding[]?>();
            return;
        }
        _parameters = new float[controller.Parameters.Count];
        for (int i = 0; i < _parameters.Length; i++)
            _parameters[i] = controller.Parameters[i].DefaultValue;
        _stateBindings = new TrackBinding[]?[controller.States.Count];
        Enter(controller.DefaultState, 0f);
        _holdTimeOnce = true;
    }

    private AnimatorState? FindState(string name, string call)
    {
        var state = _bound!.FindState(name);
        if (state == null)
        {
            Log.Once(LogLevel.Warning, $"animator-state|{_bound.Name}|{name}",
                $"Animator on '{SceneObject.Path}' ({_bound.Name}): no state named '{name}'; {call} ignored.");
        }
        return state;
    }

    private int FindParameter(string name, AnimatorParameterType type, string call)
    {
        if (!EnsureController(call))
            return -1;
        int i = _bound!.FindParameter(name);
        if (i < 0)
        {
            Log.Once(LogLevel.Warning, $"animator-param|{_bound.Name}|{name}",
                $"Animator on '{SceneObject.Path}' ({_bound.Name}): no parameter named '{name}'; {call} ignored.");
            return -1;
        }
        var actual = _bound.Parameters[i].Type;
        if (actual != type)
        {
            Log.Once(LogLevel.Warning, $"animator-param-type|{_bound.Name}|{name}|{call}",
                $"Animator on '{SceneObject.Path}' ({_bound.Name}): parameter '{name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}; {call} ignored.");
            return -1;
        }
        return i;
    }
}
