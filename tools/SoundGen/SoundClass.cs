namespace Lobcar.SoundGen;

/// <summary>What a sound is for, which sets its length limit, its loudness and whether it loops.</summary>
public enum SoundClass
{
    /// <summary>Buttons and toggles: shorter than 0.3 s.</summary>
    Ui,

    /// <summary>One-shot game effects: shorter than 1.5 s.</summary>
    Effect,

    /// <summary>The engine: a seamless loop the game re-pitches.</summary>
    Loop,

    /// <summary>The music: a seamless loop of 20–40 s.</summary>
    Music,
}
