namespace Lobcar.Engine.Platform;

/// <summary>The kinds of haptic pulse the game gives: a click, a bump, a win and a loss.</summary>
public enum HapticPulse
{
    Light,
    Medium,
    Success,
    Failure,
}
