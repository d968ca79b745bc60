/*
 * Damages one real level many times and loads each result through Res.Load, which may return a
 * template or refuse with null. A refusal must log at least one error, and each error logged for a
 * case must contain the path that was asked for. The damaged files go into a temporary copy of the
 * content, which TempContent makes the resource root.
 */
using Lobcar.Engine.Templates;
using Lobcar.Testing;
using Lobcar.Testing.Fuzz;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Engine.Tests.Templates;

public sealed class TemplateFuzzTests
{
    [Fact]
    public void DamagedLevels_NeverThrowOutOfTheLoader_AndEveryRefusalNamesTheFile()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent(withRealContent: true);
        var good = File.ReadAllBytes(Path.Combine(content.RootPath, "Levels", "0", "Level_0_0.json"));
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int cases = Mutator.Cases(1000);
        int refused = 0;
        for (int i = 0; i < cases; i++)
        {
            // A path of its own per case: the prefabs the level names stay loaded, the level never comes from the cache.
            string path = $"Levels/Fuzz/Level_{i}";
            var damaged = Mutator.Mutate(good, random);
            var file = Path.Combine(content.RootPath, "Levels", "Fuzz", $"Level_{i}.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, damaged);
            // Errors pile up over the whole run, so the count taken here marks where this case's
            // own begin.
            int errorsBefore = host.Errors.Count;

            var template = Res.Load<ObjectTemplate>(path);

            var errors = host.Errors.Skip(errorsBefore).ToArray();
            string where = $"case {i} of seed {seed}";
            if (template == null)
            {
                refused++;
                Assert.True(errors.Length > 0, $"{where}: refused without a word");
            }
            Assert.All(errors, e => Assert.True(e.Contains(path), $"{where}: \"{e}\" does not name {path}"));
        }
        // At least one case must be refused, or the checks on refusals would have tested nothing.
        Assert.InRange(refused, 1, cases);
    }
}
