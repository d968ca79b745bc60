using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Engine.Tests.Templates;

/// <summary>A content folder of its own for one test: files written by the test, the real content copied in when asked.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(bool withRealContent = false)
    {
        RootPath = Path.Combine(Path.GetTempPath(), "lobcar-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(RootPath);
        if (withRealContent)
        {
            var real = Res.Root;
            foreach (var file in Directory.EnumerateFiles(real, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(RootPath, Path.GetRelativePath(real, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        Res.Root = RootPath;
    }

    public string RootPath { get; }

    /// <summary>Writes a file under the root ("Levels/A.json").</summary>
    public TempContent Write(string relativeFile, string text)
    {
        var full = Path.Combine(RootPath, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(RootPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
