using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>The system a test chooses: its language and the package's identity.</summary>
public sealed class FakeSystemInfo : ISystemInfo
{
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    public string AppVersion { get; set; } = "1.0.0";

    public string ProductName { get; set; } = "";

    public string PackageId { get; set; } = "";
}
