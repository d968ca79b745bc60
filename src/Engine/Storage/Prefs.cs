using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Storage;

/// <summary>
/// The preference store that static game code reaches (saved progress, settings, shop ownership).
/// The host opens the store and sets <see cref="Current"/> at start-up; a reset of the engine's
/// static state forgets it, as a restart would.
/// </summary>
public static class Prefs
{
    private static PreferenceStore? _current;

    static Prefs()
    {
        EngineStatics.Register(Reset);
    }

    public static PreferenceStore? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>The current store; throws when the host has not opened one (a start-up fault, not a player's).</summary>
    public static PreferenceStore Store =>
        _current ?? throw new InvalidOperationException("No preference store is open: the host sets Prefs.Current at start-up.");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes now; false when the write failed (logged).</summary>
    public static bool Flush() => Store.Flush();

    /// <summary>Writes pending changes while <paramref name="work"/> runs, both done on return (<see cref="PreferenceStore.FlushWhile"/>).</summary>
    public static bool FlushWhile(Action work) => Store.FlushWhile(work);

    private static void Reset() => _current = null;
}
