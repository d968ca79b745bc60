using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>The sound switch ("Sound"): off silences the effects and the engine at once.</summary>
public sealed class SoundButton : SettingToggle
{
    public const string KEY = "Sound";

    /// <summary>The saved value reaches the sounds a moment after start, once they have set themselves up.</summary>
    public const float FIRST_REDRAW_DELAY = 0.2f;

    public override string Key => KEY;

    protected override float FirstRedrawDelay => FIRST_REDRAW_DELAY;

    protected override void Apply(bool on)
    {
        if (Sounds.Instance is { } sounds)
            sounds.IsOn = on;
    }

    protected override void Refresh() => Sounds.Instance?.CheckOnStatus();
}
