using Lobcar.Engine.Scene;

namespace Lobcar.Game.Scoring;

/// <summary>The perfect pop-up, shown when the car parks upright on its wheels.</summary>
public sealed class OnPerfect : LandingPopup, IRegisteredComponent
{
    /// <summary>The pop-up of the running world, switched off or not (it waits switched off until the parking shows it); null once it is gone.</summary>
    public static OnPerfect? Instance => World.Current?.Registry.Find<OnPerfect>();
}
