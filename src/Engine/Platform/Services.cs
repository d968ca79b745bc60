namespace Lobcar.Engine.Platform;

/// <summary>
/// The platform services the game reaches statically, set by the host at start-up (the desktop
/// host's working forms, or the test host's recorders).
/// </summary>
public static class Services
{
    internal static void Reset()
    {
    }
}
