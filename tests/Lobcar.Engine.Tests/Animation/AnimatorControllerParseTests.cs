/*
 * Checks that controller JSON is read in full, that broken JSON is refused with a message a
 * content author can act on, and that the controllers in the content folder load. The broken cases
 * come from one table and go through AnimatorController.Parse as text, while the content tests go
 * through AnimatorController.Load with paths built on ContentRoot. The chest test goes further and
 * plays a loaded controller in a headless world, so it depends on the state names and timing
 * inside that content file.
 */
using Lobcar.Engine.Animation;

namespace Lobcar.Engine.Tests.Animation;

public sealed class AnimatorControllerParseTests
{
    /// <summary>
    /// Handed to Parse as a name; the JSON itself comes from the table. The error must begin with
    /// this text.
    /// </summary>
    private const string FILE = "Animations/Broken.animator.json";

    /// <summary>
    /// A bare "clips" member without outer braces or a trailing comma, to be spliced into a larger
    /// object. Its last key at 0.2 s sets the clip length that the full parse test expects.
    /// </summary>
    private const string CLIPS = """
        "clips": { "Pop": {"tracks": [ {"path": "Icon", "property": "localScale", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.2, "value": [1, 1, 1]}]} ]} }
        """;

    /// <summary>
    /// The second and third values are matched as substrings, so a row may give just the tail of a
    /// place, such as "key 2: time". Places count from 1, and a state is named by its name once it
    /// has one: a nameless first state is "state 1". In the last row the trailing comma is legal,
    /// and it is the unclosed outer brace that breaks the JSON. A new validation rule in the parser
    /// needs a row here.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // json, place, field
        { "[]", "(root)", "expected an object" },
        { """{"states": [{"name": "A"}], "stats": 1}""", "stats", "unknown field" },
        { """{"states": []}""", "states", "empty" },
        { """{"states": [{"name": "A"}], "defaultState": "B"}""", "defaultState", "no state named 'B'" },
        { """{"states": [{"name": "A"}, {"name": "A"}]}""", "state 'A': name", "another state" },
        { """{"states": [{"name": "A", "clip": "Pop"}]}""", "state 'A': clip", "no clip named 'Pop'" },
        { """{"states": [{"name": "A", "speed": "fast"}]}""", "state 'A': speed", "expected a number" },
        { """{"states": [{"name": "A", "looop": true}]}""", "state 'A': looop", "unknown field" },
        { """{"states": [{"clip": "x"}]}""", "state 1: name", "missing" },
        { """{"parameters": [{"name": "P", "type": "string"}], "states": [{"name": "A"}]}""", "parameter 'P': type", "unknown type 'string'" },
        { """{"parameters": [{"name": "P", "type": "trigger", "default": true}], "states": [{"name": "A"}]}""", "parameter 'P': default", "a trigger has no default" },
        { """{"parameters": [{"name": "N", "type": "int", "default": 1.5}], "states": [{"name": "A"}]}""", "parameter 'N': default", "whole number" },
        { """{"states": [{"name": "A"}], "transitions": [{"from": "A", "to": "C", "exitTime": 1}]}""", "transition 1 (A → C): to", "no state named 'C'" },
        { """{"states": [{"name": "A"}], "transitions": [{"from": "Z", "to": "A", "exitTime": 1}]}""", "transition 1 (Z → A): from", "no state named 'Z'" },
        { """{"states": [{"name": "A"}], "transitions": [{"from": "any", "to": "A"}]}""", "transition 1 (any → A): conditions", "conditions or an exit time" },
        { """{"states": [{"name": "A"}], "transitions": [{"from": "A", "to": "A", "exitTime": 1, "duration": -1}]}""", "transition 1 (A → A): duration", "0 or more" },
        { """{"states": [{"name": "A"}], "transitions": [{"from": "any", "to": "A", "conditions": [{"parameter": "Open"}]}]}""", "transition 1 (any → A) condition 1: parameter", "no parameter named 'Open'" },
        { """{"parameters": [{"name": "F", "type": "float"}], "states": [{"name": "A"}], "transitions": [{"from": "any", "to": "A", "conditions": [{"parameter": "F", "op": "=="}]}]}""", "condition 1: op", "cannot test the float parameter 'F'" },
        { """{"parameters": [{"name": "F", "type": "float"}], "states": [{"name": "A"}], "transitions": [{"from": "any", "to": "A", "conditions": [{"parameter": "F", "op": ">"}]}]}""", "condition 1: value", "missing" },
        { """{"parameters": [{"name": "T", "type": "trigger"}], "states": [{"name": "A"}], "transitions": [{"from": "any", "to": "A", "conditions": [{"parameter": "T", "op": "ifNot"}]}]}""", "condition 1: op", "cannot test the trigger parameter 'T'" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"property": "localScale", "keys": []}]}}}""", "clip 'C' track 1 (self localScale): keys", "empty" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"property": "colour", "keys": [{"time": 0, "value": 1}]}]}}}""", "clip 'C' track 1 (self colour): property", "unknown property 'colour'" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"path": "Icon", "property": "localScale", "keys": [{"time": 0, "value": 1}]}]}}}""", "clip 'C' track 1 (Icon localScale) key 1: value", "takes a [x, y, z], got a number" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"property": "Image.Color", "keys": [{"time": 0, "value": "#FFF"}, {"time": 1, "value": 1}]}]}}}""", "key 2: value", "is a number but the track's first key is a colour" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"property": "Image.Color", "keys": [{"time": 1, "value": "#FFF"}, {"time": 0.5, "value": "#000"}]}]}}}""", "key 2: time", "keys go in time order" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"property": "Image.Color", "keys": [{"time": 0, "value": "red"}]}]}}}""", "key 1: value", "got \"red\"" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"property": "CanvasGroup.Alpha", "keys": [{"time": 0, "value": 1, "ease": "Springy"}]}]}}}""", "key 1: ease", "unknown ease 'Springy'" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"tracks": [{"path": "/Icon", "property": "active", "keys": [{"time": 0, "value": true}]}]}}}""", "track 1: path", "not a relative path" },
        { """{"states": [{"name": "A"}], "clips": {"C": {"length": -1}}}""", "clip 'C': length", "0 or more" },
        { """{"states": [{"name": "A"},]""", "not valid JSON", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFile_ErrorNamesTheFileThePlaceAndTheField(string json, string place, string problem)
    {
        // Throws accepts this exact exception type, so a raw JSON or cast exception leaking out of
        // Parse fails the row.
        var e = Assert.Throws<AnimatorControllerException>(() => AnimatorController.Parse(json, FILE));

        Assert.StartsWith(FILE + ": ", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void FullController_ParsesEveryPart()
    {
        // The comment and the trailing comma inside this text are part of the test, so tidying
        // them away would drop that coverage. "Hidden" stands first in the states so that
        // "defaultState" has something to override.
        string json = $$"""
            {
              // comments and trailing commas are allowed in content
              "parameters": [
                {"name": "Open", "type": "trigger"},
                {"name": "Visible", "type": "bool", "default": true},
                {"name": "Level", "type": "int", "default": 2},
                {"name": "Speed", "type": "float", "default": 0.5},
              ],
              "defaultState": "Idle",
              {{CLIPS}},
              "states": [ {"name": "Hidden"}, {"name": "Idle", "clip": "Pop", "speed": 2, "loop": true} ],
              "transitions": [
                {"from": "any", "to": "Hidden", "conditions": [{"parameter": "Visible", "op": "ifNot"}], "canTransitionToSelf": true},
                {"from": "Idle", "to": "Hidden", "exitTime": 0.5, "duration": 0.25, "offset": 0.1,
                 "conditions": [{"parameter": "Level", "op": "!=", "value": 3}, {"parameter": "Speed", "op": "<", "value": 1}]}
              ]
            }
            """;

        var c = AnimatorController.Parse(json, "Animations/Full.animator.json");

        Assert.Equal("Idle", c.DefaultState.Name);
        // FindParameter gives an index into Parameters, and an int default is read back as a
        // float.
        Assert.Equal(2f, c.Parameters[c.FindParameter("Level")].DefaultValue);
        var idle = c.FindState("Idle")!;
        // The length is the clip's own 0.2 s; the state's speed of 2 does not halve it to 0.1.
        Assert.Equal(0.2f, idle.Length);
        Assert.True(idle.Loop);
        // A transition from "any" is kept on the controller and not copied to the states, which is
        // why Idle still has a single transition of its own below.
        var any = Assert.Single(c.AnyStateTransitions);
        Assert.True(any.CanTransitionToSelf);
        var t = Assert.Single(idle.Transitions);
        Assert.Equal((0.5f, 0.25f, 0.1f), (t.ExitTime!.Value, t.Duration, t.Offset));
        Assert.Equal(ConditionMode.NotEqual, t.Conditions[0].Mode);
        // Hidden has no clip, and such a state counts as one second long. Exit times of clipless
        // states rest on this.
        Assert.Equal(1f, c.FindState("Hidden")!.Length);
    }

    [Fact]
    public void ContentControllers_AllParse()
    {
        var dir = Path.Combine(ContentRoot(), "Animations");
        var files = Directory.GetFiles(dir, "*" + AnimatorController.FILE_EXTENSION, SearchOption.AllDirectories);
        // Without this check an empty or moved folder would let the loop pass with nothing tested.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var c = AnimatorController.Load(file);
            Assert.NotEmpty(c.States);
        }
    }

    [Fact]
    public void ChestController_PopsInRestsAndOpensOnItsTrigger()
    {
        using var host = new Lobcar.Testing.HeadlessHost();
        var chest = host.World.CreateObject("Chest");
        var animator = chest.AddComponent<Animator>();
        animator.Controller = AnimatorController.Load(Path.Combine(ContentRoot(), "Animations", "Chest" + AnimatorController.FILE_EXTENSION));
        // The chest is switched off before Play and on after it, the way a widget is shown. The
        // state asked for while it is off must survive the activation; otherwise the default state
        // would start in place of "Show".
        chest.SetActive(false);

        animator.Play("Show");
        chest.SetActive(true);
        host.RunFrames(1);
        // The first frame shows the clip's first key without advancing it, so the chest is still
        // at scale 0 and does not flash at full size.
        Assert.Equal(0f, chest.Transform.LocalScale.X);
        // Waiting for the fade to finish as well matters: the name alone could match while another
        // state is still being blended in, and the scale would not be settled.
        host.RunUntil(() => animator.CurrentStateName == "Idle" && !animator.IsInTransition, 2f);
        Assert.Equal(1f, chest.Transform.LocalScale.X, 0.01f);

        animator.SetTrigger("Open");
        // One frame is enough to be in "Open", so this transition must have no fade; with one,
        // CurrentStateName would still be "Idle".
        host.RunFrames(1);
        Assert.Equal("Open", animator.CurrentStateName);
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void MissingFile_ErrorNamesThePath()
    {
        var path = Path.Combine(ContentRoot(), "Animations", "Nowhere.animator.json");

        var e = Assert.Throws<AnimatorControllerException>(() => AnimatorController.Load(path));

        // Load was given an absolute path, yet the message starts at "Animations/" with forward
        // slashes, so it reads the same on every machine.
        Assert.StartsWith("Animations/Nowhere.animator.json: cannot read", e.Message);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive root and returns the first
    /// "content" folder that has the solution file beside it. Parent is null at the root, which
    /// ends the loop and leads to the exception.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            // Both conditions are needed: a "content" folder lower down, without the solution next
            // to it, is passed over.
            if (Directory.Exists(content) && File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                return content;
        }
        throw new DirectoryNotFoundException("No content/ folder above the test binaries.");
    }
}
