/*
 * Follows a throw from the resting car through aiming, preview and release to the flight and
 * landing. Most tests build a car yard, let it settle so that the aim is armed, then drive the
 * finger frame by frame and read the aim, the launcher and the car. One runs a whole game session
 * to restart in mid-flight, and the last ones check the launch formulas by themselves, without a
 * scene.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.UI;
using Lobcar.Game.Car;
using Lobcar.Autoplay;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;

namespace Lobcar.Game.Tests.Car;

public sealed class ThrowTests
{
    [Fact]
    public void Car_StandsOnItsWheels_OnThePad()
    {
        using var yard = new CarYard().Settle();
        // Taken after the settling second, so the drop onto the wheels does not count as creeping.
        var rested = yard.Car.Transform.Position;
        yard.Host.RunSeconds(1f);

        Assert.Empty(yard.Host.Problems);
        Assert.Equal(CarController.Status.Preparing, yard.Car.MyStatus);
        Assert.True(Vector3.Distance(rested, yard.Car.Transform.Position) < 0.05f, $"car crept from {rested} to {yard.Car.Transform.Position}");
        Assert.All(yard.Car.Wheels, w => Assert.True(w.Grounded, $"{w.Name} is off the ground"));
        Assert.Equal(4, yard.Car.Wheels.Length);
    }

    [Fact]
    public void Throw_FollowsTheGuide_UntilItNearsTheAimPoint_AndLandsThere()
    {
        using var yard = new CarYard().Settle();
        // Progress reads 1 on the pad and nears 0 at the finish. A landing near z 55 leaves about
        // 5 of the 60 units, roughly 0.08, inside the range checked at the end.
        yard.Car.SetFinish(new Vector3(0f, 0f, 60f));
        Assert.Equal(1f, yard.Car.ProgressToFinish, 3);
        yard.PressAndAim(55f);
        // Read before the release, because PressAndAim stops on the first frame at or past 55 and
        // the true aim point may lie a little further.
        var target = yard.Aim.CurrentThrowPoint;
        yard.Release();

        var guide = yard.Launcher.Guide;
        Assert.NotNull(guide);
        int slavedFrames = 0;
        Vector3 lastGuidePosition = default;
        while (true)
        {
            // Kept from before the frame, since the guide is gone once the launcher lets the car
            // go. The distance is therefore up to one frame's flight too long, well within the 2
            // units allowed.
            lastGuidePosition = guide.Transform.Position;
            yard.Host.RunFrames(1);
            if (yard.Launcher.Guide == null)
                break;
            // The car takes the guide's velocity before each physics step; off the pad both then fly alike.
            if (yard.Car.Transform.Position.Y > 2f)
                Assert.True(Vector3.Distance(guide.Velocity, yard.Body.Velocity) < 1e-3f, $"car {yard.Body.Velocity}, guide {guide.Velocity}");
            slavedFrames++;
            // Bounds the loop, which would otherwise hang the test if the guide stayed.
            Assert.True(slavedFrames < 600, "the guide never neared the aim point");
        }
        // Let go within 20 units of the aim point, and not long before.
        Assert.InRange(Vector3.Distance(lastGuidePosition, target), CustomPhysics.RELEASE_DISTANCE - 2f, CustomPhysics.RELEASE_DISTANCE + 2f);
        Assert.True(slavedFrames > 30);

        // The height and the fall alone could match a car still near the pad; z above 40 ties them
        // to the landing.
        yard.Host.RunUntil(() => yard.Car.Transform.Position.Y < 1.5f && yard.Body.Velocity.Y < 0f && yard.Car.Transform.Position.Z > 40f, 10f, "the car comes down");
        Assert.InRange(yard.Car.Transform.Position.Z, target.Z - 3f, target.Z + 3f);
        Assert.InRange(yard.Car.ProgressToFinish, 0f, 0.15f);
    }

    [Fact]
    public void ThrowStartedOverInFlight_LeavesNoGuideFallingUnderTheNextLevel()
    {
        using var game = new GameSession(new LevelProgress(0, 1, 0, 1), () => Storage.Saves.StoryShown = true);
        var bot = new AutoplayBot(game.View, 1, _ => { }, new BotStyle { Flips = 0 });
        // The bot takes over as input source only to make the throw. The host's input must be put
        // back before the tap on Restart, or the world would go on listening to the bot.
        game.World.InputSource = bot;
        game.Host.RunUntil(() => CarAim.Instance!.Thrown, 10f, "the car is thrown");
        game.World.InputSource = game.Host.Input;
        game.Host.RunFrames(5);
        // The restart has to interrupt a throw that still has its guide, or the checks below would
        // prove nothing.
        Assert.NotNull(CustomPhysics.Instance!.Guide);

        // Long after the guide would have neared the aim point, had the throw gone on.
        Windows.Tap(game, Windows.ControlCentre(Windows.Of(game).Game!, "Restart"));
        game.Host.RunSeconds(6f);

        Assert.Null(CustomPhysics.Instance!.Guide);
        // The launcher's reference could be cleared while the body lives on, so the world is
        // searched as well.
        Assert.DoesNotContain(game.World.FindObjectsOfType<Rigidbody>(), b => b.SceneObject.Name == "Guide");
    }

    [Fact]
    public void LandingMarker_LiesOnTheGroundAtTheArcsEnd_AndTheShadowUnderTheCar_ShrinksAsItRises()
    {
        using var yard = new CarYard().Settle();
        var arc = yard.Launcher.ProjectileArc!;
        var shadow = yard.Car.GetComponent<GroundShadow>()!;
        var shadowObject = yard.Car.Transform.Find("Shadow")!;
        // The yard's ground box is 1 unit high and centred at y -0.5, which puts its top at 0.
        float groundY = 0f;
        Assert.True(shadow.Showing);
        Assert.InRange(shadow.Point.Y, groundY, groundY + 0.2f);
        Assert.InRange(shadow.Point.Z - yard.Car.Transform.Position.Z, -0.01f, 0.01f);
        var shadowOnPad = shadowObject.LocalScale;
        Assert.False(arc.Marker!.SceneObject.ActiveSelf);

        yard.PressAndAim(55f);
        yard.Host.RunFrames(2);
        Assert.True(arc.Marker.SceneObject.ActiveSelf);
        Assert.InRange(arc.MarkerPoint.Y, groundY, groundY + 0.2f);
        // The marker is held against the smoothed aim point, which trails the finger, and not
        // against the raw one.
        Assert.InRange(arc.MarkerPoint.Z, yard.Aim.SmoothThrowPoint.Z - 0.5f, yard.Aim.SmoothThrowPoint.Z + 0.5f);

        yard.Release();
        Assert.False(arc.Marker.SceneObject.ActiveSelf);
        // A 45° throw over level ground peaks at a quarter of its length, about 14 units for 55,
        // so the car is still above 8 just after it starts to fall.
        yard.Host.RunUntil(() => yard.Body.Velocity.Y < 0f && yard.Car.Transform.Position.Y > 8f, 5f, "the car is high in the air");
        // High above the ground the shadow is still below the car, smaller than on the pad.
        Assert.True(shadow.Showing);
        Assert.InRange(shadow.Point.Y, groundY, groundY + 0.2f);
        Assert.InRange(shadow.Point.Z - yard.Car.Transform.Position.Z, -0.01f, 0.01f);
        Assert.True(shadowObject.LocalScale.X < shadowOnPad.X);
    }

    [Fact]
    public void AQuickTap_PressedAndLiftedInOneFrame_IsOneCalledOffAim_NotAnEndlessOne()
    {
        using var yard = new CarYard().Settle();
        int starts = 0;
        Storage.Actions.OnGameStart += () => starts++;

        // This frame used to aim, call off and aim again from the same press without end.
        yard.Host.Input.TapAt(new Vector2(270f, 300f));
        // Further frames give an aim that wrongly started again the chance to raise the count
        // above one.
        yard.Host.RunFrames(3);
        Assert.Equal(1, starts);
        Assert.False(yard.Aim.Thrown);

        // A full throw afterwards shows that the called-off tap left the aim ready for the next
        // press.
        yard.Throw(50f);
        Assert.True(yard.Aim.Thrown);
    }

    [Fact]
    public void ReleaseOutsideTheAcceptedZone_Cancels_AndTheNextPressAimsAgain()
    {
        using var yard = new CarYard().Settle();
        int starts = 0;
        Storage.Actions.OnGameStart += () => starts++;

        // A tap leaves the aim point at the minimum, below the accepted zone.
        yard.Host.Input.Press(new Vector2(270f, 300f));
        yard.Host.RunFrames(2);
        yard.Release();
        // A few more frames pass so that a late launch would show up too.
        yard.Host.RunFrames(5);
        Assert.Null(yard.Launcher.Guide);
        Assert.False(yard.Aim.Thrown);
        Assert.Equal(CarController.Status.Preparing, yard.Car.MyStatus);
        Assert.False(yard.Launcher.ProjectileArc!.LineRenderer!.Enabled);

        // Dragged back below the accepted zone: called off too.
        yard.PressAndAim(CarYard.MIN_Z + 10f);
        // The drag would carry the point far below the minimum; it stops at exactly 30, outside
        // the zone that begins at 35.
        yard.Host.Input.MoveBy(new Vector2(0f, -400f));
        yard.Host.RunFrames(2);
        yard.Release();
        Assert.Null(yard.Launcher.Guide);
        Assert.Equal(CarYard.MIN_Z, yard.Aim.CurrentThrowPoint.Z);

        yard.Throw(50f);
        Assert.True(yard.Aim.Thrown);
        Assert.NotNull(yard.Launcher.Guide);
        // Each press that begins to aim counts as a start, so the two called-off aims and the
        // throw make three.
        Assert.Equal(3, starts);
    }

    [Fact]
    public void DragPastTheFarLimit_StopsAtTheFarthestThrow_AndTheReleaseThrowsThere()
    {
        using var yard = new CarYard().Settle();
        // The track's aim line ends at 80, but the accepted zone ends 5 units earlier, at 75.
        float farthest = CarYard.MAX_Z - CarYard.ZONE_OFFSET;

        yard.PressAndAim(farthest, pixelsPerFrame: 40f);
        yard.Host.Input.MoveBy(new Vector2(300f, 400f));
        yard.Host.RunFrames(3);
        // Exact equality shows that the point is clamped to 75 itself, and the release below shows
        // that this limit still counts as accepted.
        Assert.Equal(farthest, yard.Aim.CurrentThrowPoint.Z);
        yard.Release();

        Assert.True(yard.Aim.Thrown);
        Assert.NotNull(yard.Launcher.Guide);
        Assert.Equal(farthest, yard.Aim.CurrentThrowPoint.Z);
    }

    // The same drag, as a share of the window's height, spread over half a second of frames.
    [Theory]
    [InlineData(540, 960, 60)]
    [InlineData(1080, 1920, 60)]
    [InlineData(540, 960, 30)]
    [InlineData(540, 960, 144)]
    [InlineData(1080, 1920, 144)]
    [InlineData(1280, 1024, 60)]
    public void SameShareOfTheWindow_MovesTheAimAsFar_AtAnySizeAndFrameRate(int width, int height, int fps)
    {
        using var yard = new CarYard().Settle();
        yard.World.Screen.Width = width;
        yard.World.Screen.Height = height;
        const float share = 0.25f;
        // The canvas's height on screen: the whole window in portrait, the window's height in landscape.
        float canvasHeight = Canvas.ComputeScale(width, height, Canvas.DEFAULT_REFERENCE_RESOLUTION) * Canvas.DEFAULT_REFERENCE_RESOLUTION.Y;
        // Half a second at each rate: 15 frames at 30 fps, 72 at 144. Only the number of steps
        // changes, not the length of the drag.
        int frames = fps / 2;
        float frame = 1f / fps;

        yard.Host.Input.Press(new Vector2(width / 2f, height / 4f));
        // One frame with the finger still lets the press register before the first move.
        yard.Host.RunFrames(1, frame);
        // At 540 by 960 and 60 fps the drag is 240 pixels over 30 frames: 8 a frame, 4 up and 4
        // right. The share must stay small enough for the aim to stop short of its far limit,
        // where clamping would hide a wrong distance.
        for (int i = 0; i < frames; i++)
        {
            // Up and right count alike: half of the drag each way.
            yard.Host.Input.MoveBy(new Vector2(0.5f, 0.5f) * (share * canvasHeight / frames));
            yard.Host.RunFrames(1, frame);
        }

        // A quarter of the height moves the aim a quarter of its travel for the whole height.
        Assert.Equal(CarYard.MIN_Z + share * CarAim.AIM_TRAVEL_PER_CANVAS_HEIGHT, yard.Aim.CurrentThrowPoint.Z, 3);
    }

    [Fact]
    public void PressOnAButton_DoesNotStartAiming()
    {
        using var yard = new CarYard().Settle();
        yard.World.Screen.Width = 540;
        yard.World.Screen.Height = 960;
        var canvas = yard.World.CreateObject("Canvas").AddComponent<Canvas>();
        var button = yard.World.CreateObject("Restart", canvas.Transform);
        var rect = RectTransform.Of(button);
        rect.SizeDelta = new Vector2(300f, 300f);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        int starts = 0;
        Storage.Actions.OnGameStart += () => starts++;
        var onButton = canvas.CanvasToScreen(canvas.ReferenceResolution / 2f);

        yard.Host.Input.Press(onButton);
        yard.Host.RunFrames(1);
        // A drag this long would move the aim if the press had counted; where the finger first
        // went down decides.
        yard.Host.Input.MoveBy(new Vector2(0f, 300f));
        yard.Host.RunFrames(10);
        yard.Release();

        Assert.Equal(0, starts);
        Assert.Equal(CarYard.MIN_Z, yard.Aim.CurrentThrowPoint.Z);
        Assert.False(yard.Launcher.ProjectileArc!.LineRenderer!.Enabled);

        // The yard presses at (270, 300), 180 pixels below the window's centre where the button
        // was pressed.
        yard.Throw(50f); // off the button: aims and throws
        Assert.Equal(1, starts);
        Assert.True(yard.Aim.Thrown);
    }

    [Fact]
    public void Preview_RunsFromTheCar_ToTheSmoothedAimPoint()
    {
        using var yard = new CarYard().Settle();
        yard.PressAndAim(60f);
        yard.Host.RunFrames(10); // finger still: the smoothed point catches up

        var line = yard.Launcher.ProjectileArc!.LineRenderer!;
        Assert.True(line.Enabled);
        // The launcher's arc has 48 segments (24 dashes): one point more.
        int iterations = yard.Launcher.ProjectileArc!.Iterations;
        Assert.Equal(48, iterations);
        Assert.Equal(iterations + 1, line.PositionCount);
        // The line's points are relative to its start, so WorldPoint is needed to compare the ends
        // with the car and the aim point.
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        var car = yard.Car.Transform.Position;
        var start = line.WorldPoint(0);
        var end = line.WorldPoint(iterations);
        var target = yard.Aim.SmoothThrowPoint;
        Assert.True(Vector3.Distance(start, car) < 0.01f, $"arc starts at {start}, car at {car}");
        Assert.True(Vector3.Distance(end, target) < 0.05f, $"arc ends at {end}, aim point {target}");

        // The launch leaves along the turret: 45° up, towards the aim point.
        var v = yard.Launcher.CurrentVelocity;
        // Height is dropped before normalizing, so the launch angle is measured from the level and
        // not from the slope to the target.
        var flat = Vector3.Normalize(new Vector3(target.X - car.X, 0f, target.Z - car.Z));
        var expected = LaunchMath.Direction(flat, CarYard.THROW_ANGLE);
        Assert.True(Vector3.Distance(Vector3.Normalize(v), expected) < 1e-4f, $"launch direction {Vector3.Normalize(v)}");
        // Speed takes the level distance and the height of the start above the target separately;
        // a positive offset means a throw downwards.
        Assert.Equal(LaunchMath.Speed(Vector3.Distance(car with { Y = 0 }, target with { Y = 0 }), car.Y - target.Y, 9.81f, 45f), v.Length(), 3);
    }

    [Theory]
    [InlineData(40f, 0f, 45f)]
    [InlineData(40f, 5f, 30f)]
    [InlineData(25f, -6f, 60f)]
    [InlineData(70f, 0.3f, 20f)]
    public void LaunchSpeed_LandsAProjectile_OnTheTarget(float distance, float yOffset, float angle)
    {
        float g = 9.81f;
        float v = LaunchMath.Speed(distance, yOffset, g, angle);
        float a = angle * MathF.PI / 180f;
        // The time to cover the level distance, put into the height equation, must give the
        // target's height, 0. For 40 units at 45° the speed is about 19.8, the time about 2.86 s,
        // and the rise and the fall are both 40.
        float t = distance / (v * MathF.Cos(a));
        float y = yOffset + v * MathF.Sin(a) * t - 0.5f * g * t * t;
        Assert.True(MathF.Abs(y) < 1e-3f * distance, $"lands {y} off the target height");

        Span<Vector3> arc = stackalloc Vector3[21];
        // Arc wants the angle in radians, Speed in degrees. The 21 points make 20 segments, so
        // index 20 is the landing.
        LaunchMath.Arc(v, distance, g, a, arc);
        Assert.Equal(Vector3.Zero, arc[0]);
        Assert.Equal(distance, arc[20].Z, 3);
        // The arc starts at zero, so a target lying yOffset below the start ends at minus yOffset.
        Assert.Equal(-yOffset, arc[20].Y, 2);
    }

    /// <summary>
    /// At 30° even a straight line rises only 5.8 units over 10, short of a target 20 higher, and a
    /// throw straight up covers no ground. Callers get NaN for these, not an exception, and must
    /// test for it.
    /// </summary>
    [Theory]
    [InlineData(10f, -20f, 30f)] // the target far above a flat throw
    [InlineData(10f, 0f, 90f)]
    public void LaunchSpeed_IsNotANumber_WhenNoThrowReaches(float distance, float yOffset, float angle) =>
        Assert.True(float.IsNaN(LaunchMath.Speed(distance, yOffset, 9.81f, angle)));
}
