using Lobcar.Engine.Diagnostics;

namespace Lobcar.Game.Scoring;

/// <summary>The perfect pop-up, shown when the car parks upright on its wheels.</summary>
public sealed class OnPerfect : LandingPopup
{
    private static OnPerfect? _instance;

    static OnPerfect()
    {
        EngineStatics.Register(static () => _instance = null);
    }

    // Known from its creation: the pop-up waits switched off until the parking shows it.
    public OnPerfect()
    {
        _instance = this;
    }

    /// <summary>The pop-up of the scene, switched off or not; null once it is gone.</summary>
    public static OnPerfect? Instance => Alive(_instance) ? _instance : null;
}
