using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Scene;

public sealed class PhysicsCodeWarmUpTests
{
    /// <summary>
    /// The physics library numbers every body from one counter, and the order of those numbers
    /// decides the order contacts are solved in: a warm-up that made a body would change how the
    /// window's game plays.
    /// </summary>
    [Fact]
    public void Run_TakesNoBodyNumber()
    {
        var world = new Jitter2.World();
        ulong first = world.CreateRigidBody().RigidBodyId;
        ulong second = world.CreateRigidBody().RigidBodyId;

        PhysicsCodeWarmUp.Run();

        Assert.Equal(second + (second - first), world.CreateRigidBody().RigidBodyId);
        world.Dispose();
    }

    private struct Sample
    {
        public float Value;
    }

    /// <summary>Calls the kinds of generic code over a value type the step makes: spans of arrays and lists, and a list's count, items and clearing (virtual: they implement the collection interfaces).</summary>
    private static class Caller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Use(Sample[] array, List<Sample> list)
        {
            var span = new Span<Sample>(array).Slice(1);
            ReadOnlySpan<Sample> read = CollectionsMarshal.AsSpan(list);
            float sum = span[0].Value + read[0].Value + list[0].Value + list.Count;
            list.Clear();
            return sum;
        }
    }

    /// <summary>
    /// The walk finds what a method calls and compiles it, including the virtual members of a
    /// collection over a value type, which asking the runtime to compile silently skips unless their
    /// entry point was asked for first: once walked, the caller's first call compiles nothing more.
    /// </summary>
    [Fact]
    public void CallWalk_CompilesWhatTheMethodsCall()
    {
        new CallWalk().From(typeof(Caller));

        // Compiled only now: compiling a caller asks for the entry points of what it calls, which the
        // physics library's compiled code, bound at its first call, does not.
        RuntimeHelpers.PrepareMethod(typeof(Caller).GetMethod(nameof(Caller.Use))!.MethodHandle);
        var array = new Sample[] { new() { Value = 1f }, new() { Value = 2f } };
        var list = new List<Sample> { new() { Value = 3f } };
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        float sum = Caller.Use(array, list);

        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
        Assert.Equal(9f, sum);
    }
}
