using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Testing;

namespace Lobcar.Game.Tests.Core;

public sealed class SingletonTests
{
    [Fact]
    public void Instance_AfterItsObjectIsDestroyed_IsTheReplacement_OrNothing()
    {
        using var host = new HeadlessHost();
        var first = host.World.CreateObject("Old level").AddComponent<CarAim>();
        Assert.Same(first, CarAim.Instance);

        host.World.Destroy(first.SceneObject);
        var second = host.World.CreateObject("New level").AddComponent<CarAim>();
        Assert.Same(second, CarAim.Instance); // stale as soon as the old one is on its way out
        host.RunFrames(1);
        Assert.Same(second, CarAim.Instance);

        host.World.Destroy(second.SceneObject);
        host.RunFrames(1);
        Assert.Null(CarAim.Instance);
    }

    [Fact]
    public void Events_WithoutListeners_OrRemovedTwice_DoNothing()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        Action listener = () => calls++;
        Storage.Actions.Raise(Storage.Actions.OnCarFlip);

        Storage.Actions.OnCarFlip += listener;
        Storage.Actions.Raise(Storage.Actions.OnCarFlip);
        Storage.Actions.OnCarFlip -= listener;
        Storage.Actions.OnCarFlip -= listener;
        Storage.Actions.Raise(Storage.Actions.OnCarFlip);

        Assert.Equal(1, calls);
    }
}
