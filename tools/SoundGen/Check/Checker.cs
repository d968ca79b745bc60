/*
 * Walks the sound catalog, decodes each recipe's WAV file from the folder and measures it with
 * Analysis. Each decoded sound gets a table row, then is tested against the shared limits here and
 * the rate and length set by its recipe. Failures gather in one list instead of stopping the run,
 * so a single sound can report several; they are printed after the table and their count is
 * returned.
 */
using System.Globalization;
using Lobcar.SoundGen.Wav;

namespace Lobcar.SoundGen.Check;

/// <summary>Reads a folder of generated sounds back and holds each to the limits of its class; prints one line per file.</summary>
public static class Checker
{
    /// <summary>
    /// In amplitude, -1 dB is 10^(-1/20), about 0.891 of full scale.
    /// </summary>
    public const double MAX_PEAK_DB = -1;
    public const double MIN_RMS_DB = -24;
    public const double MAX_RMS_DB = -12;
    public const double MAX_DC = 0.002;
    public const long MAX_FOLDER_BYTES = 3_500_000;
    public const double MAX_SEAM_KINK = 3;

    /// <summary>Returns the number of problems found; each is printed with the file it concerns.</summary>
    public static int Run(string folder, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        var problems = new List<string>();
        long total = 0;
        output.WriteLine(string.Format(ci, "{0,-12} {1,6} {2,6} {3,7} {4,7} {5,8} {6,9} {7,6}", "sound", "sec", "rate", "peakdB", "rmsdB", "dc", "centroid", "seam"));
        foreach (var recipe in SoundCatalog.All)
        {
            string path = Path.Combine(folder, recipe.Name + ".wav");
            if (!File.Exists(path))
            {
                problems.Add($"{recipe.Name}: missing ({path})");
                continue;
            }
            byte[] bytes = File.ReadAllBytes(path);
            // Counted before decoding, so an unreadable file still adds to the folder total; a
            // missing one adds nothing, and files outside the catalog are not seen.
            total += bytes.Length;
            double[] x;
            int rate;
            try
            {
                (x, rate) = WavFile.Decode(bytes);
            }
            catch (InvalidDataException e)
            {
                // Only InvalidDataException becomes a problem of this sound; other exceptions,
                // such as a failed read, end the whole run.
                problems.Add($"{recipe.Name}: {e.Message}");
                continue;
            }
            double seconds = (double)x.Length / rate;
            double peakDb = Analysis.ToDb(x.Max(Math.Abs));
            // ToDb floors the amplitude at 1e-9, so a silent sound reads -180 dB and fails the
            // loudness minimum instead of giving minus infinity.
            double rmsDb = Analysis.ToDb(Analysis.ActiveRms(x, rate));
            double dc = x.Average();
            double seam = Analysis.SeamKink(x);
            output.WriteLine(string.Format(ci, "{0,-12} {1,6:F2} {2,6} {3,7:F1} {4,7:F1} {5,8:F5} {6,9:F0} {7,6:F2}",
                recipe.Name, seconds, rate, peakDb, rmsDb, dc, Analysis.Centroid(x, rate), seam));

            if (rate != recipe.Rate)
            {
                problems.Add($"{recipe.Name}: sample rate {rate}, expected {recipe.Rate}");
            }
            // The lower bound is inclusive and the upper exclusive: a sound lasting exactly
            // MaxSeconds is a problem.
            if (seconds < recipe.MinSeconds || seconds >= recipe.MaxSeconds)
            {
                problems.Add(string.Format(ci, "{0}: {1:F2} s, expected {2}–{3} s", recipe.Name, seconds, recipe.MinSeconds, recipe.MaxSeconds));
            }
            if (peakDb > MAX_PEAK_DB)
            {
                problems.Add(string.Format(ci, "{0}: peak {1:F2} dBFS above {2} dBFS", recipe.Name, peakDb, MAX_PEAK_DB));
            }
            if (rmsDb < MIN_RMS_DB || rmsDb > MAX_RMS_DB)
            {
                problems.Add(string.Format(ci, "{0}: loudness {1:F1} dBFS outside {2}…{3}", recipe.Name, rmsDb, MIN_RMS_DB, MAX_RMS_DB));
            }
            if (Math.Abs(dc) > MAX_DC)
            {
                problems.Add(string.Format(ci, "{0}: DC offset {1:F5}", recipe.Name, dc));
            }
            // A loop runs from its last sample into its first, so its seam is judged; other sounds
            // must begin and end within 2/32768, about 0.00006, of zero.
            if (recipe.Loops)
            {
                if (seam > MAX_SEAM_KINK)
                {
                    problems.Add(string.Format(ci, "{0}: the loop seam bends {1:F1} times as hard as the sound does elsewhere", recipe.Name, seam));
                }
            }
            else if (Math.Abs(x[0]) > 2.0 / 32768 || Math.Abs(x[^1]) > 2.0 / 32768)
            {
                problems.Add($"{recipe.Name}: does not start and end at silence (a click)");
            }
        }
        output.WriteLine(string.Format(ci, "total {0:F2} MB", total / 1e6));
        if (total > MAX_FOLDER_BYTES)
        {
            problems.Add(string.Format(ci, "folder holds {0} bytes, over {1}", total, MAX_FOLDER_BYTES));
        }
        foreach (string problem in problems)
        {
            output.WriteLine("PROBLEM " + problem);
        }
        return problems.Count;
    }
}
