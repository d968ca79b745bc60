using System.Collections;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Timing;

namespace Lobcar.Engine.Scene;

/// <summary>
/// A component with an enabled flag and the lifecycle the engine calls. The order within one frame
/// is written once, on <see cref="World.Step"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _isEnabledActive;
    internal bool _startQueued;
    internal readonly int[] _slots = { -1, -1, -1 };
    internal BehaviourCallbacks _callbacks;

    /// <summary>
    /// Whether the behaviour takes part in the frame. Disabling it stops its ticks but not its routines
    /// (those stop when the object is deactivated or destroyed).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            SceneObject.World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _isEnabledActive;

    /// <summary>Once, when the object is created (or first activated, if created inactive).</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object, right after <see cref="Awake"/> the first time.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first fixed or frame tick after the behaviour was first enabled.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame, after the fixed steps.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every fixed step (0.02 s of scaled time), before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Every frame, after routines, delayed calls and tweens.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Each time the behaviour stops being enabled or its object stops being active, and before destruction.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, when the behaviour or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>After the parent of this object or of one of its parents changed.</summary>
    protected internal virtual void OnTransformParentChanged()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>When one of this object's renderers enters the view of a camera.</summary>
    protected internal virtual void OnBecameVisible()
    {
    }

    /// <summary>When this object's renderers left the view of every camera.</summary>
    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>When the application is paused (true, e.g. minimised) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>When the application gains (true) or loses (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Once, when the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine now: it runs up to its first yield before this call returns.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null)
            World.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(Action action, float delaySeconds) => World.Invokes.Add(this, action, delaySeconds, -1f);

    /// <summary>Calls <paramref name="action"/> after the delay, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        World.Invokes.Add(this, action, delaySeconds, repeatSeconds);

    public void CancelInvoke(Action action) => World.Invokes.Cancel(this, action);

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    public bool IsInvoking(Action action) => World.Invokes.IsInvoking(this, action);

    public bool IsInvoking() => World.Invokes.IsInvoking(this, null);
}
