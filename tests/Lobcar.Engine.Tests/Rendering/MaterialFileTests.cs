/*
 * Checks that material files are loaded through Resources.Load and that broken ones are refused
 * with a logged reason. Each test writes its JSON into the Materials folder of its own temporary
 * content root, then loads it by resource path.
 */
using Lobcar.Engine.Assets;
using Lobcar.Engine.Rendering;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class MaterialFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("lobcar-materials-").FullName;

    public MaterialFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Materials"));
        // The field initializers have already built the host by now, so this root is set last and
        // is the one in force. It is static state, not part of the host.
        Resources.Root = _root;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void MaterialFile_LoadsByResourcePath_AndIsShared()
    {
        File.WriteAllText(Path.Combine(_root, "Materials", "Road.material.json"),
            """{ "color": "#336699FF", "texture": "Sprites/Road.png", "unlit": true }""");
        // The resource path leaves out both the root and the .material.json ending, and the
        // material's name is the last part of the path.
        var m = Resources.Load<Material>("Materials/Road");
        Assert.NotNull(m);
        Assert.Equal("Road", m!.Name);
        Assert.Equal("#336699FF", m.Color.ToHex());
        Assert.Equal("Sprites/Road.png", m.Texture!.Path);
        Assert.True(m.Unlit);
        Assert.False(m.Transparent);
        // A second load must give the same object, so a change made to it is seen by everyone who
        // loaded that path.
        Assert.Same(m, Resources.Load<Material>("Materials/Road"));
    }

    /// <summary>
    /// One bad field rejects the whole material: Load gives null, not a material with defaults.
    /// Texture paths that climb out of the content folder and absolute ones get the same reason.
    /// </summary>
    [Theory]
    [InlineData("""{ "color": "orange" }""", "color")]
    [InlineData("""{ "texture": "../../etc/passwd" }""", "inside the content folder")]
    [InlineData("""{ "texture": "/etc/passwd" }""", "inside the content folder")]
    [InlineData("""{ "unlit": 1 }""", "true or false")]
    [InlineData("""{ "shiny": true }""", "unknown field")]
    [InlineData("""[1, 2]""", "JSON object")]
    [InlineData("""{ "color": """, "not JSON")]
    public void BrokenMaterialFile_LoadsAsNothing_WithTheFileAndTheReasonLogged(string json, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "Materials", "Bad.material.json"), json);
        Assert.Null(Resources.Load<Material>("Materials/Bad"));
        var error = Assert.Single(_host.Errors);
        Assert.Contains("Bad.material.json", error);
        Assert.Contains(reason, error);
    }
}
