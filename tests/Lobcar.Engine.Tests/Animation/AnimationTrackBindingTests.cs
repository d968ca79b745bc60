/*
 * Checks how clip tracks find and drive their targets: transforms, the active flag and public
 * component members on objects reached by path. A test writes its tracks as JSON, AnimatorFixture
 * parses them and plays the controller, and the headless host steps frames before the values and
 * the logged problems are read. The fixture lets BuildPanel create the children before it adds the
 * Animator, so the paths exist by the time tracks are resolved.
 */
using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Animation;

public sealed class AnimationTrackBindingTests
{
    /// <summary>
    /// With two dollar signs, single braces are literal JSON and doubled ones insert the text. The
    /// state has no "loop" field, and it starts without a Play call since it is the one state there
    /// is.
    /// </summary>
    private static string Controller(string tracks) => $$"""
        { "clips": { "Main": {"tracks": [ {{tracks}} ]} }, "states": [ {"name": "Main", "clip": "Main"} ] }
        """;

    /// <summary>
    /// Icon starts inactive, so a later active Icon proves that the "active" track switched it on.
    /// </summary>
    private static void BuildPanel(SceneObject root)
    {
        var panel = root.World.CreateObject("Panel", root.Transform);
        var icon = root.World.CreateObject("Icon", panel.Transform);
        icon.AddComponent<Glow>();
        icon.SetActive(false);
    }

