namespace Lobcar.Engine.Scene;

/// <summary>
/// An engine system that joins the frame order of a world (the physics, the visibility tracker).
/// Every method has a no-op default.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Once per fixed tick, after every FixedUpdate: step, then deliver callbacks. Seconds of scaled time.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>Once per frame, after the renderer drew the frame.</summary>
    void AfterRender()
    {
    }

    /// <summary>After the behaviours heard that the application was paused or resumed.</summary>
    void ApplicationPause(bool paused)
    {
    }

    /// <summary>After the behaviours heard that the application gained or lost focus.</summary>
    void ApplicationFocus(bool focused)
    {
    }

    /// <summary>After the behaviours heard that the application quits.</summary>
    void ApplicationQuit()
    {
    }

    /// <summary>When the world is disposed.</summary>
    void Shutdown()
    {
    }
}
