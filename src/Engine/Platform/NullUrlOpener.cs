/*
 * Services.UrlOpener returns this shared instance while none is set; false tells the caller
 * nothing was opened.
 */
namespace Lobcar.Engine.Platform;

internal sealed class NullUrlOpener : IUrlOpener
{
    public static readonly NullUrlOpener Instance = new();

    public bool Open(string address)
    {
        AbsentService.Report("address opener", "outside addresses are not opened");
        return false;
    }
}
