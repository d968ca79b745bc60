/*
 * Checks which addresses the desktop opener accepts and what process it would start for them, with
 * a callback in place of the real start.
 */
using System.Diagnostics;
using Lobcar.Desktop.Platform;

namespace Lobcar.Desktop.Tests;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// In the second address the spaces become %20 and the quote %22, so it stays one argument.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.lobcar.game", "https://play.google.com/store/apps/details?id=com.lobcar.game")]
    [InlineData("http://example.com/a b\"; rm -rf ~", "http://example.com/a%20b%22;%20rm%20-rf%20~")]
    public void Open_HandsTheAddressToTheOpenerAsOneArgument_WithoutAShell(string address, string passed)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(info =>
        {
            started.Add(info);
            return true;
        });

        Assert.True(opener.Open(address));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // The address is the last argument on each system; on Windows another one precedes it.
        Assert.Equal(passed, info.ArgumentList[^1]);
        Assert.Equal(OperatingSystem.IsWindows() ? 2 : 1, info.ArgumentList.Count);
        Assert.Empty(info.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("store/page")]
    [InlineData("")]
    public void Open_RefusesAnythingButAnAbsoluteWebAddress(string address)
    {
        bool started = false;
        // The callback returns true, so a false from Open can only come from the opener's own
        // refusal.
        var opener = new DesktopUrlOpener(_ => started = true);

        Assert.False(opener.Open(address));
        Assert.False(started);
    }
}
