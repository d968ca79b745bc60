using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;

namespace Lobcar.Game.Designer;

/// <summary>A level piece that glides to a target point once, some time after the level starts (a gate closing, a platform sliding in).</summary>
public sealed class ObjectMover : Behaviour
{
    [SerializeField] private Transform? _targetPoint;

    /// <summary>Seconds the move takes.</summary>
    [SerializeField] private float _moveTime = 1f;

    /// <summary>Seconds before the move begins.</summary>
    [SerializeField] private float _moveDelay;

    protected override void Start()
    {
        if (_targetPoint == null)
        {
            Log.Warning($"'{SceneObject.Path}': ObjectMover has no target point; it stays where it is.");
            return;
        }
        Transform.TweenPosition(_targetPoint.Position, _moveTime).SetDelay(_moveDelay);
    }
}
