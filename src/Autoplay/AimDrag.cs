namespace Lobcar.Autoplay;

/// <summary>
/// The finger movement that moves the aim point: each frame the aim point moves along the track by
/// (vertical + horizontal finger pixels) × frame seconds × the level's aim speed.
/// </summary>
public static class AimDrag
{
    /// <summary>
    /// Pixels to drag in a frame of <paramref name="frameSeconds"/> to move the aim point by <paramref name="deltaZ"/> units,
    /// at <paramref name="speed"/> units per pixel per second.
    /// </summary>
    public static float PixelsFor(float deltaZ, float frameSeconds, float speed) =>
        frameSeconds <= 0f ? 0f : deltaZ / (frameSeconds * speed);
}
