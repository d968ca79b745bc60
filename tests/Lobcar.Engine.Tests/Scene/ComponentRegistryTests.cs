using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Scene;

public sealed class ComponentRegistryTests
{
    private sealed class Registered : Behaviour, IRegisteredComponent
    {
    }

    private sealed class Plain : Behaviour
    {
    }

    [Fact]
    public void Registry_HoldsMarkedComponentsFromTheirAddition_UntilTheyOrTheirWorldGo()
    {
        var world = new World();
        var inactive = world.CreateObject("Waits switched off");
        inactive.SetActive(false);
        var waiting = inactive.AddComponent<Registered>();
        world.CreateObject("Plain").AddComponent<Plain>();

        // A component on an object that was never active is known as well; unmarked ones are not kept.
        Assert.Same(waiting, world.Registry.Find<Registered>());
        Assert.Equal(1, world.Registry.Count);

        var replacement = world.CreateObject("Next level").AddComponent<Registered>();
        world.Destroy(replacement.SceneObject);
        // From the moment its destruction is asked for, the registry hands back the one that stays.
        Assert.Same(waiting, world.Registry.Find<Registered>());
        world.Step(1f / 60f);
        Assert.False(world.Registry.Contains(replacement));

        world.Dispose();
        Assert.Equal(0, world.Registry.Count);
        Assert.Null(world.Registry.Find<Registered>());
    }
}
