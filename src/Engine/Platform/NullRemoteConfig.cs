namespace Lobcar.Engine.Platform;

/// <summary>Stands in for missing remote configuration: never ready, every read gives its default.</summary>
internal sealed class NullRemoteConfig : IRemoteConfig
{
    public static readonly NullRemoteConfig Instance = new();

    public bool IsReady
    {
        get
        {
            Absent();
            return false;
        }
    }

    public string GetValue(string key, string defaultValue)
    {
        Absent();
        return defaultValue;
    }

    private static void Absent() => AbsentService.Report("remote configuration", "it never reports ready and every value is its default");
}
