using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>Remembers the addresses the game opened; refuses what a browser should never be handed, as the desktop does.</summary>
public sealed class RecordedUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!WebRequests.IsWebAddress(address))
        {
            Log.Warning($"Refused to open '{address}': not an absolute http or https address.");
            return false;
        }
        Opened.Add(address);
        return true;
    }
}
