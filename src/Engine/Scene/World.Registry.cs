namespace Lobcar.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// The components of this world that mark themselves <see cref="IRegisteredComponent"/>. It lives
    /// and dies with the world: nothing in it outlives the world's objects.
    /// </summary>
    public ComponentRegistry Registry { get; } = new();
}
