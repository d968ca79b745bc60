/*
 * Renders the sound catalog to WAV files unless --check is given, then in both modes runs Checker
 * over the folder and turns its problem count into the exit code. Bad arguments end the run with
 * code 2 before anything is written. Sounds are rendered in parallel into memory, and the files
 * are written afterwards in catalog order.
 */
using Lobcar.SoundGen;
using Lobcar.SoundGen.Check;
using Lobcar.SoundGen.Dsp;
using Lobcar.SoundGen.Wav;

// Usage: SoundGen [folder] [--check]
//   folder   where the WAV files go (default content/Sounds)
//   --check  only read the folder back and measure it; exit code 1 on any problem
string? unknown = args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--check");
if (unknown is not null || args.Count(a => !a.StartsWith("--", StringComparison.Ordinal)) > 1)
{
    Console.Error.WriteLine($"unknown argument {unknown ?? string.Join(' ', args)}; usage: SoundGen [folder] [--check]");
    return 2;
}
bool checkOnly = args.Contains("--check");
string folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Path.Combine("content", "Sounds");

if (!checkOnly)
{
    Directory.CreateDirectory(folder);
    var rendered = new byte[SoundCatalog.All.Count][];
    // Each iteration fills only its own slot, so the array needs no lock; recipes must not share
    // mutable state such as an Rng.
    Parallel.For(0, SoundCatalog.All.Count, i =>
    {
        var recipe = SoundCatalog.All[i];
        double[] samples = Master.Finish(recipe.Render(recipe.Rate), recipe.Rate, recipe.TargetRmsDb, recipe.Loops);
        rendered[i] = WavFile.Encode(samples, recipe.Rate);
    });
    for (int i = 0; i < rendered.Length; i++)
    {
        File.WriteAllBytes(Path.Combine(folder, SoundCatalog.All[i].Name + ".wav"), rendered[i]);
    }
    Console.WriteLine($"wrote {rendered.Length} sounds to {folder}");
}

int problems = Checker.Run(folder, Console.Out);
return problems == 0 ? 0 : 1;
