/*
 * Checks the physics settings at three levels: the shipped file as loaded, the reports on faulty
 * JSON, and the effect of ignored layer pairs on falling bodies. Faults are read from the host's
 * Errors and Problems, so each test creates a host before it loads or applies settings. The tests
 * keep two cases apart: a missing required entry, "layers" or "ignoreCollisions", is a content
 * error, while missing gravity silently takes its default.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Testing;
using static Lobcar.Engine.Tests.Dynamics.PhysicsFixture;

namespace Lobcar.Engine.Tests.Dynamics;

public class PhysicsSettingsTests
{
    [Fact]
    public void GameSettings_NameTheLayersAndKeepTheGuideOutOfEveryCollision()
    {
        using var host = new HeadlessHost();
        var s = PhysicsSettings.Load(Path.Combine(ContentRoot, "Settings", "Physics.json"));

        Assert.Empty(host.Problems);
        Assert.Equal("Default", s.LayerName(0));
        Assert.Equal("Ignore Raycast", s.LayerName(PhysicsSettings.IGNORE_RAYCAST_LAYER));
        Assert.Equal(8, s.LayerFromName("Car"));
        Assert.Equal(9, s.LayerFromName("Human"));
        int guide = s.LayerFromName("Guide");
        for (int layer = 0; layer < PhysicsSettings.LAYER_COUNT; layer++)
        {
            // Layers without a name are skipped. The loop also reaches the guide's own layer, so
            // two guides must not collide with each other either.
            if (s.LayerName(layer).Length > 0)
                Assert.False(s.Collides(guide, layer), $"the guide collides with {s.LayerName(layer)}");
        }
        // Seated passengers sit inside the car's colliders; they and the car never push each other.
        Assert.False(s.Collides(8, 9));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), s.Gravity);
    }

    // Each case is a whole file with both entries the game needs, but for the fault it shows.
    private const string NEEDED = """ "layers": { "8": "Car" }, "ignoreCollisions": [] """;

    /// <summary>
    /// Each row pairs a file's text with a part of the expected message. In the $$ strings a single
    /// brace is plain JSON and {{NEEDED}} is inserted. The "Default" row names only layer 3 and
    /// still clashes, because layer 0 already has that name without the file saying so.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "not json {", "not valid JSON" },
        { "[1, 2]", "must be a JSON object" },
        { $$"""{ "gravity": [0, "down", 0], {{NEEDED}} }""", "\"gravity\" must be three finite numbers [x, y, z], not [0, \"down\", 0]." },
        { $$"""{ "maxSubstep": 0, {{NEEDED}} }""", "\"maxSubstep\" must be a number of seconds in (0, 0.1], not 0." },
        { """{ "layers": { "40": "Far" }, "ignoreCollisions": [] }""", "\"layers.40\" must be a layer number from 0 to 31." },
        { """{ "layers": { "3": "Default" }, "ignoreCollisions": [] }""", "the name \"Default\" is used by layers 0 and 3" },
        { """{ "layers": {}, "ignoreCollisions": [["Car", "Nowhere"]] }""", "\"ignoreCollisions[0]\" must be two known layer names" },
        { """{ "layers": { "11": "Guide" } }""", "\"ignoreCollisions\" is missing, and the game cannot play without it: it lists the layers that pass through each other" },
        { """{ "ignoreCollisions": [] }""", "\"layers\" is missing, and the game cannot play without it: it names the game's layers" },
        { $$"""{ "ignoreCollision": [], {{NEEDED}} }""", "unknown entry \"ignoreCollision\" (the entries are gravity, maxSubstep," },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenSettings_AreErrorsThatNameTheFileAndTheEntry(string json, string message)
    {
        using var host = new HeadlessHost();
        var s = new PhysicsSettings();

        // The text is passed in directly; the name given here must come back at the start of the
        // message.
        s.Apply(json, "test.json");

        Assert.Contains(host.Errors, e => e.StartsWith("Physics settings 'test.json'", StringComparison.Ordinal) && e.Contains(message));
        Assert.NotNull(Lobcar.Engine.Diagnostics.ContentErrors.First);
        // A broken entry must not be reported as something the game can play on with.
        Assert.DoesNotContain(host.Errors, e => e.Contains("default is kept"));
    }

    [Fact]
    public void TheShippedFile_WithoutItsIgnoredPairs_StopsTheGame_ButWithoutGravityPlaysOnEarth()
    {
        using var host = new HeadlessHost();
        // Starting from the shipped file keeps everything else in it valid, so only the removed
        // entries can cause a report. Comments have to be skipped explicitly, since the parser
        // rejects them by default.
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Settings", "Physics.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // The GUID keeps test runs on the same machine from sharing a file, and the finally block
        // deletes it even when an assertion fails.
        string file = Path.Combine(Path.GetTempPath(), $"lobcar-physics-{Guid.NewGuid():N}.json");
        try
        {
            // Gravity has to go first: Problems must still be empty after this load, and the next
            // removal fills the same host's lists. Gravity stays removed for the second load.
            shipped.Remove("gravity");
            File.WriteAllText(file, shipped.ToJsonString());
            var s = PhysicsSettings.Load(file);
            Assert.Empty(host.Problems);
            Assert.Equal(new Vector3(0f, -9.81f, 0f), s.Gravity);

            shipped.Remove("ignoreCollisions");
            File.WriteAllText(file, shipped.ToJsonString());
            PhysicsSettings.Load(file);
            Assert.Equal(file, Lobcar.Engine.Diagnostics.ContentErrors.First?.File);
            Assert.Contains(host.Errors, e => e.Contains(file) && e.Contains("\"ignoreCollisions\" is missing"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void MissingFile_IsLoggedAndGivesDefaults()
    {
        using var host = new HeadlessHost();
        var s = PhysicsSettings.Load(Path.Combine(Path.GetTempPath(), "lobcar-no-such-file.json"));
        // A missing file gives exactly one error and still returns a usable object, not an
        // exception or null.
        Assert.Single(host.Errors);
        Assert.Equal(0.01f, s.MaxSubstep);
    }

    [Fact]
    public void LayersThatDoNotCollide_PassThroughEachOther_ButStillHitOthers()
    {
        using var host = Host();
        Ground(host.World);
        var guide = Ball(host.World, new Vector3(0f, 2f, 0f));
        // The name is resolved through the settings the host has loaded, and the layer is set
        // before the first step so that no contact arises on the default layer.
        guide.SceneObject.Layer = Physics.NameToLayer("Guide");
        var car = Ball(host.World, new Vector3(3f, 2f, 0f));
        car.SceneObject.Layer = Physics.NameToLayer("Car");

        host.RunSeconds(1.5f);

        // Free fall for 1.5 seconds covers about 11, from 2 to roughly -9, so -3 is well below the
        // slab's underside at -1. The car's ball stops with its centre one radius, 0.5, above the
        // ground.
        Assert.True(guide.Transform.Position.Y < -3f, "the guide falls through the level");
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }
}
