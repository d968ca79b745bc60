using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Levels;

/// <summary>
/// Lets a moving body smash glass panes: on hitting a pane it goes on with a share of the speed it
/// had before the impact (the pane's slowdown) and the spin it had (a pane does not knock a car off
/// its line into a tumble), and breaks the pane when the hit was hard enough.
/// </summary>
public sealed class GlassBreaker : Behaviour
{
    private Rigidbody? _body;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private BreakGlass? _lastPane;

    /// <summary>The pane hit last.</summary>
    public BreakGlass? LastPane => _lastPane;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (_body == null)
            return;
        _velocity = _body.Velocity;
        _angularVelocity = _body.AngularVelocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var pane = collision.Collider.SceneObject.GetComponent<BreakGlass>();
        if (pane == null || _body == null)
            return;
        _lastPane = pane;
        _body.Velocity = pane.SlowdownCoefficient * _velocity;
        _body.AngularVelocity = _angularVelocity;
        if (pane.BreaksAt(collision.RelativeVelocity.Length(), _body.Mass))
            pane.BreakIt();
    }
}
