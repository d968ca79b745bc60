using Lobcar.Game.Presentation;

namespace Lobcar.Game.UI;

/// <summary>The music switch ("Music"): off mutes the music at once.</summary>
public sealed class MusicButton : SettingToggle
{
    public const string KEY = "Music";

    public override string Key => KEY;

    protected override void Apply(bool on)
    {
        if (Sounds.Instance is { } sounds)
            sounds.MusicOn = on;
    }

    protected override void Refresh() => Sounds.Instance?.CheckMusicStatus();
}
