/*
 * Gives a test its own uniquely named folder under the system's temporary directory; Write creates
 * missing parent folders, replaces an existing file and returns the full path.
 */
namespace Lobcar.Engine.Tests.UI;

/// <summary>A scratch folder for content files a test writes, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("lobcar-ui-").FullName;
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        // The Path property hides the class of that name here, hence the full qualification.
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Write(string relative, byte[] bytes)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
