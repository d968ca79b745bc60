/*
 * Plays one scripted throw twice, each time in a new yard, and requires the same flips and the
 * same poses. The script counts frames, not seconds, once the car is thrown, so both runs get
 * their input at the same steps.
 */
using System.Numerics;

namespace Lobcar.Game.Tests.Car;

public sealed class ReplayTests
{
    /// <summary>Aim, throw, spin for a second, let go and roll on: the car's pose every tenth frame and the flips made.</summary>
    private static (List<(Vector3, Quaternion)> Poses, int Flips) ScriptedThrow()
    {
        using var yard = new CarYard().Settle();
        yard.Throw(62f);
        var poses = new List<(Vector3, Quaternion)>();
        void Record(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yard.Host.RunFrames(1);
                // Sampling by the world's own frame count also exposes a run whose clock is out of
                // step with the other.
                if (yard.Host.World.Time.FrameCount % 10 == 0)
                    poses.Add((yard.Car.Transform.Position, yard.Car.Transform.Rotation));
            }
        }
        Record(20);
        yard.Host.Input.Press(new Vector2(200f, 200f));
        Record(60);
        yard.Host.Input.Release();
        Record(300);
        return (poses, yard.Statistics.flips);
    }

    [Fact]
    public void ScriptedThrow_RepeatsExactly()
    {
        var first = ScriptedThrow();
        var second = ScriptedThrow();

        // Without a flip the comparison would cover a throw that never spun.
        Assert.True(first.Flips >= 1, $"the spin made {first.Flips} flips");
        Assert.Equal(first.Flips, second.Flips);
        Assert.Equal(first.Poses.Count, second.Poses.Count);
        // Poses are compared exactly, with no tolerance: the smallest drift fails.
        for (int i = 0; i < first.Poses.Count; i++)
            Assert.True(first.Poses[i] == second.Poses[i], $"sample {i}: {first.Poses[i]} then {second.Poses[i]}");
    }
}
