/*
 * Checks how the service settings are read from JSON: the host's own settings first, then
 * hand-written text passed to Parse and a path passed to Load. Each test creates its own
 * HeadlessHost before parsing, because the errors logged meanwhile are read back from that host.
 * Text that cannot be accepted as a whole gives the shared Empty instance, while a single bad
 * value is reported under its field name.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Platform;

public class ServiceSettingsTests
{
    [Fact]
    public void ContentSettings_LoadWithoutProblems_AndNameEveryAddressAndPlacement()
    {
        using var host = new HeadlessHost();
        var s = host.Settings;

        Assert.Empty(host.Problems);
        Assert.True(WebRequests.IsWebAddress(s.Application.StorePageAddress));
        Assert.StartsWith("http://", s.ConnectionTest.Address, StringComparison.Ordinal); // a plain, not encrypted, GET
        Assert.NotEmpty(s.Application.ProductName);
        Assert.NotEmpty(s.Application.PackageId);
        Assert.NotEmpty(s.Advertisements.RewardedUnitId);
        Assert.NotEmpty(s.Advertisements.InterstitialUnitId);
        Assert.Equal("MISSIONS_REWARD_GLOBAL_X3", s.Advertisements.Placements["MISSIONS_REWARD_X3_PLACE"]);
        Assert.Equal("AFTER_LEVEL", s.Advertisements.Placements["INTERSTITIAL_PLACE"]);
        // Pins the size of the table, so adding or removing a placement in the content has to
        // change this number too.
        Assert.Equal(12, s.Advertisements.Placements.Count);
        Assert.Equal(s.Application.PackageId, host.SystemInfo.PackageId);
    }

    /// <summary>
    /// The second case is well-formed JSON, but its field is storePage where the settings have
    /// storePageAddress, so one unknown name is enough to reject the whole text.
    /// </summary>
    [Theory]
    [InlineData("{ \"application\": { \"productName\": \"Lobcar\", ", "broken")]
    [InlineData("{ \"application\": { \"storePage\": \"https://x.test/\" } }", "storePage")]
    [InlineData("{ \"advertisements\": null }", "null")]
    [InlineData("null", "empty")]
    public void BrokenSettings_LogWhatAndWhere_AndLeaveEverythingEmpty(string json, string mentioned)
    {
        using var host = new HeadlessHost();
        var settings = ServiceSettings.Parse(json, "Settings/Broken.json");

        // Compared by reference: a failed parse returns the one shared Empty object, not a new one
        // with blank fields.
        Assert.Same(ServiceSettings.Empty, settings);
        var error = Assert.Single(host.Errors);
        Assert.Contains("Settings/Broken.json", error);
        Assert.Contains(mentioned, error);
        // The game does not start on it: the message the window shows names the fault and promises no play.
        Assert.Equal("Settings/Broken.json", ContentErrors.First?.File);
        Assert.DoesNotContain("run without", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"application\": { \"storePageAddress\": \"javascript:alert(1)\" } }", "application.storePageAddress")]
    [InlineData("{ \"connectionTest\": { \"address\": \"ftp://x.test/\" } }", "connectionTest.address")]
    public void BadAddress_IsReported_WithItsField(string json, string field)
    {
        using var host = new HeadlessHost();
        ServiceSettings.Parse(json, "Settings/Bad.json");

        // Contains rather than Single, so the test holds even if other errors are logged for these
        // very short settings.
        Assert.Contains(host.Errors, e => e.Contains(field));
    }

    [Fact]
    public void NonPositiveTimeout_FallsBackToTheDefault()
    {
        using var host = new HeadlessHost();
        // Both addresses are valid, so the zero timeout is the only thing left to report and
        // Assert.Single below can hold.
        var settings = ServiceSettings.Parse(
            "{ \"application\": { \"storePageAddress\": \"https://x.test/\" }, \"connectionTest\": { \"address\": \"http://x.test/\", \"timeoutSeconds\": 0 } }",
            "Settings/Zero.json");

        // The expected value is read from a fresh ConnectionTestSettings, so the test still holds
        // if the default changes.
        Assert.Equal(new ConnectionTestSettings().TimeoutSeconds, settings.ConnectionTest.TimeoutSeconds);
        Assert.Contains("timeoutSeconds", Assert.Single(host.Errors));
    }

    [Fact]
    public void MissingFile_IsAnError_NotACrash()
    {
        using var host = new HeadlessHost();
        var settings = ServiceSettings.Load(Path.Combine(host.DataFolder, "none.json"));

        Assert.Same(ServiceSettings.Empty, settings);
        Assert.Contains("none.json", Assert.Single(host.Errors));
    }
}
