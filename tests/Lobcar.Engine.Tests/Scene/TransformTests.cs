using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
            Assert.True(MathF.Abs(Quaternion.Dot(rot, t.Rotation)) > 0.9999f);
        }
        else
        {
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
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(b, p.Find("B"));
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    [Fact]
    public void NonFinitePosition_IsRefusedAndLogged()
    {
        var t = _host.World.CreateObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Single(_host.Errors);
    }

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
        var stayer = world.CreateObject("Stayer", a).Transform;

        a.SetParent(b);

        Assert.Same(b, a.Parent);
        Assert.Null(leaver.Transform.Parent);
        Assert.Same(a, stayer.Parent);
        Assert.Empty(_host.Errors);
    }
}
