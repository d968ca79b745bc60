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
            if (s.LayerName(layer).Length > 0)
                Assert.False(s.Collides(guide, layer), $"the guide collides with {s.LayerName(layer)}");
        }
        // Seated passengers sit inside the car's colliders; they and the car never push each other.
        Assert.False(s.Collides(8, 9));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), s.Gravity);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "not json {", "not valid JSON" },
        { "[1, 2]", "must be a JSON object" },
        { """{ "gravity": [0, "down", 0] }""", "\"gravity\" must be" },
        { """{ "layers": { "40": "Far" } }""", "\"layers.40\" must be" },
        { """{ "layers": { "3": "Default" } }""", "is used by layers 0 and 3" },
        { """{ "ignoreCollisions": [["Car", "Nowhere"]] }""", "\"ignoreCollisions[0]\" must be" },
        { """{ "maxSubstep": 0 }""", "\"maxSubstep\" must be" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenSettings_AreLoggedAndLeaveDefaults(string json, string message)
    {
        using var host = new HeadlessHost();
        var s = new PhysicsSettings();

        s.Apply(json, "test.json");

        Assert.Contains(host.Errors, e => e.Contains("test.json") && e.Contains(message));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), s.Gravity);
        Assert.Equal("Default", s.LayerName(0));
        Assert.True(s.Collides(0, 0));
    }

    [Fact]
    public void MissingFile_IsLoggedAndGivesDefaults()
    {
        using var host = new HeadlessHost();
        var s = PhysicsSettings.Load(Path.Combine(Path.GetTempPath(), "lobcar-no-such-file.json"));
        Assert.Single(host.Errors);
        Assert.Equal(0.01f, s.MaxSubstep);
    }

    [Fact]
    public void LayersThatDoNotCollide_PassThroughEachOther_ButStillHitOthers()
    {
        using var host = Host();
        Ground(host.World);
        var guide = Ball(host.World, new Vector3(0f, 2f, 0f));
        guide.SceneObject.Layer = Physics.NameToLayer("Guide");
        var car = Ball(host.World, new Vector3(3f, 2f, 0f));
        car.SceneObject.Layer = Physics.NameToLayer("Car");

        host.RunSeconds(1.5f);

        Assert.True(guide.Transform.Position.Y < -3f, "the guide falls through the level");
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }
}
