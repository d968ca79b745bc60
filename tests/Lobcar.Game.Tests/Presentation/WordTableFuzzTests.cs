/*
 * Feeds the word table loader randomly damaged copies of the shipped table, written to a temporary
 * content folder that Resources.Root points to. An exception from LoadDictionary fails the test by
 * itself; otherwise each reported problem must name the table, and lookups must still answer.
 */
using Lobcar.Engine.Assets;
using Lobcar.Game.Presentation;
using Lobcar.Testing;
using Lobcar.Testing.Fuzz;

namespace Lobcar.Game.Tests.Presentation;

public sealed class WordTableFuzzTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lobcar-words-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void DamagedWordTables_NeverThrowOutOfTheLoader_AndEveryProblemNamesTheTable()
    {
        using var host = new HeadlessHost();
        // The fonts are linked in undamaged, so the table is the only broken content.
        Directory.CreateSymbolicLink(Path.Combine(_root, "Fonts"), Path.Combine(HeadlessHost.ContentFolder, "Fonts"));
        var good = File.ReadAllBytes(Path.Combine(HeadlessHost.ContentFolder, "Localization.json"));
        string table = Path.Combine(_root, "Localization.json");
        // The seed differs between runs. All cases draw from one generator, so repeating a failed
        // case means replaying the earlier ones from the printed seed.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int cases = Mutator.Cases(1000);
        for (int i = 0; i < cases; i++)
        {
            File.WriteAllBytes(table, Mutator.Mutate(good, random));
            // A new root forgets the cached table, as a restart would.
            Resources.Root = _root;
            host.Problems.Clear();

            Localization.LoadDictionary();

            Assert.All(host.Problems, p => Assert.True(p.Contains("\"Localization\""), $"case {i} of seed {seed}: \"{p}\" does not name the table"));
            Assert.Equal("no_such_key", Localization.GetTranslate("no_such_key"));
        }
    }
}
