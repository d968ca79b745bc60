namespace Lobcar.SoundGen;

/// <summary>One file to write: its name without ".wav", its class, its sample rate and how to render it.</summary>
public sealed record SoundRecipe(string Name, SoundClass Class, int Rate, Func<int, double[]> Render)
{
    public bool Loops => Class is SoundClass.Loop or SoundClass.Music;

    /// <summary>Active RMS in dBFS every sound is mastered to, so no kind jumps out of the mix.</summary>
    public double TargetRmsDb => Class switch
    {
        SoundClass.Music => -18,
        SoundClass.Loop => -18,
        _ => -16,
    };

    public double MaxSeconds => Class switch
    {
        SoundClass.Ui => 0.3,
        SoundClass.Effect => 1.5,
        SoundClass.Loop => 5,
        _ => 40,
    };

    public double MinSeconds => Class == SoundClass.Music ? 20 : 0.02;
}
