using Lobcar.Engine.Platform;

namespace Lobcar.Game.UI;

/// <summary>The vibration switch ("Vibro"): the haptics' global switch.</summary>
public sealed class VibroButton : SettingToggle
{
    public const string KEY = "Vibro";

    public override string Key => KEY;

    protected override void Apply(bool on) => Services.Haptics.Enabled = on;
}
