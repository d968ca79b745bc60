using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Animation;

public sealed class MemberAccessorTests
{
    /// <summary>Only this test asks for its members, so the first ask builds them.</summary>
    private sealed class Dial : Behaviour
    {
        public float Needle { get; set; }
    }

    /// <summary>
    /// The accessor an animator binds to may still be building on the pool thread an animator's
    /// prefetch started: a bind that comes meanwhile gets that accessor, not a second build of its own.
    /// </summary>
    [Fact]
    public void Find_DuringAPrefetch_GetsTheOneAccessorEveryCallerGets()
    {
        MemberAccessor.Prefetch(typeof(Dial), "Dial.Needle", "Dial.".Length);
        var found = new MemberAccessor?[8];
        Parallel.For(0, found.Length, i => found[i] = MemberAccessor.Find(typeof(Dial), "Needle"));

        var accessor = Assert.Single(found.Distinct());
        Assert.NotNull(accessor);
        var dial = new Dial();
        accessor.Set(dial, new Vector4(0.25f, 0f, 0f, 0f));
        Assert.Equal(0.25f, dial.Needle);
        Assert.Equal(TrackValueKind.Float, accessor.Kind);
        Assert.Null(MemberAccessor.Find(typeof(Dial), "Missing"));
    }
}
