/*
 * Checks how extensionless resource paths become loaded objects, by requested type, by kind name
 * and through a registered loader, and which paths yield null plus a logged error. Every test
 * opens a HeadlessHost first, since its Errors list is where failed loads show up. Tests that need
 * their own files then add a TempContent and write into it before loading; the using declarations
 * dispose it ahead of the host.
 */
using System.Runtime.CompilerServices;
using Lobcar.Engine.Resources;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Tests.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Resources.Resources;

namespace Lobcar.Engine.Tests.Resources;

public sealed class ResourcesTests
{
    private sealed record FakeFont(string Text);

    [Fact]
    public void DefaultRoot_IsTheContentCopiedBesideTheTests()
    {
        using var host = new HeadlessHost();

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), Res.Root);
        Assert.NotNull(Res.Load<ObjectTemplate>("Tests/Yard"));
    }

    [Theory]
    [InlineData("Levels/9/Level_9_9")]
    [InlineData("Tests/Missing")]
    public void MissingResource_LoadsAsNullAndLogsItsPath(string path)
    {
        using var host = new HeadlessHost();

        Assert.Null(Res.Load<ObjectTemplate>(path));
        Assert.Null(Res.Load<TextAsset>(path));
        Assert.Null(Res.Load(path));

        // One error per call: both typed loads and the untyped one report the miss themselves, and
        // none of them throws.
        Assert.Equal(3, host.Errors.Count);
        Assert.All(host.Errors, e => Assert.Contains($"\"{path}\"", e));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Levels/./Level")]
    [InlineData("")]
    public void PathsThatLeaveTheContentFolder_AreRefused(string path)
    {
        using var host = new HeadlessHost();
        using var content = new TempContent();
        // This puts a real file beside the content folder, so "../outside" would find text if the
        // path were followed. The null below therefore comes from the refusal and not from a
        // missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.RootPath)!, "outside.txt"), "secret");

        Assert.Null(Res.Load<TextAsset>(path));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void JsonFile_LoadsAsATemplateUnlessTextIsAsked()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("Localization.json", """{ "Play": { "EN": "Play" } }""")
            .Write("Prefabs/Box.json", """{ "name": "Box" }""")
            .Write("Readme.txt", "plain");

        Assert.Equal("""{ "Play": { "EN": "Play" } }""", Res.Load<TextAsset>("Localization")!.Text);
        Assert.Equal("plain", Res.Load<TextAsset>("Readme")!.Text);
        // The same path gives a template here and text on the next line, so an object loaded
        // earlier must not answer a request for another kind.
        Assert.IsType<ObjectTemplate>(Res.Load("Prefabs/Box"));
        Assert.IsType<TextAsset>(Res.Load("Prefabs/Box", "text"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RegisteredKind_OwnsItsLongerExtension()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("Fonts/EN_Normal.font.json", """{ "file": "Fonts/EN.ttf" }""");
        // ".font.json" also ends in ".json", so the untyped load below has two candidate kinds and
        // must settle on the longer extension.
        Res.RegisterLoader("font", typeof(FakeFont), [".font.json"], full => new FakeFont(File.ReadAllText(full)));

        var font = Res.Load("Fonts/EN_Normal");

        Assert.Equal("""{ "file": "Fonts/EN.ttf" }""", Assert.IsType<FakeFont>(font).Text);
        Assert.Same(font, Res.Load<FakeFont>("Fonts/EN_Normal"));
        Assert.Null(Res.Load<TextAsset>("Fonts/EN_Normal")); // ".json" text would be Fonts/EN_Normal.json
    }

    [Fact]
    public void UnloadUnusedAssets_DropsOnlyWhatNothingHolds()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("Held.txt", "held").Write("Dropped.txt", "dropped");
        var held = Res.Load<TextAsset>("Held")!;
        // Only the identity hash is kept, because a reference to the asset itself would hold it in
        // memory.
        var droppedId = LoadAndForget("Dropped");

        int dropped = Res.UnloadUnusedAssets();

        Assert.Equal(1, dropped);
        Assert.Same(held, Res.Load<TextAsset>("Held"));
        // A different identity hash shows that the file was loaded into a new object.
        Assert.NotEqual(droppedId, RuntimeHelpers.GetHashCode(Res.Load<TextAsset>("Dropped")!));
    }

    /// <summary>
    /// Without inlining, the asset's reference lives only in this method's frame, which is gone
    /// before the unload. Inlined, it could linger in the test's own frame and the count of dropped
    /// assets could be 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadAndForget(string path) => RuntimeHelpers.GetHashCode(Res.Load<TextAsset>(path)!);
}
