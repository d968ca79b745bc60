using System.Text;

namespace Lobcar.Engine.Diagnostics;

/// <summary>
/// The log of every run, kept in the data folder so that a player can send it with a bug report:
/// each run appends to <see cref="FILE_NAME"/>, one timestamped line per logged message, written
/// through at once (a killed game keeps every line it logged). When the file passes
/// <see cref="MAX_BYTES"/> it becomes lobcar.1.log (lobcar.1.log becomes lobcar.2.log, and so on up
/// to <see cref="KEPT_FILES"/> files; the oldest is deleted), so the logs never grow without bound.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "lobcar.log";

    /// <summary>Size (bytes) past which the file is rotated.</summary>
    public const long MAX_BYTES = 512 * 1024;

    /// <summary>Files kept: the current one and the older ones before it.</summary>
    public const int KEPT_FILES = 3;

    private readonly object _gate = new();
    private readonly string _folder;
    private FileStream? _stream;
    private bool _failed;

    private LogFile(string folder, FileStream stream)
    {
        _folder = folder;
        _stream = stream;
    }

    /// <summary>The current log file's full path.</summary>
    public string FilePath => Path.Combine(_folder, FILE_NAME);

    /// <summary>
    /// Opens the log in <paramref name="folder"/> (created when needed) for appending; null, with
    /// <paramref name="problem"/> saying why, when it cannot be written (the game then logs to the error output only).
    /// </summary>
    public static LogFile? Open(string folder, out string? problem)
    {
        problem = null;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FILE_NAME);
            if (File.Exists(path) && new FileInfo(path).Length >= MAX_BYTES)
                Rotate(folder);
            return new LogFile(folder, OpenStream(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The log cannot be written to {Path.Combine(folder, FILE_NAME)}: {e.Message.TrimEnd('.')}.";
            return null;
        }
    }

    /// <summary>Appends one line (safe from any thread). A log that stops being writable is given up with one message on the error output.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_stream == null || _failed)
                return;
            try
            {
                var line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z [{level}] {message}\n");
                if (_stream.Length + line.Length > MAX_BYTES && _stream.Length > 0)
                {
                    _stream.Dispose();
                    _stream = null;
                    Rotate(_folder);
                    _stream = OpenStream(FilePath);
                }
                _stream.Write(line);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                Console.Error.WriteLine($"[Warning] The log file {FilePath} can no longer be written ({e.Message.TrimEnd('.')}); the log goes to the error output only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    /// <summary>The path of the n-th older log (1 = the one before the current).</summary>
    public static string OlderFile(string folder, int n) =>
        Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(FILE_NAME)}.{n}{Path.GetExtension(FILE_NAME)}");

    private static FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private static void Rotate(string folder)
    {
        File.Delete(OlderFile(folder, KEPT_FILES - 1));
        for (int n = KEPT_FILES - 2; n >= 1; n--)
        {
            if (File.Exists(OlderFile(folder, n)))
                File.Move(OlderFile(folder, n), OlderFile(folder, n + 1));
        }
        File.Move(Path.Combine(folder, FILE_NAME), OlderFile(folder, 1));
    }
}
