using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop;

/// <summary>The PNG of the window that --screenshot asks for: checked before the run starts, written after its frame.</summary>
internal static class ScreenshotFile
{
    /// <summary>Writes the frame drawn so far to a PNG; false (logged) when the file cannot be written.</summary>
    public static bool Write(string path)
    {
        if (CheckTarget(path) is { } problem)
        {
            Log.Error(problem);
            return false;
        }
        string full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
                return true;
            Log.Error($"The screenshot could not be written to {full}.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Why a screenshot cannot be written to <paramref name="path"/>, or null when it can: the name ends
    /// in .png (raylib picks the format by the name and writes no other kind the help promises), its
    /// folder is made and the file opened for writing (a file that was not there is removed again).
    /// </summary>
    public static string? CheckTarget(string path)
    {
        string full = path;
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"The screenshot is a PNG picture: name a file that ends in .png, not '{path}'.";
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            using (File.Open(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
                File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The screenshot cannot be written to {full}: {e.Message}";
        }
    }
}
