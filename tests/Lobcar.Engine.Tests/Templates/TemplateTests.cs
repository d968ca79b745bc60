/*
 * Writes small JSON templates into a TempContent folder, loads them through Res and instantiates
 * them in a HeadlessHost world, then compares the objects with what the JSON asked for. The probe
 * components carry the fields under test, and TemplateProbe's Awake records which references were
 * already set. Failing templates are checked by the text of their error, which LoadOrThrow throws
 * and Load logs. TempContent replaces the shared Res.Root, so a test has to create it before its
 * first load.
 */
using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Engine.Tests.Templates;

public sealed class TemplateTests
{
    /// <summary>
    /// Gives a value in each form the first test checks. Reference paths start at the root of the
    /// template and go down by object name, with "." for the root itself, so "Arm/Hand" is the
    /// child Hand of the child Arm. A reference takes the form its field needs: the same path gives
    /// Target the object and Mark the TemplateMarker on it.
    /// </summary>
    private const string PROBE_TEMPLATE = """
        {
          "name": "Rig",
          "components": [
            { "type": "TemplateProbe",
              "Count": 7, "Speed": 2.5, "Armed": true, "Title": "Hello", "Mode": "Spinning",
              "Size2": [1, 2], "Offset": [1, 2, 3], "Weights": [1, 2, 3, 4], "Turn": [0, 90, 0],
              "Tint": "#FF000080", "Shade": [0, 0.5, 1, 1],
              "Steps": [1, 2, 3], "Words": ["a", "b"],
              "Target": {"ref": "Arm/Hand"}, "Pivot": {"ref": "Arm"}, "Mark": {"ref": "Arm/Hand"},
              "Partner": {"ref": "Buddy"}, "Points": [{"ref": "."}, {"ref": "Arm/Hand"}],
              "Spawn": {"template": "Props/Ball"}, "Notes": {"text": "Notes"},
              "Goal": { "Flips": 3, "Label": "Bronze", "Marker": {"ref": "Arm"} },
              "Goals": [ { "Flips": 1 }, { "Flips": 2 } ],
              "_hidden": 4.5 }
          ],
          "children": [
            { "name": "Arm", "position": [0, 1, 0],
              "children": [ { "name": "Hand", "components": [ { "type": "TemplateMarker", "Value": 9 } ] } ] },
            { "name": "Buddy", "components": [ { "type": "TemplateProbe", "enabled": false } ] }
          ]
        }
        """;

    /// <summary>
    /// Rig names Props/Ball and Notes, so both must exist or the load of Rig fails. The caller owns
    /// the returned folder and disposes it.
    /// </summary>
    private static TempContent ProbeContent() => new TempContent()
        .Write("Rigs/Rig.json", PROBE_TEMPLATE)
        .Write("Props/Ball.json", """{ "name": "Ball" }""")
        .Write("Notes.txt", "remember the fans");

