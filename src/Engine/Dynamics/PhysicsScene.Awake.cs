using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// Where the bodies reach in a step, worked out once after it for the passes that ask: the trigger
/// pass, and the collisions of listened colliders at rest, which only an awake body can bring.
/// </summary>
public sealed partial class PhysicsScene
{
    /// <summary>The box round each body's solid shapes and, when it moved more than half its size, round its path, by its place in <see cref="_bodies"/>: only where <see cref="_hasReach"/> (awake or swept).</summary>
    private JBoundingBox[] _bodyReach = Array.Empty<JBoundingBox>();
    private bool[] _hasReach = Array.Empty<bool>();
    /// <summary>The box round every reach of this step, when there is any.</summary>
    private JBoundingBox _reachAll;
    private bool _anyReach;
    private int _reachStep = -1;

    /// <summary>Each body's reach in this step (see <see cref="_bodyReach"/>), once a step.</summary>
    private void FindReach()
    {
        if (_reachStep == StepCount)
            return;
        _reachStep = StepCount;
        _anyReach = false;
        if (_bodyReach.Length < _bodies.Count)
        {
            Array.Resize(ref _bodyReach, Math.Max(16, 2 * _bodies.Count));
            Array.Resize(ref _hasReach, _bodyReach.Length);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            _hasReach[i] = false;
            var jb = rb._body!;
            var move = jb.Position.ToN() - rb._previousPosition;
            bool fast = move.LengthSquared() > rb._sweepExtent * rb._sweepExtent;
            var shapes = rb._solidShapes;
            if ((!jb.IsActive && !fast) || shapes.Count == 0)
                continue;
            var reach = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++)
                reach = JBoundingBox.CreateMerged(reach, shapes[s].WorldBoundingBox);
            if (fast)
            {
                // Each shape's box and where it was before the move, merged: the box round them all
                // and that box moved back, the same to the bit.
                var jmove = move.ToJ();
                reach = JBoundingBox.CreateMerged(reach, new JBoundingBox(reach.Min - jmove, reach.Max - jmove));
            }
            _hasReach[i] = true;
            _bodyReach[i] = reach;
            _reachAll = _anyReach ? JBoundingBox.CreateMerged(_reachAll, reach) : reach;
            _anyReach = true;
        }
    }

    /// <summary>
    /// Whether a solid shape of an awake body other than its own lies where collider
    /// <paramref name="c"/>, at rest, is: only then can it meet anything new in this step.
    /// </summary>
    private bool AwakeNear(Collider c)
    {
        FindReach();
        if (!_anyReach)
            return false;
        var own = c._attached;
        for (int s = 0; s < c._shapes.Count; s++)
        {
            var bounds = c._shapes[s].WorldBoundingBox;
            if (!Overlaps(bounds, _reachAll))
                continue;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                if (!_hasReach[i] || body == own || !body._body!.IsActive || !Overlaps(bounds, _bodyReach[i]))
                    continue;
                var shapes = body._solidShapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    if (Overlaps(bounds, shapes[k].WorldBoundingBox))
                        return true;
                }
            }
        }
        return false;
    }
}
