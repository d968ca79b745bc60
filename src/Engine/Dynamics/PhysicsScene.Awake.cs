using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// Where the bodies are after a step: the box round each body's solid shapes, worked out once a
/// step for the passes that ask (the collisions of colliders at rest, the triggers), and which
/// awake bodies lie where.
/// </summary>
public sealed partial class PhysicsScene
{
    /// <summary>The box round each body's solid shapes, by its place in <see cref="_bodies"/>, good for the step in <see cref="_solidBoundsStep"/>.</summary>
    private JBoundingBox[] _solidBounds = Array.Empty<JBoundingBox>();
    private int[] _solidBoundsStep = Array.Empty<int>();
    /// <summary>The awake bodies with solid shapes in this step, the first <see cref="_awakeCount"/>, by their place in <see cref="_bodies"/>, and the box round all of them (see <see cref="AwakeNear"/>).</summary>
    private int[] _awake = Array.Empty<int>();
    private int _awakeCount;
    private JBoundingBox _awakeAll;
    private int _awakeStep = -1;

    /// <summary>The box round the solid shapes of body <c>_bodies[i]</c> as the step left them; the body has some.</summary>
    private JBoundingBox SolidBounds(int i)
    {
        if (_solidBounds.Length < _bodies.Count)
        {
            Array.Resize(ref _solidBounds, Math.Max(16, 2 * _bodies.Count));
            Array.Resize(ref _solidBoundsStep, _solidBounds.Length);
        }
        // Step numbers start at 0 and the table at 0: stored one up, so a new slot is never current.
        if (_solidBoundsStep[i] == StepCount + 1)
            return _solidBounds[i];
        var shapes = _bodies[i]._solidShapes;
        var box = shapes[0].WorldBoundingBox;
        for (int s = 1; s < shapes.Count; s++)
            box = JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox);
        _solidBounds[i] = box;
        _solidBoundsStep[i] = StepCount + 1;
        return box;
    }

    /// <summary>
    /// Whether a solid shape of an awake body other than its own lies where collider
    /// <paramref name="c"/>, at rest, is: only then can it meet anything new in this step. The awake
    /// bodies, and the box round all of them, are found once a step.
    /// </summary>
    private bool AwakeNear(Collider c)
    {
        if (_awakeStep != StepCount)
            FindAwake();
        if (_awakeCount == 0)
            return false;
        var own = c._attached;
        for (int s = 0; s < c._shapes.Count; s++)
        {
            var bounds = c._shapes[s].WorldBoundingBox;
            if (!Overlaps(bounds, _awakeAll))
                continue;
            for (int a = 0; a < _awakeCount; a++)
            {
                var body = _bodies[_awake[a]];
                if (body == own || !Overlaps(bounds, SolidBounds(_awake[a])))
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

    private void FindAwake()
    {
        _awakeStep = StepCount;
        _awakeCount = 0;
        if (_awake.Length < _bodies.Count)
            Array.Resize(ref _awake, Math.Max(16, 2 * _bodies.Count));
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._body!.IsActive || rb._solidShapes.Count == 0)
                continue;
            var box = SolidBounds(i);
            _awakeAll = _awakeCount == 0 ? box : JBoundingBox.CreateMerged(_awakeAll, box);
            _awake[_awakeCount++] = i;
        }
    }
}
