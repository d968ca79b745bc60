namespace Lobcar.Game.View;

/// <summary>The aim of the level on screen.</summary>
/// <param name="PointZ">Where along the track (world z, units) the aim point is.</param>
/// <param name="Thrown">True once the level's throw has left.</param>
public readonly record struct ViewedAim(float PointZ, bool Thrown);
