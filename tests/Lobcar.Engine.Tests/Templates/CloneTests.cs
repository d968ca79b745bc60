/*
 * Copies live objects with Instantiate and compares the copy with its source. The first test
 * builds a small tree by hand, with references that point both inside and outside it, and follows
 * each one into the copy. The second copies an instance of a template and compares the two trees
 * through the text that Describe builds.
 */
using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Engine.Tests.Templates;

public sealed class CloneTests
{
    [Fact]
    public void Clone_CopiesTheTreeAndRemapsReferencesInsideIt()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var outside = world.CreateObject("Outside");
        var car = world.CreateObject("Car");
        car.Tag = "Player";
        car.Layer = 4;
        var wheel = world.CreateObject("Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var marker = wheel.AddComponent<TemplateMarker>();
        marker.Value = 3;
        var spare = world.CreateObject("Spare", car.Transform);
        spare.SetActive(false);
        var probe = car.AddComponent<TemplateProbe>();
        probe.Count = 4;
        probe.Target = wheel;
        // Outside is not part of the tree being copied, so this reference must still point to the
        // same object afterwards, while Target and Mark must move to the copied wheel.
        probe.Pivot = outside.Transform;
        probe.Mark = marker;
        probe.Points = [wheel.Transform, outside.Transform];
        probe.Words = ["x"];
        probe.Goal = new TemplateGoal { Flips = 2, Marker = wheel.Transform };
        probe.Enabled = false;

        var copy = world.Instantiate(car, outside.Transform);
        var copyProbe = copy.GetComponent<TemplateProbe>()!;
        // Children keep the order they were created in: Wheel is child 0 and Spare is child 1.
        var copyWheel = copy.Transform.GetChild(0).SceneObject;

        Assert.Equal(("Car", "Player", 4), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(outside.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 2), copyWheel.Transform.LocalPosition);
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Equal(4, copyProbe.Count);
        Assert.False(copyProbe.Enabled);
        Assert.Same(copyWheel, copyProbe.Target);
        // Awake stores whether Target was non-null, so this asks for references to be in place
        // before Awake runs on the copy.
        Assert.True(copyProbe.TargetSetInAwake);
        Assert.Same(outside.Transform, copyProbe.Pivot);
        Assert.Same(copyWheel.GetComponent<TemplateMarker>(), copyProbe.Mark);
        Assert.Equal(3, copyProbe.Mark!.Value);
        // One array mixes both cases: the inner element is remapped and the outer one is kept.
        Assert.Equal([copyWheel.Transform, outside.Transform], copyProbe.Points);
        Assert.NotSame(probe.Words, copyProbe.Words);
        Assert.NotSame(probe.Goal, copyProbe.Goal);
        Assert.Same(copyWheel.Transform, copyProbe.Goal!.Marker);
        Assert.Same(wheel, probe.Target); // the original is untouched
    }

    [Fact]
    public void CloneOfATemplateInstance_MatchesAFreshInstance()
    {
        using var host = new HeadlessHost();
        var template = Res.LoadOrThrow<ObjectTemplate>("Tests/Yard");
        var first = host.World.Instantiate(template);

        var copy = host.World.Instantiate(first, new Vector3(0, 0, 30), Quaternion.Identity);

        Assert.Equal(new Vector3(0, 0, 30), copy.Transform.Position);
        Assert.Equal(Describe(first.Transform), Describe(copy.Transform));
    }

    /// <summary>
    /// Recurses through the children and leaves positions out, so a copy placed at z = 30 can still
    /// give the same text as its source.
    /// </summary>
    private static string Describe(Transform t) =>
        $"{t.SceneObject.Name}:{t.SceneObject.Tag}:{t.SceneObject.Layer}:{t.SceneObject.ActiveSelf}:{t.LocalScale}"
        + $"[{string.Join(",", t.Children.Select(Describe))}]";
}
