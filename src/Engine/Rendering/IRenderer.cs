using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>Draws a world's rendering and interface models; the desktop host's window or nothing headless.</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of the world, in the render phase of the frame order.</summary>
    void Render(World world);
}
