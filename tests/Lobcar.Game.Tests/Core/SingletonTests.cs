/*
 * Checks that the static Instance properties follow the living object through destruction, level
 * change and world disposal, and that static events cope with having no listener. The first test
 * uses a bare headless world with one component type, and the second uses a whole GameSession.
 * Each test disposes its host or session at the end.
 */
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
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
        // Running a frame lets the pending destruction finish. The old component's teardown must
        // not clear an Instance that already belongs to its replacement.
        host.RunFrames(1);
        Assert.Same(second, CarAim.Instance);

        host.World.Destroy(second.SceneObject);
        host.RunFrames(1);
        Assert.Null(CarAim.Instance);
    }

    [Fact]
    public void Instance_OfTheGame_HandsOverToTheNextLevelsCarAndParking_AndNothingOutlivesTheWorld()
    {
        using var game = new GameSession();
        // Kept in locals because game.Car and game.Parking read the current Instance on each call
        // and would return the new level's objects after the load.
        var car = game.Car;
        var parking = game.Parking;

        // LoadLocation builds the level that the progress names, so the progress must move first:
        // a fresh game goes from Level_0_0 to Level_0_1.
        game.Map.AdvanceProgress();
        game.Map.LoadLocation();

        Assert.True(car.IsDestroyed);
        Assert.NotSame(car, CarController.Instance);
        Assert.Same(game.Map.CurrentLevel, CarController.Instance!.Transform.Parent!.SceneObject);
        Assert.NotSame(parking, Parking.Instance);
        Assert.Equal("Level_0_1", Parking.Instance!.GetComponentInParent<Location>()!.Name);
        Assert.NotNull(StatisticsCounting.Instance);

        var world = game.World;
        world.Dispose();

        Assert.Equal(0, world.Registry.Count);
        Assert.Null(CarController.Instance);
        Assert.Null(MapController.Instance);
        Assert.Null(Interface.Instance);
        Assert.Null(StatisticsCounting.Instance);
        Assert.Null(OnFire.Instance);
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
        // The second removal finds nothing to take out and leaves the delegate as it is. Of the
        // three raises only the middle one has the listener, hence one call.
        Storage.Actions.OnCarFlip -= listener;
        Storage.Actions.OnCarFlip -= listener;
        Storage.Actions.Raise(Storage.Actions.OnCarFlip);

        Assert.Equal(1, calls);
    }
}