    [Fact]
    public void Tracks_DriveTransformsActiveFlagsAndComponentMembersOfChildren()
    {
        // "Behaviour.Enabled" names Glow's base class, and "Glow.offset" differs in case from the
        // Offset field. Both must bind, or the final check for no problems fails.
        const string tracks = """
            {"path": "Panel", "property": "localEulerAngles", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 0, 90]}]},
            {"path": "Panel/Icon", "property": "active", "keys": [{"time": 0, "value": false}, {"time": 0.5, "value": true}]},
            {"path": "Panel/Icon", "property": "Glow.Tint", "keys": [{"time": 0, "value": "#000000FF"}, {"time": 1, "value": [1, 0.5, 0, 1]}]},
            {"path": "Panel/Icon", "property": "Glow.Alpha", "interpolation": "constant", "keys": [{"time": 0, "value": 0}, {"time": 0.75, "value": 1}]},
            {"path": "Panel/Icon", "property": "Behaviour.Enabled", "keys": [{"time": 0, "value": true}]},
            {"path": "Panel/Icon", "property": "Glow.offset", "keys": [{"time": 0, "value": [0, 0]}, {"time": 1, "value": [4, 8], "ease": "InQuad"}]}
            """;
        using var f = new AnimatorFixture(Controller(tracks), BuildPanel);
        var icon = f.Object.Transform.Find("Panel/Icon")!.SceneObject;
        var glow = icon.GetComponent<Glow>()!;
        f.Host.RunFrames(1);
        Assert.False(icon.ActiveSelf);

        // Halfway through the one-second keys, 90° gives 45, red gives 0.5 and green, which ends
        // at 0.5, gives 0.25. InQuad squares the progress, so Offset.X is 4 × 0.5² = 1. The
        // tolerances absorb a frame more or less.
        f.Host.RunSeconds(0.5f);

        Assert.True(icon.ActiveSelf);
        Assert.Equal(45f, f.Object.Transform.Find("Panel")!.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(0.5f, glow.Tint.R, 0.02f);
        Assert.Equal(0.25f, glow.Tint.G, 0.02f);
        Assert.Equal(1f, glow.Tint.A);
        Assert.Equal(0f, glow.Alpha); // held until the key at 0.75 s
        Assert.Equal(1f, glow.Offset.X, 0.05f); // ease in: a quarter of the way at half time

        f.Host.RunSeconds(0.3f);
        Assert.Equal(1f, glow.Alpha);
        Assert.Empty(f.Host.Problems);
    }

    /// <summary>
    /// ReadOnlyLevel has no setter and Count is an int; both are refused with the same words as
    /// Brightness, which Glow does not have.
    /// </summary>
    [Theory]
    [InlineData("Panel/Missing", "localPosition", "[1, 0, 0]", "no object at 'Panel/Missing'")]
    [InlineData("Panel", "Glow.Tint", "[1, 0, 0, 1]", "has no Glow component")]
    [InlineData("Panel/Icon", "Glow.Brightness", "0.5", "no public readable and writable")]
    [InlineData("Panel/Icon", "Glow.ReadOnlyLevel", "0.5", "no public readable and writable")]
    [InlineData("Panel/Icon", "Glow.Count", "2", "no public readable and writable")]
    [InlineData("Panel/Icon", "Glow.Tint", "0.5", "is a Color, but the track's keys are Float")]
    public void BrokenTrack_WarnsOnceAndTheOtherTracksStillPlay(string path, string property, string value, string expected)
    {
        string tracks = $$"""
            {"path": "{{path}}", "property": "{{property}}", "keys": [{"time": 0, "value": {{value}}}]},
            {"property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [1, 0, 0]}]}
            """;
        using var f = new AnimatorFixture(Controller(tracks), BuildPanel);

        f.Host.RunSeconds(0.5f);
        // Entering the state again must not repeat the warning. It also rewinds the clip, so X
        // ends at 0.5; without the rewind it would be near 1.
        f.Animator.Play("Main");
        f.Host.RunSeconds(0.5f);

        var warning = Assert.Single(f.Host.Problems);
        Assert.Contains(expected, warning);
        Assert.Contains("Animations/Test.animator.json", warning);
        Assert.Contains(property, warning);
        Assert.Equal(0.5f, f.Position.X, 0.02f);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void DestroyedTarget_IsSkippedWithoutErrors()
    {
        const string tracks = """
            {"path": "Panel/Icon", "property": "Glow.Alpha", "keys": [{"time": 0, "value": 0}, {"time": 1, "value": 1}]}
            """;
        using var f = new AnimatorFixture(Controller(tracks), BuildPanel);
        f.Host.RunFrames(5);

        // The frames before this have already driven Glow.Alpha, so the target vanishes while its
        // one-second clip is still running.
        f.Host.World.Destroy(f.Object.Transform.Find("Panel/Icon")!.SceneObject);
        f.Host.RunFrames(5);

        Assert.Empty(f.Host.Problems);
    }

    /// <summary>
    /// Halfway from -10° to 10° must be 0°. If -10 were read as 350, a plain blend of the numbers
    /// would give (350 + 10) / 2 = 180°.
    /// </summary>
    [Fact]
    public void CrossFadeOfAngles_TurnsTheShortWayRound()
    {
        const string json = """
            {
              "parameters": [ {"name": "Go", "type": "trigger"} ],
              "clips": {
                "A": {"tracks": [ {"property": "localEulerAngles", "keys": [{"time": 0, "value": [0, 0, -10]}]} ]},
                "B": {"tracks": [ {"property": "localEulerAngles", "keys": [{"time": 0, "value": [0, 0, 10]}]} ]}
              },
              "states": [ {"name": "A", "clip": "A", "loop": true}, {"name": "B", "clip": "B", "loop": true} ],
              "transitions": [ {"from": "A", "to": "B", "duration": 1, "conditions": [{"parameter": "Go"}]} ]
            }
            """;
        using var f = new AnimatorFixture(json);
        f.Host.RunFrames(1);
        f.Animator.SetTrigger("Go");
        f.Host.RunFrames(1);

        f.Host.RunSeconds(0.5f);

        // Measures where the X axis points instead of reading Euler angles, so 359.5° and -0.5°
        // count as the same turn.
        var angle = Vector3.Transform(Vector3.UnitX, f.Object.Transform.LocalRotation);
        Assert.InRange(MathF.Atan2(angle.Y, angle.X) * 180f / MathF.PI, -1f, 1f);
    }
}
