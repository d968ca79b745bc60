/*
 * Damages a good save over and over and checks that PreferenceStore still opens it, that each
 * problem reported contains the file's path, and that whatever survived reads back equal after a
 * flush and a second open. GoodSave builds the undamaged bytes once; the loop then writes a
 * mutated copy to the same path for each case. The folder belongs to one test instance and goes
 * away in Dispose.
 */
using Lobcar.Engine.Storage;
using Lobcar.Testing;
using Lobcar.Testing.Fuzz;

namespace Lobcar.Engine.Tests.Storage;

public sealed class SaveFuzzTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("lobcar-save-fuzz-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>A save as the game writes it: progress, settings, shop and mission keys of all three kinds.</summary>
    private byte[] GoodSave()
    {
        var store = PreferenceStore.Open(_folder);
        foreach (var (key, value) in new[] { ("Money", 1250), ("ZoneId", 1), ("LocataionId", 3), ("InfinityLocataionId", 8), ("LastCompletedZone", -1), ("StoryShowed", 1), ("Car_2_Opened", 1) })
            store.SetInt(key, value);
        store.SetFloat("MusicVolume", 0.75f);
        store.SetString("Language", "PT_BR");
        store.SetString("LastTimeForDay", "1742641200.5");
        Assert.True(store.Flush());
        var bytes = File.ReadAllBytes(store.FilePath!);
        File.Delete(store.FilePath!);
        return bytes;
    }

    /// <summary>
    /// The kind a surviving key holds is not known here, so each key is read through all three
    /// getters, and the joined results are what two opens are compared by.
    /// </summary>
    private static Dictionary<string, string> Snapshot(PreferenceStore store) =>
        store.Keys.ToDictionary(k => k, k => $"{store.GetInt(k, int.MinValue)}|{store.GetFloat(k, float.NaN)}|{store.GetString(k, "\0")}");

    [Fact]
    public void DamagedSaves_NeverThrow_EveryProblemNamesTheFile_AndWhatIsKeptIsWrittenBackReadably()
    {
        var good = GoodSave();
        string file = Path.Combine(_folder, PreferenceStore.FILE_NAME);
        // The seed differs between runs, so failure messages carry it along with the damaged bytes
        // in Base64.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int cases = Mutator.Cases(2000);
        for (int i = 0; i < cases; i++)
        {
            // Files of the previous case go first, so Open finds only this case's bytes.
            foreach (var leftover in Directory.GetFileSystemEntries(_folder))
                File.Delete(leftover);
            var damaged = Mutator.Mutate(good, random);
            File.WriteAllBytes(file, damaged);
            _host.Problems.Clear();
            string where = $"case {i} of seed {seed}: {Convert.ToBase64String(damaged)}";

            var store = PreferenceStore.Open(_folder);

            Assert.All(_host.Problems, p => Assert.True(p.Contains(file), $"{where}: \"{p}\" does not name the file"));
            // Whatever was kept goes back to the disk as a file that reads back the same.
            store.SetInt("Money", 1);
            var kept = Snapshot(store);
            Assert.True(store.Flush(), where);
            Assert.Equal(kept, Snapshot(PreferenceStore.Open(_folder)));
        }
    }
}
