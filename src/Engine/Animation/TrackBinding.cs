using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Animation;

/// <summary>
/// One animated property of one object under an animator, resolved from a track's path and
/// property at first use. A binding that cannot be resolved warns once and stays inert.
/// </summary>
internal sealed class TrackBinding
{
    private enum TargetKind
    {
        Missing,
        LocalPosition,
        LocalScale,
        LocalEulerAngles,
        Active,
        Member,
    }

    private readonly TargetKind _target;
    private readonly Transform? _transform;
    private readonly Component? _component;
    private readonly MemberAccessor? _accessor;

    private TrackBinding(TargetKind target, Transform? transform, Component? component = null, MemberAccessor? accessor = null)
    {
        _target = target;
        _transform = transform;
        _component = component;
        _accessor = accessor;
    }

    /// <summary>The property's value when the current cross-fade began.</summary>
    public Vector4 FadeStart;

    /// <summary>Scratch of one blended pose: the target state's value, valid when <see cref="TargetStamp"/> matches.</summary>
    public Vector4 Target;

    public int TargetStamp = -1;

    /// <summary>Scratch of one blended pose: written already when it matches the pose's stamp.</summary>
    public int DoneStamp = -1;

    private int _fadeStamp = -1;

    /// <summary>Remembers the current value as the start of a cross-fade (once per fade).</summary>
    public void BeginFade(int stamp)
    {
        if (_fadeStamp == stamp)
            return;
        _fadeStamp = stamp;
        FadeStart = Read();
    }

    /// <summary>False when the property could not be found; such a binding writes nothing.</summary>
    public bool IsBound => _target != TargetKind.Missing && !(_transform?.SceneObject.IsDestroyed ?? true) && !(_component?.IsDestroyed ?? false);

    public static TrackBinding Resolve(Transform root, AnimationTrack track, string owner)
    {
        var transform = track.Path.Length == 0 ? root : root.Find(track.Path);
        if (transform == null)
            return Missing(owner, track, $"no object at '{track.Path}' under '{root.SceneObject.Path}'");
        switch (track.Property)
        {
            case "localPosition":
                return new TrackBinding(TargetKind.LocalPosition, transform);
            case "localScale":
                return new TrackBinding(TargetKind.LocalScale, transform);
            case "localEulerAngles":
                return new TrackBinding(TargetKind.LocalEulerAngles, transform);
            case "active":
                return new TrackBinding(TargetKind.Active, transform);
        }
        int dot = track.Property.IndexOf('.');
        string typeName = track.Property[..dot];
        string memberName = track.Property[(dot + 1)..];
        Component? component = null;
        foreach (var c in transform.SceneObject.Components)
        {
            if (!c.IsDestroyed && IsOfTypeNamed(c.GetType(), typeName))
            {
                component = c;
                break;
            }
        }
        if (component == null)
            return Missing(owner, track, $"'{transform.SceneObject.Path}' has no {typeName} component");
        var accessor = MemberAccessor.Find(component.GetType(), memberName);
        if (accessor == null)
            return Missing(owner, track, $"{component.GetType().Name} has no public readable and writable number, vector, colour or bool member '{memberName}'");
        if (accessor.Kind != track.Kind)
            return Missing(owner, track, $"{component.GetType().Name}.{memberName} is a {accessor.Kind}, but the track's keys are {track.Kind}");
        return new TrackBinding(TargetKind.Member, transform, component, accessor);
    }

    /// <summary>
    /// Has the accessors of the component members the controller's tracks animate under
    /// <paramref name="root"/> built on a pool thread: the first accessor compiled in a run takes a
    /// frame's worth of time (the expression compiler's own first use), which the first play of such
    /// a state, a flip goal lighting up, would otherwise pay. Tracks that do not resolve are left to
    /// warn when they are played.
    /// </summary>
    public static void Prefetch(Transform root, AnimatorController controller)
    {
        var states = controller.States;
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip?.Tracks;
            for (int t = 0; tracks != null && t < tracks.Count; t++)
            {
                var track = tracks[t];
                int dot = track.Property.IndexOf('.');
                if (dot < 0)
                    continue;
                var transform = track.Path.Length == 0 ? root : root.Find(track.Path);
                if (transform == null)
                    continue;
                var typeName = track.Property.AsSpan(0, dot);
                foreach (var c in transform.SceneObject.Components)
                {
                    if (!c.IsDestroyed && IsOfTypeNamed(c.GetType(), typeName))
                    {
                        MemberAccessor.Prefetch(c.GetType(), track.Property, dot + 1);
                        break;
                    }
                }
            }
        }
    }

    private static bool IsOfTypeNamed(Type? type, ReadOnlySpan<char> name)
    {
        for (; type != null && type != typeof(Component); type = type.BaseType)
        {
            if (name.SequenceEqual(type.Name))
                return true;
        }
        return false;
    }

    private static TrackBinding Missing(string owner, AnimationTrack track, string why)
    {
        Log.Once(LogLevel.Warning, $"animation-binding|{owner}|{track.Path}|{track.Property}",
            $"Animation {owner}: track '{track}' is skipped: {why}.");
        return new TrackBinding(TargetKind.Missing, null);
    }

    public Vector4 Read()
    {
        if (!IsBound)
            return Vector4.Zero;
        return _target switch
        {
            TargetKind.LocalPosition => new Vector4(_transform!.LocalPosition, 0f),
            TargetKind.LocalScale => new Vector4(_transform!.LocalScale, 0f),
            TargetKind.LocalEulerAngles => new Vector4(_transform!.LocalEulerAngles, 0f),
            TargetKind.Active => new Vector4(_transform!.SceneObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
            _ => _accessor!.Get(_component!),
        };
    }

    public void Write(Vector4 v)
    {
        if (!IsBound)
            return;
        switch (_target)
        {
            case TargetKind.LocalPosition:
                _transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TargetKind.LocalScale:
                _transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TargetKind.LocalEulerAngles:
                _transform!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case TargetKind.Active:
                _transform!.SceneObject.SetActive(v.X >= 0.5f);
                break;
            default:
                _accessor!.Set(_component!, v);
                break;
        }
    }

    /// <summary>Writes the blend of <paramref name="from"/> and <paramref name="to"/> at weight <paramref name="w"/> (0 = from, 1 = to).</summary>
    public void WriteBlend(Vector4 from, Vector4 to, float w, TrackValueKind kind)
    {
        if (!IsBound)
            return;
        if (kind == TrackValueKind.Bool)
        {
            Write(w < 0.5f ? from : to);
            return;
        }
        if (_target == TargetKind.LocalEulerAngles)
        {
            // Angles read back in [0, 360): blend the rotations, not the numbers, so 350° → 10° turns 20°.
            var a = Euler.ToQuaternion(from.X, from.Y, from.Z);
            var b = Euler.ToQuaternion(to.X, to.Y, to.Z);
            _transform!.LocalRotation = Quaternion.Slerp(a, b, w);
            return;
        }
        Write(Vector4.Lerp(from, to, w));
    }
}
