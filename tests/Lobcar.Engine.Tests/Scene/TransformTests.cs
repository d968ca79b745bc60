/*
 * Checks the hierarchy arithmetic of Transform: world against local poses, changes of parent,
 * sibling order, and poses handed over for later. Each test builds its objects in the world of a
 * fresh HeadlessHost, whose Errors list shows refused writes. Hand-computed poses are compared
 * with a small tolerance through Near. The deferred poses are instead compared exactly between two
 * identical rigs, one written at once and the other later, with Do applying the same change to
 * both.
 */
using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tolerance is a distance in world units. A NaN in either vector fails the check, because
    /// comparing NaN with anything is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesParentRotationScaleAndPosition()
    {
        var parent = _host.World.CreateObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Euler.ToQuaternion(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = _host.World.CreateObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position); // +z turned 90° about y is +x, doubled
        child.Position = new Vector3(10, 4, 0);
        // The parent's pose is undone in reverse: (10, 4, 0) less its position (10, 0, 0) is (0,
        // 4, 0), the turn about y leaves that alone, and the scale of 2 halves it to (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 4, 0), child.Position); // children follow a moved parent
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldPoseOnlyWhenAsked(bool keepWorld)
    {
        var parent = _host.World.CreateObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Euler.ToQuaternion(0, 0, 90);
        var t = _host.World.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        var rot = Euler.ToQuaternion(10, 20, 30);
        t.Rotation = rot;

        t.SetParent(parent, keepWorld);
        Assert.Same(parent, t.Parent);
        Assert.DoesNotContain(t.SceneObject, _host.World.Roots);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), t.Position);
            // A quaternion and its negation describe the same rotation, so the sign of the dot
            // product is ignored; an absolute value near 1 means equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(rot, t.Rotation)) > 0.9999f);
        }
        else
        {
            // Without keepWorld the numbers stay as they were but now count in the parent's space,
            // so the object moves in the world.
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.Position);
        }
        t.SetParent(null);
        Assert.Contains(t.SceneObject, _host.World.Roots);
    }

    [Fact]
    public void SiblingIndex_ReordersChildren_AndCyclesAreRefused()
    {
        var p = _host.World.CreateObject("P").Transform;
        var a = _host.World.CreateObject("A", p).Transform;
        var b = _host.World.CreateObject("B", p).Transform;
        var c = _host.World.CreateObject("C", p).Transform;
        c.SiblingIndex = 0;
        Assert.Equal(new[] { "C", "A", "B" }, p.Children.Select(x => x.SceneObject.Name));
        a.SetAsLastSibling();
        // The order is now C, B, A, and index 2 is the last of three.
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(b, p.Find("B"));
        // P is A's parent, so this would close a loop. Unlike a non-finite position, which is
        // logged and ignored, it throws.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    [Fact]
    public void NonFinitePosition_IsRefusedAndLogged()
    {
        var t = _host.World.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        // Only x was NaN, but the whole vector is rejected: y and z keep 2 and 3 instead of taking
        // the new zeros.
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Single(_host.Errors);
    }

    /// <summary>
    /// Leaves its parent from inside the notification, which changes the parent's list of children
    /// while the news of the move is still being passed down.
    /// </summary>
    private sealed class Leaver : Engine.Scene.Behaviour
    {
        protected internal override void OnTransformParentChanged() => Transform.SetParent(null);
    }

    [Fact]
    public void ChildThatLeavesWhenItsParentMoves_LeavesItsSiblingsInPlace()
    {
        var world = _host.World;
        var a = world.CreateObject("A").Transform;
        var b = world.CreateObject("B").Transform;
        var leaver = world.CreateObject("Leaver", a);
        leaver.AddComponent<Leaver>();
        // Stayer comes after Leaver under A, so its index falls from 1 to 0 when Leaver goes.
        var stayer = world.CreateObject("Stayer", a).Transform;

        // Leaver's own parent is still A; it is told because a transform above it moved.
        a.SetParent(b);

        Assert.Same(b, a.Parent);
        Assert.Null(leaver.Transform.Parent);
        Assert.Same(a, stayer.Parent);
        Assert.Empty(_host.Errors);
    }

    /// <summary>What is done to the hierarchy between two writes of the physics, and then read.</summary>
    public static TheoryData<string> ThingsDoneAfterAPoseIsGiven => new()
    {
        "nothing", "frame moved", "frame scaled", "hips turned", "hips turned about itself", "hips parented to the top",
        "arm moved locally", "hand parented to the frame", "hand read first", "arm's local values read first",
    };

    /// <summary>
    /// A pose the physics gives for later is read exactly as one set at once, whatever is done to the
    /// transforms first: two like hierarchies (a turned, scaled frame, hips below it, an arm below
    /// the hips, a hand on the arm), one given its poses at once, the other for later.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThingsDoneAfterAPoseIsGiven))]
    public void PoseGivenForLater_ReadsAsOneSetAtOnce(string done)
    {
        var now = Rig("Now");
        var later = Rig("Later");
        // The second round writes poses onto a hierarchy the first round has already changed, for
        // instance hips that no longer have a parent. With "nothing", it also replaces poses that
        // nobody has read yet.
        for (int round = 0; round < 2; round++)
        {
            var hips = (new Vector3(1f + round, 2f, -1f), Quaternion.Normalize(new Quaternion(0.1f, 0.7f * round, 0.2f, 0.9f)));
            var arm = (new Vector3(1.3f, 2.4f + round, -0.7f), Quaternion.Normalize(new Quaternion(0.3f, 0.1f, 0.5f * round, 0.8f)));
            // Hips go before the arm in both rigs: the arm's local pose follows from its world
            // pose and that of the hips, so another order would give other local values.
            now.Hips.SetPositionAndRotation(hips.Item1, hips.Item2);
            now.Arm.SetPositionAndRotation(arm.Item1, arm.Item2);
            later.Hips.SetWorldPoseLater(hips.Item1, hips.Item2);
            later.Arm.SetWorldPoseLater(arm.Item1, arm.Item2);
            Do(now, done);
            Do(later, done);
        }
        // Hand was given no pose of its own, so it shows whether a transform below a pending one
        // picks the pose up. The comparisons are exact, so both ways of writing must arrive at the
        // same floats.
        foreach (var (a, b) in new[] { (now.Hips, later.Hips), (now.Arm, later.Arm), (now.Hand, later.Hand) })
        {
            Assert.Equal(a.LocalPosition, b.LocalPosition);
            Assert.Equal(a.LocalRotation, b.LocalRotation);
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.Equal(a.LocalToWorldMatrix, b.LocalToWorldMatrix);
        }
        // The reads above must have settled the poses, leaving nothing pending.
        Assert.False(later.Hips.PosePending || later.Arm.PosePending);
        Assert.Empty(_host.Errors);
    }

    private sealed record Twin(Engine.Scene.Transform Frame, Engine.Scene.Transform Hips, Engine.Scene.Transform Arm, Engine.Scene.Transform Hand);

    /// <summary>
    /// The turned, scaled and shifted frame makes local and world values differ, so mixing them up
    /// would show in the results.
    /// </summary>
    private Twin Rig(string name)
    {
        var frame = _host.World.CreateObject(name).Transform;
        frame.Position = new Vector3(3f, 1f, 2f);
        frame.Rotation = Euler.ToQuaternion(10f, 40f, 0f);
        frame.LocalScale = new Vector3(1.5f);
        var hips = _host.World.CreateObject("Hips", frame).Transform;
        var arm = _host.World.CreateObject("Arm", hips).Transform;
        var hand = _host.World.CreateObject("Hand", arm).Transform;
        hand.LocalPosition = new Vector3(0f, -0.4f, 0.1f);
        return new Twin(frame, hips, arm, hand);
    }

    /// <summary>
    /// Most changes here are relative: they read the current value before writing, so a pending
    /// pose has to be taken into account first or the change would start from an old one.
    /// </summary>
    private static void Do(Twin rig, string done)
    {
        // The names must match ThingsDoneAfterAPoseIsGiven exactly. "nothing" has no case and
        // falls through, and a misspelt name would do the same without an error.
        switch (done)
        {
            case "frame moved": rig.Frame.Position += new Vector3(0.5f, 0f, -2f); break;
            case "frame scaled": rig.Frame.LocalScale *= new Vector3(0.8f, 1.2f, 1f); break;
            case "hips turned": rig.Hips.LocalRotation *= Euler.ToQuaternion(0f, 0f, 30f); break;
            case "hips turned about itself": rig.Hips.Rotate(new Vector3(20f, 0f, 0f)); break;
            case "hips parented to the top": rig.Hips.SetParent(null); break;
            case "arm moved locally": rig.Arm.LocalPosition += new Vector3(0f, 0.1f, 0f); break;
            case "hand parented to the frame": rig.Hand.SetParent(rig.Frame); break;
            // The value is thrown away; the read itself is the step under test, as it needs the
            // pending poses of both hips and arm above the hand.
            case "hand read first": _ = rig.Hand.Position; break;
            case "arm's local values read first": _ = rig.Arm.LocalEulerAngles; break;
        }
    }
}
