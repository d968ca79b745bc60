namespace Lobcar.Engine.Tests.Sounds;

/// <summary>The generated sounds in content/Sounds: all there, readable, audible, never clipped, and loops that do not click.</summary>
public class SoundFilesTests
{
    // Every sound kind the game plays, with numbered variants where it picks one at random, and the two loops.
    private static readonly string[] Effects =
    [
        "Win", "Cracker", "Fail", "PickUpCoin", "NewSkin",
        "ManFall1", "ManFall2", "ManFall3", "WomanFall1", "WomanFall2", "WomanFall3",
        "FlipPassed", "Flip", "Jump", "Trampoline", "BrokenGlass",
        "Hit1", "Hit2", "Hit3", "Hit4", "Blow", "Key", "OpenChest", "ShowChest",
    ];

    private const double MINUS_1_DBFS = 0.891;

    public static TheoryData<string, double> OneShots()
    {
        var data = new TheoryData<string, double> { { "Click", 0.3 } };
        foreach (string name in Effects)
        {
            data.Add(name, 1.5);
        }
        return data;
    }

    public static TheoryData<string, int, double, double> Loops() => new()
    {
        { "EngineLoop", 44100, 0.5, 5 },
        { "Music", 22050, 20, 40 },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShot_IsAudibleUnclippedAndStartsAndEndsSilent(string name, double maxSeconds)
    {
        var (x, rate) = WavReader.Read(PathOf(name));

        Assert.Equal(44100, rate);
        Assert.InRange(x.Length / (double)rate, 0.02, maxSeconds);
        AssertLevels(name, x);
        // A sound that starts or stops away from zero clicks every time it plays.
        Assert.True(Math.Abs(x[0]) < 0.001 && Math.Abs(x[^1]) < 0.001, $"{name} starts at {x[0]:F4} and ends at {x[^1]:F4}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_IsAudibleUnclippedAndJoinsWithoutAClick(string name, int expectedRate, double minSeconds, double maxSeconds)
    {
        var (x, rate) = WavReader.Read(PathOf(name));

        Assert.Equal(expectedRate, rate);
        Assert.InRange(x.Length / (double)rate, minSeconds, maxSeconds);
        AssertLevels(name, x);
        // Played round, the last sample runs into the first. Across that seam the wave must bend no harder than it does
        // elsewhere: a loop cut at the wrong place, or one that jumps, bends several times harder.
        double curvature = 0;
        for (int i = 1; i < x.Length - 1; i++)
        {
            double d = x[i + 1] - 2 * x[i] + x[i - 1];
            curvature += d * d;
        }
        double typical = Math.Sqrt(curvature / (x.Length - 2));
        double seam = Math.Max(Math.Abs(x[0] - 2 * x[^1] + x[^2]), Math.Abs(x[1] - 2 * x[0] + x[^1]));
        Assert.True(seam <= 3 * typical, $"{name}: the seam bends by {seam:F4} against a typical {typical:F4}");
    }

    [Fact]
    public void SoundsFolder_StaysSmall()
    {
        long bytes = new DirectoryInfo(Path.GetDirectoryName(PathOf("Click"))!).GetFiles("*.wav").Sum(f => f.Length);

        Assert.True(bytes < 4_000_000, $"content/Sounds holds {bytes} bytes");
    }

    private static void AssertLevels(string name, double[] x)
    {
        double peak = 0, sum = 0, squares = 0;
        foreach (double v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
            sum += v;
            squares += v * v;
        }
        double rms = Math.Sqrt(squares / x.Length);
        Assert.True(peak <= MINUS_1_DBFS, $"{name} peaks at {20 * Math.Log10(peak):F2} dBFS");
        // Even the sparsest sound averages above −40 dBFS over its whole length; a silent or near-silent file does not.
        Assert.True(rms > 0.01, $"{name} is nearly silent: RMS {20 * Math.Log10(Math.Max(rms, 1e-9)):F1} dBFS");
        Assert.True(Math.Abs(sum / x.Length) < 0.002, $"{name} has a DC offset of {sum / x.Length:F4}");
    }

    private static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string sounds = Path.Combine(dir.FullName, "content", "Sounds");
            if (Directory.Exists(sounds))
            {
                string path = Path.Combine(sounds, name + ".wav");
                Assert.True(File.Exists(path), $"{path} is missing; run: dotnet run --project tools/SoundGen -- content/Sounds");
                return path;
            }
        }
        throw new DirectoryNotFoundException("content/Sounds not found above " + AppContext.BaseDirectory);
    }
}
