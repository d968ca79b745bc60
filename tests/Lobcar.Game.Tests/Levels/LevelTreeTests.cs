using System.Security.Cryptography;
using System.Text;
using Lobcar.Engine.Templates;
using Lobcar.Testing;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Levels;

/// <summary>
/// Each level builds the tree recorded for it in LevelTrees.txt (a digest of <see cref="LevelTree.Dump"/>), so
/// that moving copied blocks of a level into shared templates, or editing a shared template, cannot change a
/// level by accident. A level changed on purpose is recorded again with LOBCAR_RECORD_LEVEL_TREES=1.
/// </summary>
public sealed class LevelTreeTests
{
    private const string RECORD_VARIABLE = "LOBCAR_RECORD_LEVEL_TREES";

    private static readonly object _recordLock = new();

    [Theory]
    [MemberData(nameof(LevelCheckTests.AllLevels), MemberType = typeof(LevelCheckTests))]
    public void Level_BuildsItsRecordedTree(int zone, int location) => CheckTree(zone, location, ahead: false);

    // The game compiles the next level on another thread while the player is on the one before:
    // the level it builds from that is the one recorded (the night town with its hundreds of
    // included props, the popcorn level among them).
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 2)]
    public void LevelCompiledAhead_BuildsItsRecordedTree(int zone, int location) => CheckTree(zone, location, ahead: true);

    private static void CheckTree(int zone, int location, bool ahead)
    {
        string path = $"Levels/{zone}/Level_{zone}_{location}";
        string tree;
        using (var host = new HeadlessHost())
        {
            if (ahead)
            {
                Res.LoadAhead<ObjectTemplate>(path);
                Res.WaitForAhead();
                Assert.True(Res.IsCached(path, "template"));
            }
            tree = LevelTree.Dump(host.World.Instantiate(Res.LoadOrThrow<ObjectTemplate>(path)));
            Assert.Empty(host.Problems);
        }
        string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(tree)));

        if (Environment.GetEnvironmentVariable(RECORD_VARIABLE) == "1")
        {
            Record(path, digest);
            return;
        }
        var recorded = Recorded();
        if (recorded.TryGetValue(path, out var expected) && expected == digest)
            return;

        string written = Path.Combine(Path.GetTempPath(), "lobcar-level-trees", $"Level_{zone}_{location}.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(written)!);
        File.WriteAllText(written, tree);
        Assert.Fail(
            $"{path} builds {(expected == null ? "a tree that was never recorded" : "another tree than the one recorded")} " +
            $"in {RecordFile}. Its tree is written to {written}: run this test before the change too and diff the two. " +
            $"If the level is meant to change, record it again: {RECORD_VARIABLE}=1 dotnet test --filter {nameof(LevelTreeTests)}.");
    }

    /// <summary>The digests file beside this test in the repository (found by walking up to Lobcar.sln).</summary>
    private static string RecordFile
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                    return Path.Combine(dir.FullName, "tests", "Lobcar.Game.Tests", "Levels", "LevelTrees.txt");
            }
            throw new DirectoryNotFoundException($"No Lobcar.sln above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>Resource path to digest, one level a line: "Levels/0/Level_0_0 3f1c…".</summary>
    private static Dictionary<string, string> Recorded()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(RecordFile))
            return map;
        foreach (var line in File.ReadAllLines(RecordFile))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2)
                map[parts[0]] = parts[1];
        }
        return map;
    }

    private static void Record(string path, string digest)
    {
        lock (_recordLock)
        {
            var map = Recorded();
            map[path] = digest;
            File.WriteAllLines(RecordFile, map.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key} {e.Value}"));
        }
    }
}
