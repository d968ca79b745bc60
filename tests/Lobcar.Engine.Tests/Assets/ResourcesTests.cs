/*
 * Checks how Resources turns a path without extension into an asset: which file and loader it
 * picks, what it caches, and what it logs when it gives null. Tests that need files of their own
 * write them through TempContent, and those that need a special kind register a loader before the
 * first load. Each opens a HeadlessHost first, whose Errors list shows what was logged. The last
 * tests cover unloading and LoadAhead, where a read on another thread must share its result with
 * an ordinary load.
 */
using System.Runtime.CompilerServices;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Tests.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Engine.Tests.Assets;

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

        // One error for each of the three calls: a path that was missing once is reported again
        // when it is asked for again.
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
        // The file really exists beside the content folder, so a null for "../outside" shows the
        // path was refused and not merely that nothing was found.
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

        // The type asked for decides the loader: as TextAsset the JSON comes back as raw text,
        // with no attempt to read it as a template.
        Assert.Equal("""{ "Play": { "EN": "Play" } }""", Res.Load<TextAsset>("Localization")!.Text);
        Assert.Equal("plain", Res.Load<TextAsset>("Readme")!.Text);
        Assert.IsType<ObjectTemplate>(Res.Load("Prefabs/Box"));
        // The same path was just loaded as a template, so the cached asset must not answer a
        // request for another kind.
        Assert.IsType<TextAsset>(Res.Load("Prefabs/Box", "text"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RegisteredKind_OwnsItsLongerExtension()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("Fonts/EN_Normal.font.json", """{ "file": "Fonts/EN.ttf" }""");
        Res.RegisterLoader("font", typeof(FakeFont), [".font.json"], full => new FakeFont(File.ReadAllText(full)));

        // No kind is given, and the file name ends in both ".font.json" and ".json"; the longer,
        // registered extension has to win.
        var font = Res.Load("Fonts/EN_Normal");

        Assert.Equal("""{ "file": "Fonts/EN.ttf" }""", Assert.IsType<FakeFont>(font).Text);
        // The load without a type and the typed one share a cache entry, so the loader's object
        // comes back rather than a second copy.
        Assert.Same(font, Res.Load<FakeFont>("Fonts/EN_Normal"));
        Assert.Null(Res.Load<TextAsset>("Fonts/EN_Normal")); // ".json" text would be Fonts/EN_Normal.json
    }

    /// <summary>
    /// Each row is a label, a loader and the message expected. A FormatException that already names
    /// the file is logged as it is, and one that doesn't gets the file put in front. Another
    /// exception adds its type name as well, and a loader that returns null gets a message naming
    /// its kind.
    /// </summary>
    public static TheoryData<string, Func<string, object?>, string> BrokenLoads => new()
    {
        { "names the file itself", _ => throw new FormatException("Clips/Bad.clip.json: state \"Idle\": no clip"), "Clips/Bad.clip.json: state \"Idle\": no clip" },
        { "a plain format error", _ => throw new FormatException("no clip"), "Clips/Bad.clip.json: no clip" },
        { "a loader fault", _ => throw new NullReferenceException("oops"), "Clips/Bad.clip.json: NullReferenceException: oops" },
        { "nothing loaded", _ => null, "Clips/Bad.clip.json: the clip loader could not read it" },
    };

    [Theory]
    [MemberData(nameof(BrokenLoads))]
    public void BrokenAsset_LoadsAsNullWithOneMessageNamingTheFile(string what, Func<string, object?> load, string expected)
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("Clips/Bad.clip.json", "{}");
        Res.RegisterLoader("clip", typeof(FakeFont), [".clip.json"], load);

        Assert.Null(Res.Load("Clips/Bad", "clip"));

        // Single also fails on a second message, so a fault may not be logged both by the loader's
        // caller and by Load.
        Assert.Equal(expected, host.Errors.Single());
        Assert.NotNull(what);
    }

    [Fact]
    public void UnloadUnusedAssets_DropsOnlyWhatNothingHolds()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("Held.txt", "held").Write("Dropped.txt", "dropped");
        var held = Res.Load<TextAsset>("Held")!;
        // Keeps a number instead of the asset, because a reference held here would count as a use
        // and stop the unload from dropping it.
        var droppedId = LoadAndForget("Dropped");

        int dropped = Res.UnloadUnusedAssets();

        Assert.Equal(1, dropped);
        // Using held after the unload also keeps it reachable while the unload runs.
        Assert.Same(held, Res.Load<TextAsset>("Held"));
        // A different identity hash shows that the file was read into a new object.
        Assert.NotEqual(droppedId, RuntimeHelpers.GetHashCode(Res.Load<TextAsset>("Dropped")!));
    }

    [Fact]
    public void LoadRacingALoadAhead_WaitsForItAndGetsTheSameAsset_ReadOnce()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("Levels/Next.clip.json", "{}");
        // The two events fix the order of the race: reading tells the test that the loader has
        // started, and finish keeps it there until the test lets go. The timeouts stop a failure
        // from hanging the run.
        using var reading = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        int reads = 0;
        Res.RegisterLoader("clip", typeof(FakeFont), [".clip.json"], _ =>
        {
            Interlocked.Increment(ref reads);
            reading.Set();
            finish.Wait(TimeSpan.FromSeconds(10));
            return new FakeFont("next");
        });

        Res.LoadAhead<FakeFont>("Levels/Next");
        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)), "the ahead load never started");
        FakeFont? tapped = null;
        var tap = new Thread(() => tapped = Res.Load<FakeFont>("Levels/Next"));
        tap.Start();
        // False means the thread was still blocked after 100 ms, as it must be while the loader is
        // held.
        Assert.False(tap.Join(100), "the load did not wait for the read under way");
        finish.Set();

        Assert.True(tap.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal("next", tapped!.Text);
        Res.WaitForAhead();
        Assert.Same(tapped, Res.Load<FakeFont>("Levels/Next"));
        // One read serves the load ahead, the load that raced it and the load after both.
        Assert.Equal(1, reads);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BrokenAssetLoadedAhead_IsReportedOnceByTheLoadThatNeedsIt()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("Levels/Broken.json", """{ "name": "Broken", "components": 3 }""");

        Res.LoadAhead<ObjectTemplate>("Levels/Broken");
        Res.LoadAhead<ObjectTemplate>("Levels/Missing");
        Res.WaitForAhead();
        // Loading ahead stays silent about the broken and the missing file, since nobody has
        // needed them yet.
        Assert.Empty(host.Errors);

        Assert.Null(Res.Load<ObjectTemplate>("Levels/Broken"));
        Assert.Null(Res.Load<ObjectTemplate>("Levels/Missing"));
        Assert.Collection(host.Errors,
            e => Assert.StartsWith("Levels/Broken.json", e),
            e => Assert.Contains("\"Levels/Missing\"", e));
    }

    /// <summary>
    /// Kept out of line so that no reference to the asset lingers in the caller's frame, where it
    /// could keep the asset alive through the unload.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadAndForget(string path) => RuntimeHelpers.GetHashCode(Res.Load<TextAsset>(path)!);
}
