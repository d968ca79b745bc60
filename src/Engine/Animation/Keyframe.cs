using System.Numerics;
using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.Animation;

/// <summary>
/// One key of a track: a time in seconds from the clip's start and a value packed into a vector
/// (a float in X, a Vector2 in XY, a Vector3 in XYZ, a colour as RGBA, a bool as 0 or 1). The
/// interpolation and ease shape the segment that arrives at this key.
/// </summary>
public readonly record struct Keyframe(float Time, Vector4 Value, KeyInterpolation Interpolation, Ease Ease);
