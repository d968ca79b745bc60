using Lobcar.Engine.Rendering;

namespace Lobcar.Game.Passengers;

/// <summary>One colour of a driver's look: every part of the rig drawn with <see cref="Slot"/> takes <see cref="Color"/>.</summary>
public sealed class LookColor
{
    public Material? Slot;
    public Color Color = Color.White;
}
