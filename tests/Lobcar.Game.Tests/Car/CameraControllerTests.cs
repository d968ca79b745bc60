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

    // Portrait up to 9:16 keeps the track's width; squarer and landscape windows keep the 9:16 view's height.
    [Theory]
    [InlineData(1080, 2340, 58.97f)] // a 9:19.5 phone: the same width, more height
    [InlineData(540, 960, 49.77f)]
    [InlineData(768, 1024, 49.77f)] // 3:4 portrait
    [InlineData(800, 600, 49.77f)]
    [InlineData(1280, 1024, 49.77f)]
    public void VerticalFieldOfView_KeepsTheWidthOnTallScreens_AndTheHeightOnWideOnes(int width, int height, float degrees)
    {
        using var game = new GameSession(new LevelProgress(0, 0, 0, 0));
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        var camera = CameraController.Instance!.GetComponent<Engine.Rendering.Camera>()!;

        Assert.Equal(degrees, camera.FieldOfView, 1);
        Assert.Equal(degrees, CameraController.VerticalFieldOfView((float)width / height), 1);
        // In every shape the car on its pad and the whole painted spot are on screen.
        var pad = game.Parking.Transform.Find("Lines/Pad")!;
        foreach (var point in new[] { game.Car.Transform.Position, pad.Position + new Vector3(0f, 0f, 10f), pad.Position - new Vector3(0f, 0f, 10f) })
        {
            var s = camera.WorldToScreenPoint(point);
            Assert.InRange(s.X, 0f, width);
            Assert.InRange(s.Y, 0f, height);
        }
    }
}
