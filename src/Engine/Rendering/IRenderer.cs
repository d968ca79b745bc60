using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>Draws a world's rendering and interface models; the desktop host's window or nothing headless.</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of the world, in the render phase of the frame order.</summary>
    void Render(World world);

    /// <summary>
    /// After a frame whose end changed the screen (<see cref="World.AtFrameEnd"/>), such as the next
    /// level built in place of the one drawn: readies what the next frame's drawing would otherwise do
    /// first, so the frame that first shows the change is not the one that pays for it. Nothing by default.
    /// </summary>
    void Ready(World world)
    {
    }
}