    [Fact]
    public void Instantiate_SetsEveryValueFormAndReferenceBeforeAwake()
    {
        using var host = new HeadlessHost();
        using var content = ProbeContent();
        var template = Res.LoadOrThrow<ObjectTemplate>("Rigs/Rig");

        var rig = host.World.Instantiate(template);
        var probe = rig.GetComponent<TemplateProbe>()!;
        var arm = rig.Transform.GetChild(0).SceneObject;
        var hand = arm.Transform.GetChild(0).SceneObject;
        // Buddy is the second child, and its probe is a different component from the one on the
        // root, which is what Partner has to find.
        var buddy = rig.Transform.GetChild(1).SceneObject.GetComponent<TemplateProbe>()!;

        Assert.Equal((7, 2.5f, true, "Hello", TemplateMode.Spinning), (probe.Count, probe.Speed, probe.Armed, probe.Title, probe.Mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (probe.Size2, probe.Offset, probe.Weights));
        // Turn is written as three angles in degrees and stored as a quaternion. Converting it
        // back can round, hence the comparison to three decimals.
        Assert.Equal(90f, Euler.FromQuaternion(probe.Turn).Y, 3);
        // The last two hex digits are the alpha: 80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), probe.Tint);
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), probe.Shade);
        Assert.Equal([1, 2, 3], probe.Steps);
        Assert.Equal(["a", "b"], probe.Words);
        Assert.Same(hand, probe.Target);
        Assert.Same(arm.Transform, probe.Pivot);
        Assert.Same(hand.GetComponent<TemplateMarker>(), probe.Mark);
        Assert.Equal(9, probe.Mark!.Value);
        Assert.Same(buddy, probe.Partner);
        Assert.Equal([rig.Transform, hand.Transform], probe.Points);
        // Spawn holds the loaded template itself, not an object made from it, and a second load of
        // the same path returns that same template.
        Assert.Same(Res.Load<ObjectTemplate>("Props/Ball"), probe.Spawn);
        Assert.Equal("remember the fans", probe.Notes!.Text);
        Assert.Equal((3, "Bronze"), (probe.Goal!.Flips, probe.Goal.Label));
        Assert.Same(arm.Transform, probe.Goal.Marker);
        Assert.Equal([1, 2], probe.Goals.Select(g => g.Flips));
        Assert.Equal(4.5f, probe.Hidden);
        // Both flags are written in Awake, so they are true only if the references were set before
        // it ran. Setting them afterwards would pass the checks above and fail here.
        Assert.True(probe.TargetSetInAwake && probe.PartnerSetInAwake);
        Assert.False(buddy.Enabled);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Instances_NeverShareCollectionsOrRecords()
    {
        using var host = new HeadlessHost();
        using var content = ProbeContent();
        var template = Res.LoadOrThrow<ObjectTemplate>("Rigs/Rig");

        var a = host.World.Instantiate(template).GetComponent<TemplateProbe>()!;
        var b = host.World.Instantiate(template).GetComponent<TemplateProbe>()!;
        // Changes one instance in three ways, by an array element, a list's length and a record's
        // field. If the instances shared any of the three with each other, the change would show
        // up in b.
        a.Steps[0] = 100;
        a.Words.Add("c");
        a.Goal!.Flips = 50;

        Assert.Equal([1, 2, 3], b.Steps);
        Assert.Equal(["a", "b"], b.Words);
        Assert.Equal(3, b.Goal!.Flips);
        // Each instance has its own Hand, so the same path must lead to different objects.
        Assert.NotSame(a.Target, b.Target);
    }

