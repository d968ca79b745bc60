namespace Lobcar.Engine.Animation;

/// <summary>The shape of a track's values, fixed by its keys in content.</summary>
public enum TrackValueKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Bool,
}
