using Lobcar.Game.Car;

namespace Lobcar.Autoplay;

/// <summary>
/// The finger movement that moves the aim point: each frame the aim point moves along the track by
/// (vertical + horizontal finger pixels) × frame seconds × <see cref="CarAim.AIM_MOVE_SPEED"/>.
/// </summary>
public static class AimDrag
{
    /// <summary>Pixels to drag in a frame of <paramref name="frameSeconds"/> to move the aim point by <paramref name="deltaZ"/> units.</summary>
    public static float PixelsFor(float deltaZ, float frameSeconds) =>
        frameSeconds <= 0f ? 0f : deltaZ / (frameSeconds * CarAim.AIM_MOVE_SPEED);

    /// <summary>Units along the track that <paramref name="pixels"/> of drag move the aim point in a frame.</summary>
    public static float UnitsFor(float pixels, float frameSeconds) => pixels * frameSeconds * CarAim.AIM_MOVE_SPEED;
}
