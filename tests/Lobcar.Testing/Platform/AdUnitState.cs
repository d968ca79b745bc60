namespace Lobcar.Testing.Platform;

/// <summary>Where one advertisement unit of the scripted network stands.</summary>
public enum AdUnitState
{
    Empty,
    Loading,
    Ready,
    Showing,
}