    [Fact]
    public void NestedTemplates_TakeOverridesAndKeepTheirInnerReferences()
    {
        using var host = new HeadlessHost();
        // Hall places Fan twice. The first instance changes only its position; the second also
        // changes its name, rotation, active state and components and gains a child. References
        // written in Fan start at the Fan object, while those written in Hall start at Hall, even
        // on an object that comes from Fan.
        using var content = new TempContent()
            .Write("Prefabs/Fan.json", """
                { "name": "Fan", "tag": "Fan", "layer": 2,
                  "components": [ { "type": "TemplateProbe", "Count": 1, "Speed": 3, "Target": {"ref": "Blade"} } ],
                  "children": [ { "name": "Blade", "components": [ { "type": "TemplateMarker", "Value": 1 } ] } ] }
                """)
            .Write("Levels/Hall.json", """
                { "name": "Hall",
                  "components": [ { "type": "TemplateProbe", "Partner": {"ref": "Right"}, "Target": {"ref": "Right/Blade"} } ],
                  "children": [
                    { "template": "Prefabs/Fan", "position": [-2, 0, 0] },
                    { "template": "Prefabs/Fan", "name": "Right", "position": [2, 0, 0], "rotation": [0, 0, 90], "active": false,
                      "components": [ { "type": "TemplateProbe", "Count": 5, "Pivot": {"ref": "Floor"} }, { "type": "TemplateMarker", "Value": 2 } ],
                      "children": [ { "name": "Light" } ] },
                    { "name": "Floor" }
                  ] }
                """);

        var hall = host.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Levels/Hall"));
        var left = hall.Transform.GetChild(0).SceneObject;
        var right = hall.Transform.GetChild(1).SceneObject;
        var rightProbe = right.GetComponent<TemplateProbe>()!;

        // Name, tag and layer come from Fan, as the first instance gives none of its own.
        Assert.Equal(("Fan", "Fan", 2, new Vector3(-2, 0, 0)), (left.Name, left.Tag, left.Layer, left.Transform.LocalPosition));
        Assert.Equal((1, 3f), (left.GetComponent<TemplateProbe>()!.Count, left.GetComponent<TemplateProbe>()!.Speed));
        Assert.Same(left.Transform.GetChild(0).SceneObject, left.GetComponent<TemplateProbe>()!.Target);

        Assert.Equal("Right", right.Name);
        Assert.False(right.ActiveSelf);
        Assert.Equal(90f, right.Transform.LocalEulerAngles.Z, 3);
        // Hall's entry is laid over the probe that Fan defines: Count goes from 1 to 5, and Speed,
        // which Hall leaves out, stays 3.
        Assert.Equal((5, 3f), (rightProbe.Count, rightProbe.Speed));
        // The override does not mention Target, so Fan's own reference remains and leads to the
        // Blade of this instance, not to the one on the left.
        Assert.Same(right.Transform.GetChild(0).SceneObject, rightProbe.Target);
        // "Floor" is a child of Hall and not of Fan, so this resolves only when the path starts at
        // Hall.
        Assert.Same(hall.Transform.GetChild(2), rightProbe.Pivot);
        Assert.Equal(2, right.GetComponent<TemplateMarker>()!.Value);
        // Children added by the outer template come after those of the nested one.
        Assert.Equal(["Blade", "Light"], right.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(rightProbe, hall.GetComponent<TemplateProbe>()!.Partner);
        // The path "Right/Blade" goes through the instance by its overridden name and on into a
        // child that only Fan declares.
        Assert.Same(right.Transform.GetChild(0).SceneObject, hall.GetComponent<TemplateProbe>()!.Target);
        // The inactive instance was not awoken; it wakes when shown.
        Assert.False(rightProbe.TargetSetInAwake);
        right.SetActive(true);
        Assert.True(rightProbe.TargetSetInAwake);
    }

    [Fact]
    public void Instantiate_UnderAParentAtAWorldPose()
    {
        using var host = new HeadlessHost();
        var template = Res.LoadOrThrow<ObjectTemplate>("Tests/Yard");
        var holder = host.World.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);

        // With only a parent given, the template keeps its own pose relative to that parent. The
        // overload with a position and rotation takes them as world values instead.
        var local = host.World.Instantiate(template, holder.Transform);
        var placed = host.World.Instantiate(template, new Vector3(0, 5, 0), Euler.ToQuaternion(0, 90, 0), holder.Transform);

        Assert.Same(holder.Transform, local.Transform.Parent);
        // The holder stands at x = 10 and the first child sits 2 to the left of it, so its world x
        // is 10 - 2 = 8.
        Assert.Equal(new Vector3(8, 0, 0), local.Transform.GetChild(0).Position);
        // The world position is exactly the one passed in. Had it been taken as local, the holder
        // would have moved it to x = 10.
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);
        Assert.Equal(["Left", "Right", "Gate"], local.Transform.Children.Select(c => c.SceneObject.Name));
    }

    // A type is named by its short name, or by its full name where two share the short one; a
    // nested class by its own name or its full name with its declaring class.
    [Theory]
    [InlineData("TemplateMarker", typeof(TemplateMarker))]
    [InlineData("Lobcar.Engine.Tests.Templates.TemplateMarker", typeof(TemplateMarker))]
    [InlineData("Lobcar.Engine.Tests.Templates.Twins.B.Twin", typeof(Twins.B.Twin))]
    [InlineData("NestedMarker", typeof(TemplateNest.NestedMarker))]
    [InlineData("Lobcar.Engine.Tests.Templates.TemplateNest+NestedMarker", typeof(TemplateNest.NestedMarker))]
    public void ComponentType_IsFoundByShortOrFullName(string name, Type expected)
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("Named/T.json", "{ \"name\": \"Root\", \"components\": [ { \"type\": \"" + name + "\" } ] }");

        var root = host.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Named/T"));

        // Single fails unless the object has exactly one component, and IsType accepts only the
        // exact type, not one derived from it.
        Assert.IsType(expected, Assert.Single(root.Components));
    }

    /// <summary>
    /// Each row pairs a template, saved as Bad/T.json, with the start of the message it must cause:
    /// the file, the names from the root down to the object, the component and field or the key,
    /// then the reason. A child without a name goes by the last part of its template's path, so
    /// "Bad/T" shows up as Root/T. Some expected texts stop just before a closing quote, because a
    /// raw string on one line cannot end with one; a new row that ends in a quoted value has to do
    /// the same.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { """{ "name": "Root", "children": [ { "name": "Trigger", "components": [ { "type": "TemplateProbe", "Offset": "big" } ] } ] }""",
          """Bad/T.json: Root/Trigger: TemplateProbe.Offset: expected [x, y, z], got "big""" },
        { """{ "name": "Root", "children": [ { "name": "A", "components": [ { "type": "TemplateProbe", "Target": {"ref": "Nowhere/Else"} } ] } ] }""",
          """Bad/T.json: Root/A: TemplateProbe.Target: broken reference "Nowhere/Else": no object "Nowhere" under "Root""" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Mark": {"ref": "."} } ] }""",
          """Bad/T.json: Root: TemplateProbe.Mark: broken reference ".": "Root" has no TemplateMarker""" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "velocity": 3 } ] }""",
          "Bad/T.json: Root: TemplateProbe.velocity: unknown field (settable: " },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "secret": 3 } ] }""",
          "Bad/T.json: Root: TemplateProbe.secret: unknown field" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "hidden": 3 } ] }""",
          """Bad/T.json: Root: TemplateProbe.hidden: unknown field; write "_hidden", the field's own name""" },
        { """{ "name": "Root", "children": [ { "name": "X", "components": [ { "type": "Blender" } ] } ] }""",
          """Bad/T.json: Root/X: components[0].type: unknown component type "Blender""" },
        { """{ "name": "Root", "components": [ { "type": "Twin" } ] }""",
          """Bad/T.json: Root: components[0].type: component type "Twin" is ambiguous""" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Mode": "Flying" } ] }""",
          """Bad/T.json: Root: TemplateProbe.Mode: expected one of Idle, Spinning, Broken, got "Flying""" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Count": 1.5 } ] }""",
          "Bad/T.json: Root: TemplateProbe.Count: expected a whole number, got 1.5" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Tint": "red" } ] }""",
          "Bad/T.json: Root: TemplateProbe.Tint: expected a colour" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Notes": {"text": "Missing/Notes"} } ] }""",
          """Bad/T.json: Root: TemplateProbe.Notes: text "Missing/Notes": Resource not found""" },
        { """{ "name": "Root", "components": [ { "type": "TemplateProbe", "Spawn": {"template": "Missing/Thing"} } ] }""",
          """Bad/T.json: Root: TemplateProbe.Spawn: broken reference: template "Missing/Thing" not found""" },
        { """{ "name": "Root", "components": [ { "type": "TemplateMarker", "enabled": false } ] }""",
          "Bad/T.json: Root: TemplateMarker.enabled: TemplateMarker is not a behaviour" },
        { """{ "name": "Root", "children": [ { "name": "A", "positon": [0, 0, 0] } ] }""",
          """Bad/T.json: Root/A: unknown key "positon""" },
        { """{ "name": "Root", "children": [ { "template": "Missing/Prefab", "name": "P" } ] }""",
          """Bad/T.json: Root/P: template: template "Missing/Prefab" not found""" },
        { """{ "name": "Root", "children": [ { "template": "Bad/T" } ] }""",
          """Bad/T.json: Root/T: template: template "Bad/T" includes itself""" },
        { """{ "name": "Root", "children": [ { "template": "Bad/Inner", "name": "I" } ] }""",
          """Bad/T.json: Root/I: template: template "Bad/Inner" is broken: Bad/Inner.json: Inner: TemplateProbe.Count: expected a whole number""" },
        { """{ "name": "Root", "layer": 40 }""", "Bad/T.json: Root: layer: expected a layer number 0–31, got 40" },
        { """{ "name": "Root", "components": [ { "type": "RequiredProbe", "Optional": 1 } ] }""",
          "Bad/T.json: Root: RequiredProbe._goals: missing: this field must be given" },
        { """{ "name": "Root", "components": [ { "type": "RequiredProbe", "_goals": { "Low": 1, "Extra": 2 } } ] }""",
          "Bad/T.json: Root: RequiredProbe._goals.High: missing: this field must be given" },
        { """{ "name": "Root", """, "Bad/T.json: line 1: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void BrokenTemplate_FailsNamingFileObjectPathAndField(string json, string expected)
    {
        using var host = new HeadlessHost();
        // Bad/Inner is written for each row, though only the row that nests it loads it. Its own
        // fault must then appear inside the message about Bad/T, so the reader is led to the file
        // that needs the change.
        using var content = new TempContent()
            .Write("Bad/T.json", json)
            .Write("Bad/Inner.json", """{ "name": "Inner", "components": [ { "type": "TemplateProbe", "Count": "many" } ] }""");

        // Record.Exception gives null when nothing is thrown, which IsType rejects, so a broken
        // template that loads fails here. An exception derived from TemplateException is accepted.
        var error = Assert.IsType<TemplateException>(Record.Exception(() => Res.LoadOrThrow<ObjectTemplate>("Bad/T")), exactMatch: false);

        // Only the start is compared, so a message may go on, for example with the list of
        // settable fields.
        Assert.StartsWith(expected, error.Message);
    }

    /// <summary>
    /// Goal defines the probe and gives both required goals. Level only overrides Optional on an
    /// instance of Goal, so leaving out _goals there must not be refused, unlike in the rows of
    /// BrokenTemplates where the component is being defined.
    /// </summary>
    [Fact]
    public void RequiredFields_AreAskedWhereTheComponentIsDefined_NotOfAnInstanceThatOverridesOthers()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("Parts/Goal.json", """{ "name": "Goal", "components": [ { "type": "RequiredProbe", "_goals": { "Low": 1, "High": 3 } } ] }""")
            .Write("Parts/Level.json", """{ "name": "Level", "children": [ { "template": "Parts/Goal", "components": [ { "type": "RequiredProbe", "Optional": 7 } ] } ] }""");

        var level = host.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>("Parts/Level"));

        // The probe sits on the nested child and not on Level itself, so the search has to include
        // children.
        var probe = level.GetComponentInChildren<RequiredProbe>()!;
        // Low and High come from Goal, and Optional from the override in Level.
        Assert.Equal((1, 3, 7), (probe.Goals.Low, probe.Goals.High, probe.Optional));
    }

    /// <summary>
    /// Load differs from LoadOrThrow in that the caller gets null and the message goes to the
    /// host's errors.
    /// </summary>
    [Fact]
    public void BrokenTemplate_AtRunTime_LogsTheMessageAndLoadsAsNull()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("Levels/0/Level_0_1.json", """
                { "name": "Root", "children": [ { "name": "Parking", "children": [
                  { "name": "Trigger", "components": [ { "type": "TemplateProbe", "Offset": "big" } ] } ] } ] }
                """);

        Assert.Null(Res.Load<ObjectTemplate>("Levels/0/Level_0_1"));

        // Single also checks that one broken field is logged once. Contains allows other text
        // around the message in the log entry.
        Assert.Contains("""Levels/0/Level_0_1.json: Root/Parking/Trigger: TemplateProbe.Offset: expected [x, y, z], got "big""", host.Errors.Single());
    }

    /// <summary>
    /// Naming itself in a Spawn field is allowed because the field only refers to the template.
    /// Nesting itself as a child would never end, and BrokenTemplates expects that to be refused.
    /// </summary>
    [Fact]
    public void TemplateThatSpawnsItself_LoadsAndSpawnsTheSameTemplate()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("Effects/Split.json", """{ "name": "Split", "components": [ { "type": "TemplateProbe", "Spawn": {"template": "Effects/Split"} } ] }""");

        var template = Res.LoadOrThrow<ObjectTemplate>("Effects/Split");
        var probe = host.World.Instantiate(template).GetComponent<TemplateProbe>()!;

        Assert.Same(template, probe.Spawn);
    }

    /// <summary>
    /// FieldOf answers from the template alone; no object is instantiated in this test.
    /// </summary>
    [Fact]
    public void FieldOf_GivesTheFirstComponentsValue_FreshEachTime_AndNothingThatNeedsAnInstance()
    {
        using var host = new HeadlessHost();
        using var content = ProbeContent();
        var template = Res.LoadOrThrow<ObjectTemplate>("Rigs/Rig");

        // Two objects carry a TemplateProbe, the root and Buddy; 7 is the root's Count, as Buddy
        // sets none.
        Assert.Equal(7, template.FieldOf<TemplateProbe>("Count"));
        // The only marker is on Arm/Hand, so the search reaches below the root.
        Assert.Equal(9, template.FieldOf<TemplateMarker>("Value"));
        var goals = (TemplateGoal[])template.FieldOf<TemplateProbe>("Goals")!;
        Assert.Equal([1, 2], goals.Select(g => g.Flips));
        // A new array for each call means a caller that changes its result does not change what
        // the next caller gets.
        Assert.NotSame(goals, template.FieldOf<TemplateProbe>("Goals"));
        // References into the instance, directly, in an array or inside a record; a field left unset; a component it lacks.
        Assert.All(new[] { "Target", "Points", "Goal", "_secret" }, f => Assert.Null(template.FieldOf<TemplateProbe>(f)));
        // Rig has no RequiredProbe at all, and asking for one gives null instead of throwing.
        Assert.Null(template.FieldOf<RequiredProbe>("Optional"));
    }
}
