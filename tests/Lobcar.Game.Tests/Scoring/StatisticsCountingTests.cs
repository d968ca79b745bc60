using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Car;

namespace Lobcar.Game.Tests.Scoring;

public sealed class StatisticsCountingTests
{
    private sealed class TrampolineProbe : Behaviour, ITrampoline;

    /// <summary>Holds the car in the air and turns it about world x through the given angles, one frame each.</summary>
    private static void Turn(CarYard yard, Quaternion start, params float[] degrees)
    {
        foreach (float d in degrees)
        {
            yard.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, d * MathF.PI / 180f) * start;
            yard.Host.RunFrames(1);
        }
    }

    private static CarYard Floating()
    {
        var yard = new CarYard();
        yard.Body.IsKinematic = true;
        yard.Car.Transform.Position = new Vector3(0f, 20f, 0f);
        yard.Host.RunFrames(1);
        return yard;
    }

    public static TheoryData<float[], int, int> Turns() => new()
    {
        { new[] { 60f, 120f, 170f, 120f, 60f, 0f }, 1, 1 },       // half a turn and back: up crosses the horizon twice
        { new[] { 90f, 180f, 270f, 360f }, 1, 1 },                // one flip forwards (90° itself is exactly on the side)
        { new[] { -60f, -120f, -180f, -240f, -300f, -360f, -420f, -480f, -540f }, 1, 1 }, // a flip and a half backwards
        { new[] { 100f, 200f, 300f, 400f, 500f, 600f, 700f, 720f }, 2, 2 },
        { new[] { 45f, 90f, 45f, 90f, 0f }, 0, 0 },               // tipping onto the side and back counts nothing
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Flips_CountFromHalfTurns_InEitherDirection(float[] degrees, int flips, int events)
    {
        using var yard = Floating();
        int raised = 0;
        Storage.Actions.OnCarFlip += () => raised++;

        Turn(yard, yard.Car.Transform.Rotation, degrees);

        Assert.Equal(flips, yard.Statistics.flips);
        Assert.Equal(events, raised);
    }

    [Fact]
    public void ComboFlips_CountOnlyDuringOnePress_AndKeepTheHalfOfAnUpsideDownCar()
    {
        using var yard = Floating();
        var start = yard.Car.Transform.Rotation;
        Turn(yard, start, 120f, 240f, 360f, 480f); // one and a half flips, finger up
        Assert.Equal(1, yard.Statistics.flips);
        Assert.Equal(0, yard.Statistics.ComboFlips);

        yard.Host.Input.Press(new Vector2(100f, 100f));
        Turn(yard, start, 560f, 660f); // upright again: the press's first whole-flip boundary
        Assert.Equal(2, yard.Statistics.flips);
        Assert.Equal(1, yard.Statistics.ComboFlips);
        Turn(yard, start, 780f, 900f, 1020f, 1080f);
        Assert.Equal(2, yard.Statistics.ComboFlips);

        yard.Host.Input.Release();
        yard.Host.RunFrames(2); // the lifted finger is still reported in the frame it ends
        Assert.Equal(0, yard.Statistics.ComboFlips);
        Assert.Equal(3, yard.Statistics.flips);
    }

    [Fact]
    public void LandingPose_UprightNowAndUpsideDownOnTheParking_WhichSticks()
    {
        using var yard = Floating();
        var start = yard.Car.Transform.Rotation;
        Turn(yard, start, 10f);
        Assert.True(yard.Statistics.finishOnBottom);
        Turn(yard, start, 40f);
        Assert.False(yard.Statistics.finishOnBottom);

        Turn(yard, start, 180f);
        Assert.False(yard.Statistics.finishOnTop); // upside down, but not on the parking
        yard.Car.MyStatus = CarController.Status.OnParking;
        Turn(yard, start, 180f, 90f, 0f);
        Assert.True(yard.Statistics.finishOnTop);
        Assert.False(yard.Statistics.finishOnBottom); // exactly vertical does not count
    }

    [Fact]
    public void RoofBounce_OnATrampoline_CountsOncePerSecondAndAHalf()
    {
        using var yard = Floating();
        var pad = yard.World.CreateObject("Pad");
        pad.Transform.Position = yard.Car.Transform.Position + new Vector3(0f, 6f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        pad.AddComponent<TrampolineProbe>();
        var plain = yard.World.CreateObject("Plain box");
        plain.Transform.Position = yard.Car.Transform.Position + new Vector3(0f, 0f, 8f);
        plain.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 1f);

        yard.Host.RunSeconds(1f);
        Assert.Equal(1, yard.Statistics.topJumpCount);
        Assert.Single(yard.Host.LogLines, l => l.Contains("TOP JUMP"));
        yard.Host.RunSeconds(0.6f);
        Assert.Equal(2, yard.Statistics.topJumpCount);
        Assert.Equal(0, yard.Statistics.frontJumpCount + yard.Statistics.rearJumpCount); // the box ahead is no trampoline
    }

    [Fact]
    public void NoseBounce_IsSeenAlongTheTrack_ByTheRayOutOfTheFront()
    {
        using var yard = Floating();
        var pad = yard.World.CreateObject("Pad");
        pad.Transform.Position = yard.Car.Transform.Position + new Vector3(0f, 1f, 8f); // ahead along +z
        pad.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 1f);
        pad.AddComponent<TrampolineProbe>();

        yard.Host.RunFrames(2);

        Assert.Equal(1, yard.Statistics.rearJumpCount);
        Assert.Contains(yard.Host.LogLines, l => l.Contains("BACK JUMP"));
        Assert.Equal(0, yard.Statistics.topJumpCount + yard.Statistics.frontJumpCount);
    }
}
