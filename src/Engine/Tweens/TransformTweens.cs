/*
 * Hands the world's tween runner a getter, a setter and an end value, with the transform as
 * target, so the tween dies with the transform's scene object. The start value is read when the
 * delay is over, not at the call.
 */
using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tweens;

/// <summary>Tweens of a transform's position, scale and rotation.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position (units) over seconds.</summary>
    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        t.SceneObject.World.Tweens.To(t, () => t.Position, v => t.Position = v, end, duration);

    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        t.SceneObject.World.Tweens.To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        t.SceneObject.World.Tweens.To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>
    /// Uses one factor for all axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween<Vector3> TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);

    /// <summary>
    /// The runner interpolates quaternions with Slerp, which turns along the shorter arc.
    /// </summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        t.SceneObject.World.Tweens.To(t, () => t.LocalRotation, v => t.LocalRotation = v, end, duration);
}
