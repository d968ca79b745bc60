namespace Lobcar.Engine.Platform;

/// <summary>Values the game reads from its server-side configuration, as text.</summary>
public interface IRemoteConfig
{
    /// <summary>True once the configuration has been fetched (or a stored copy loaded); values are then final for this run.</summary>
    bool IsReady { get; }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> while not ready or when the key is missing.</summary>
    string GetValue(string key, string defaultValue);
}
