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
        TrackBinding.Prefetch(Transform, controller);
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
}
