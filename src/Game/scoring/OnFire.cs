using Lobcar.Engine.Scene;

namespace Lobcar.Game.Scoring;

/// <summary>The on-fire pop-up, shown when the car parks while its wheels burn.</summary>
public sealed class OnFire : LandingPopup, IRegisteredComponent
{
    /// <summary>The pop-up of the running world, switched off or not (it waits switched off until the parking shows it); null once it is gone.</summary>
    public static OnFire? Instance => World.Current?.Registry.Find<OnFire>();
}
