using System.Numerics;
using Lobcar.Game.Car;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.Car;

public sealed class CameraControllerTests
{
    [Fact]
    public void Camera_JumpsToEachNewCar_ThenTrailsTheThrow_KeepingItsXAndItsTurn()
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0));
        var camera = CameraController.Instance!;
        var rotation = camera.Transform.Rotation;
        float x = camera.Transform.Position.X;
        var car = game.Car.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(x, car.Y + 38f, car.Z - 30f), camera.Transform.Position) < 0.5f, $"camera at {camera.Transform.Position}, car at {car}");

        float worstLag = 0f;
        bool flew = false;
        Assert.True(Assert.Single(game.Autoplay(1, everyFrame: () =>
        {
            flew |= game.Car.MyStatus == CarController.Status.Thrown;
            worstLag = MathF.Max(worstLag, Vector3.Distance(camera.TargetPosition, camera.Transform.Position));
            Assert.Equal(x, camera.Transform.Position.X);
        })).Won);
        Assert.True(flew);
        // Smoothed over 0.1 s: at the launch speed of about 20 units/s it trails by a few units, never more.
        Assert.InRange(worstLag, 0.5f, 6f);
        Assert.Equal(rotation, camera.Transform.Rotation);

        // The rooftop bonus level starts 14 units higher: the camera is there at once, not smoothed.
        MapController.Progress = new LevelProgress(1, 4, 1, 9);
        game.Map.LoadLocation();
        game.Host.RunFrames(1);
        car = game.Car.Transform.Position;
        Assert.True(car.Y > 10f);
        Assert.True(Vector3.Distance(camera.TargetPosition, camera.Transform.Position) < 0.5f, $"camera at {camera.Transform.Position}, car at {car}");
    }
}
