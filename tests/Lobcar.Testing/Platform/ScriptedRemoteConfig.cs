using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>
/// Remote configuration a test fills. It starts ready with no values (a fetch that overrode nothing),
/// so every read gives its default; set <see cref="IsReady"/> false to play a game that has not fetched yet.
/// </summary>
public sealed class ScriptedRemoteConfig : IRemoteConfig
{
    public bool IsReady { get; set; } = true;

    public Dictionary<string, string> Values { get; } = new();

    public string GetValue(string key, string defaultValue) =>
        IsReady && Values.TryGetValue(key, out var value) ? value : defaultValue;
}
