/*
 * Runs designer components on the DesignerYard template in a headless world and checks them by
 * letting simulated time pass. xUnit makes a new instance of the class for each test, so each one
 * starts with its own host and untouched yard. Tests look up yard objects by path, step the host,
 * then compare poses, spin or log lines. Several also require the host's error list to stay empty.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Designer;

/// <summary>The level designer's pieces on a yard of their own: the gliding gate, the balance tester and the collision logger.</summary>
public sealed class DesignerPiecesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _yard;

    public DesignerPiecesTests()
    {
        _yard = _host.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Tests/DesignerYard"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A wrong path gives null here and only fails where the result is first used.
    /// </summary>
    private Transform Find(string path) => _yard.Transform.Find(path)!;

    [Fact]
    public void Gate_WaitsItsDelay_ThenGlidesToItsTargetInItsTime_AndStaysThere()
    {
        var gate = Find("Gate");
        var start = gate.Position;
        var goal = Find("GateClosed").Position;

        // The checks fall at about 0.45, 0.95, 1.55 and 2.55 seconds: still waiting, on the way,
        // arrived, and still there.
        _host.RunSeconds(0.45f);
        Assert.Equal(start, gate.Position);

        _host.RunSeconds(0.5f);
        // Share of the way covered along x: 0 at the start, 1 at the goal. From x = 2 to x = 6, a
        // gate at 3 gives 0.25. The range below leaves out both ends, so a gate that jumps
        // straight to its goal fails.
        float along = (gate.Position.X - start.X) / (goal.X - start.X);
        Assert.InRange(along, 0.05f, 0.95f);
        Assert.Equal(start.Y, gate.Position.Y, 4);

        _host.RunSeconds(0.6f);
        Assert.Equal(goal, gate.Position);
        _host.RunSeconds(1f);
        Assert.Equal(goal, gate.Position);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void BalanceTester_PutsTheCentreOfMassOnItsWeight_AndSpinsTheBodyAboutIt_AsTheCarSpins()
    {
        var plank = Find("Plank").SceneObject.GetComponent<Rigidbody>()!;
        var weight = Find("Plank/Weight");
        // The tester needs a frame to move the centre of mass before it can be compared. The
        // weight is a direct child of the plank, so its local position is in the same space as
        // CenterOfMass.
        _host.RunFrames(1);
        Assert.Equal(weight.LocalPosition, plank.CenterOfMass);
        var pivot = weight.Position;
        var origin = plank.Position;

        _host.RunSeconds(0.5f);

        // Forwards about the world x axis, gaining speed every tick, as the car does while the finger is held.
        var spin = plank.AngularVelocity;
        Assert.True(spin.X > 10f && MathF.Abs(spin.Y) < 0.01f && MathF.Abs(spin.Z) < 0.01f, $"spin {spin}");
        _host.RunSeconds(0.5f);
        // A constant spin would pass the first check, so this one asks for at least 5 more after
        // another half second.
        Assert.True(plank.AngularVelocity.X > spin.X + 5f, $"spin {plank.AngularVelocity} after {spin}");
        // The weight stays where it was while the rest of the plank swings round it.
        Assert.True(Vector3.Distance(pivot, plank.WorldCenterOfMass) < 0.05f, $"centre of mass moved from {pivot} to {plank.WorldCenterOfMass}");
        Assert.True(Vector3.Distance(pivot, weight.Position) < 0.05f);
        // A plank turning about its own origin would leave that origin in place; the lower bound
        // rules this out.
        Assert.InRange(Vector3.Distance(origin, plank.Position), 0.1f, 2.5f);
        Assert.Equal(weight.LocalPosition.Length(), Vector3.Distance(plank.Position, weight.Position), 3);
    }

    [Fact]
    public void CollisionLogger_NamesEachColliderItStartsTouching_OnceForEachTouch()
    {
        var ball = Find("Ball");
        _host.RunSeconds(1.5f);
        Assert.Equal(new[] { "[Info] Ground" }, Touches());

        // Lying on the ground logs nothing more; a crate dropped on the ball is a new touch.
        var crate = _host.World.CreateObject("Crate", _yard.Transform);
        crate.Transform.Position = ball.Position + new Vector3(0f, 1.5f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        crate.AddComponent<Rigidbody>();
        _host.RunSeconds(1.5f);
        // Only the first two touches are fixed, since the crate may bounce and touch the ball
        // again.
        Assert.Equal(new[] { "[Info] Ground", "[Info] Crate" }, Touches().Take(2));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void PiecesMissingWhatTheyWorkOn_SaySoByName_AndDoNothing()
    {
        var gate = _host.World.CreateObject("BareGate", _yard.Transform);
        gate.AddComponent<Lobcar.Game.Designer.ObjectMover>();
        var plank = _host.World.CreateObject("BarePlank", _yard.Transform);
        plank.AddComponent<Lobcar.Game.Designer.CenterOfMassTester>();
        var unmarked = _host.World.CreateObject("UnmarkedPlank", _yard.Transform);
        // This plank has a body but no marker, so it gets past the rigid body check and reaches
        // the next one.
        var body = unmarked.AddComponent<Rigidbody>();
        unmarked.AddComponent<BoxCollider>();
        unmarked.AddComponent<Lobcar.Game.Designer.CenterOfMassTester>();
        _host.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, gate.Transform.Position);
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        // Assert.Collection wants exactly these three entries in this order, so each piece reports
        // once and not on every frame, and the yard's own pieces report nothing.
        Assert.Collection(_host.Problems,
            p => Assert.Contains("BareGate': ObjectMover has no target point", p),
            p => Assert.Contains("BarePlank': CenterOfMassTester has no rigid body", p),
            p => Assert.Contains("UnmarkedPlank': CenterOfMassTester has no centre-of-mass marker", p));
    }

    /// <summary>
    /// Reads the whole log since the host started, so the Ground line from the first fall is still
    /// there in the second check.
    /// </summary>
    private IEnumerable<string> Touches() => _host.LogLines.Where(l => l is "[Info] Ground" or "[Info] Crate");
}
