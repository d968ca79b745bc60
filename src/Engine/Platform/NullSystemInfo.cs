/*
 * Services.SystemInfo returns this shared instance while the host has set none. Each property
 * reports the missing service and then answers with a fixed value or one from Services.Settings.
 */
namespace Lobcar.Engine.Platform;

/// <summary>Stands in for missing system information: no known language, the package identity from the settings, version "0".</summary>
internal sealed class NullSystemInfo : ISystemInfo
{
    public static readonly NullSystemInfo Instance = new();

    public SystemLanguage Language
    {
        get
        {
            Absent();
            return SystemLanguage.Other;
        }
    }

    public string AppVersion
    {
        get
        {
            Absent();
            return "0";
        }
    }

    public string ProductName
    {
        get
        {
            Absent();
            // Read from the settings on each call, so it is empty until the host has loaded them
            // and follows a later replacement.
            return Services.Settings.Application.ProductName;
        }
    }

    public string PackageId
    {
        get
        {
            Absent();
            return Services.Settings.Application.PackageId;
        }
    }

    private static void Absent() =>
        AbsentService.Report("system information", "the system language counts as unknown, the version as \"0\"");
}
