using Lobcar.Engine.Dynamics;

namespace Lobcar.Game.Levels;

/// <summary>How the props that passengers can take (coins, keys) tell a passenger's collider.</summary>
public static class PassengerContact
{
    /// <summary>A passenger's collider: tagged "Human", or on the passengers' physics layer.</summary>
    public static bool Touched(Collider collider) =>
        collider.Tag == "Human" || collider.SceneObject.Layer == Physics.NameToLayer("Human");
}
