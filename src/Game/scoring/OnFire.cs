using Lobcar.Engine.Diagnostics;

namespace Lobcar.Game.Scoring;

/// <summary>The on-fire pop-up, shown when the car parks while its wheels burn.</summary>
public sealed class OnFire : LandingPopup
{
    private static OnFire? _instance;

    static OnFire()
    {
        EngineStatics.Register(static () => _instance = null);
    }

    // Known from its creation: the pop-up waits switched off until the parking shows it.
    public OnFire()
    {
        _instance = this;
    }

    /// <summary>The pop-up of the scene, switched off or not; null once it is gone.</summary>
    public static OnFire? Instance => Alive(_instance) ? _instance : null;
}
