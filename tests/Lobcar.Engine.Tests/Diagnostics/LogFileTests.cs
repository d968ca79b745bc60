/*
 * Checks LogFile on a real temporary folder that is made for each test and deleted after it. One
 * test reopens a log and then writes far past its limits to see it append and rotate; the other
 * opens one where no folder can be made.
 */
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lobcar-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void EveryRunAppends_AndALongLogRotatesIntoABoundedSetOfFiles()
    {
        // The log is closed before the second opening, which must add to the file and not start it
        // anew.
        using (var first = LogFile.Open(_folder, out _)!)
            first.Write(LogLevel.Info, "first run");
        using (var second = LogFile.Open(_folder, out _)!)
        {
            second.Write(LogLevel.Warning, "second run");
            Assert.Equal(2, File.ReadAllLines(second.FilePath).Length);
            Assert.EndsWith("[Warning] second run", File.ReadAllLines(second.FilePath)[1]);

            // Four times what the files may hold in all, one line at a time.
            string line = new('x', 200);
            // Counts just the message text, so the bytes really written are more than this.
            for (long written = 0; written < 4 * LogFile.KEPT_FILES * LogFile.MAX_BYTES; written += line.Length)
                second.Write(LogLevel.Info, line);
            second.Write(LogLevel.Error, "the last line");
        }

        var files = Directory.GetFiles(_folder).Order().ToArray();
        Assert.Equal(["lobcar.1.log", "lobcar.2.log", "lobcar.log"], files.Select(Path.GetFileName));
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, LogFile.MAX_BYTES));
        Assert.EndsWith("[Error] the last line", File.ReadAllLines(Path.Combine(_folder, LogFile.FILE_NAME)).Last());
    }

    [Fact]
    public void FolderThatCannotHoldALog_IsReportedAndNoLogIsOpened()
    {
        // A plain file stands where a parent folder is needed, so the folder "data" can't be
        // created below it.
        string file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");

        var log = LogFile.Open(Path.Combine(file, "data"), out string? problem);

        Assert.Null(log);
        Assert.Contains(Path.Combine(file, "data", LogFile.FILE_NAME), problem);
    }
}
