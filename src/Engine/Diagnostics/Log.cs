namespace Lobcar.Engine.Diagnostics;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The one logger of the game and the engine. Lines go to every registered sink; with none
/// registered they go to standard error, so nothing is lost before a host sets itself up.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> _sinks = new();
    private static readonly HashSet<string> _onceKeys = new();

    /// <summary>Lowest level that reaches the sinks.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public static void RemoveSink(Action<LogLevel, string> sink) => _sinks.Remove(sink);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the message the first time this key is seen in the process, never again (from any thread).</summary>
    public static void Once(LogLevel level, string key, string message)
    {
        bool first;
        lock (_onceKeys)
            first = _onceKeys.Add(key);
        if (first)
            Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        if (_sinks.Count == 0)
        {
            ToStandardError(level, message);
            return;
        }
        for (int i = 0; i < _sinks.Count; i++)
            _sinks[i](level, message);
    }

    /// <summary>The sink of a host that keeps the error output as well as its own sinks: "[Level] message" lines.</summary>
    public static void ToStandardError(LogLevel level, string message) => System.Console.Error.WriteLine($"[{level}] {message}");

    internal static void Reset()
    {
        _sinks.Clear();
        _onceKeys.Clear();
        MinimumLevel = LogLevel.Info;
    }
}
