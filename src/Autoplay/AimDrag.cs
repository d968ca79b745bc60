namespace Lobcar.Autoplay;

/// <summary>
/// The finger movement that moves the aim point: the aim point moves along the track by
/// (vertical + horizontal finger pixels) × the level's units per pixel in this window.
/// </summary>
public static class AimDrag
{
    /// <summary>Pixels to drag to move the aim point by <paramref name="deltaZ"/> units, at <paramref name="unitsPerPixel"/>.</summary>
    public static float PixelsFor(float deltaZ, float unitsPerPixel) =>
        unitsPerPixel <= 0f ? 0f : deltaZ / unitsPerPixel;
}
