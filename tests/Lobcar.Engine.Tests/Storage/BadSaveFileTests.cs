/*
 * Opens a PreferenceStore on damaged, unreadable or strange save files and checks which values
 * survive, whether the file is set aside and what is reported. xUnit makes a new instance for each
 * test, so each has its own temporary folder and its own HeadlessHost, whose Problems and Errors
 * hold the logged messages. A test usually puts something at SaveFile, opens the store, and then
 * sets a value and flushes to learn whether the file may be replaced. The last tests cover the
 * limits on what can be stored, the folder lock and the folder flush.
 */
using System.Runtime.InteropServices;
using System.Text;
using Lobcar.Engine.Storage;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Storage;

/// <summary>Saves a player might really end up with: one bad value, a byte-order mark, no permission, a huge or strange file.</summary>
public sealed class BadSaveFileTests : IDisposable
{
    /// <summary>
    /// The stores are opened without a reference to the host, yet what they log ends up in its
    /// Problems and Errors, so it has to exist before a store is opened.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("lobcar-bad-save-").FullName;

    private string SaveFile => Path.Combine(_folder, PreferenceStore.FILE_NAME);

    private string Aside => Path.Combine(_folder, "preferences.unreadable-1.json");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Two good entries without braces, so that they fit inside an "ints" object next to a bad one.
    /// </summary>
    private const string GOOD = """ "ZoneId": 3, "InfinityLocataionId": 17 """;

    public static TheoryData<string, string, string> OneBadValue => new()
    {
        // what, the bad entry (beside good ones), the key it spoils
        { "a number as text", """ "ints": { "Money": "244", ZONE }, "strings": { "Language": "DE" } """, "Money" },
        { "an int out of range", """ "ints": { "Money": 3000000000, ZONE }, "strings": { "Language": "DE" } """, "Money" },
        { "a fraction for an int", """ "ints": { "Money": 2.5, ZONE }, "strings": { "Language": "DE" } """, "Money" },
        { "a float out of range", """ "ints": { ZONE }, "floats": { "Volume": 1e39 }, "strings": { "Language": "DE" } """, "Volume" },
        { "a number as a string", """ "ints": { ZONE }, "strings": { "Language": "DE", "LastTimeForDay": 12.5 } """, "LastTimeForDay" },
        { "a lone surrogate in a text", """ "ints": { ZONE }, "strings": { "Language": "DE", "Name": "a\ud800b" } """, "Name" },
        { "a section that is no object", """ "ints": { ZONE }, "floats": [1, 2], "strings": { "Language": "DE" } """, "floats" },
        { "an empty key", """ "ints": { "": 4, ZONE }, "strings": { "Language": "DE" } """, "\"\"" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void OneBadValue_TakesItsDefault_AndEveryOtherValueIsKept(string what, string sections, string spoiled)
    {
        // Replace is case-sensitive, so it hits the ZONE placeholder and leaves "ZoneId" alone;
        // the outer braces are added here.
        File.WriteAllText(SaveFile, "{" + sections.Replace("ZONE", GOOD) + "}");

        var store = PreferenceStore.Open(_folder);

        Assert.Equal(3, store.GetInt("ZoneId"));
        Assert.Equal(17, store.GetInt("InfinityLocataionId"));
        Assert.Equal("DE", store.GetString("Language"));
        // Money is either the spoiled value or missing from the row, so the default 0 is right for
        // both.
        Assert.Equal(0, store.GetInt("Money"));
        Assert.False(File.Exists(Aside), what);
        var warning = Assert.Single(_host.Problems);
        Assert.Contains(SaveFile, warning);
        Assert.Contains(spoiled, warning);
        Assert.Null(store.SaveProblem);
    }

    [Fact]
    public void ByteOrderMark_InFrontOfAGoodSave_IsAccepted()
    {
        // GetBytes does not emit a byte-order mark, so its three UTF-8 bytes are put in front by
        // hand.
        File.WriteAllBytes(SaveFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{ \"ints\": { \"Money\": 244 } }")]);

        var store = PreferenceStore.Open(_folder);

        Assert.Equal(244, store.GetInt("Money"));
        Assert.Empty(_host.Problems);
    }

    /// <summary>
    /// A file that may not be read can still hold a good save, so the store must neither move it
    /// nor replace it, and Flush has to report failure.
    /// </summary>
    [Fact]
    public void SaveWithoutReadPermission_IsNotSetAside_NorWrittenOver()
    {
        var bytes = Encoding.UTF8.GetBytes("{ \"ints\": { \"Money\": 244 } }");
        File.WriteAllBytes(SaveFile, bytes);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(SaveFile, UnixFileMode.UserWrite);
        var open = PreferenceFile.OpenForRead;
        // Root reads every file whatever its mode: there the refusal is made by the hook.
        if (CanRead(SaveFile))
            PreferenceFile.OpenForRead = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        PreferenceStore store;
        try
        {
            store = PreferenceStore.Open(_folder);
        }
        finally
        {
            // The hook is static and would reach later tests, so it is put back even if Open
            // throws. The file is readable again from here on: the failed Flush below therefore
            // comes from what the store remembered at Open, not from the file mode.
            PreferenceFile.OpenForRead = open;
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(SaveFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        var error = Assert.Single(_host.Errors);
        Assert.Contains("cannot be read (permission", error);
        Assert.Contains(SaveFile, error);
        Assert.Contains(SaveFile, store.SaveProblem);
        store.SetInt("Money", 5);
        Assert.False(store.Flush());
        Assert.Equal(bytes, File.ReadAllBytes(SaveFile));
        Assert.False(File.Exists(Aside));
    }

    /// <summary>
    /// Tries a real open, since the mode bits say nothing about root. Only a refused permission
    /// counts as no; other failures go up to the test.
    /// </summary>
    private static bool CanRead(string file)
    {
        try
        {
            using (File.OpenRead(file))
                return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void OversizedSave_IsSetAside_WithoutBeingReadWhole()
    {
        // 200 MB that the disk does not even hold: reading it whole would take the time and memory.
        using (var stream = File.Create(SaveFile))
            stream.SetLength(200L << 20);

        var store = PreferenceStore.Open(_folder);

        Assert.Empty(store.Keys);
        // The full 209,715,200 bytes under the new name show that the file was moved and not cut
        // or copied in part. SaveFile is free again, so the Flush below succeeds.
        Assert.Equal(200L << 20, new FileInfo(Aside).Length);
        Assert.Contains(_host.Problems, p => p.Contains(SaveFile) && p.Contains("bytes"));
        store.SetInt("Money", 1);
        Assert.True(store.Flush());
    }

    /// <summary>
    /// Opening a fifo to read blocks until a writer comes, and /dev/zero has no end, so either
    /// could hang a plain read. Both exist only on Unix.
    /// </summary>
    public static TheoryData<string> NotAFile => OperatingSystem.IsWindows() ? new() { "folder" } : new() { "fifo", "device link", "folder" };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task SaveThatIsNoRegularFile_IsRefusedWithAMessage_AndNeverHangs(string what)
    {
        switch (what)
        {
            case "fifo":
                // C# has no octal literals: "644" in base 8 is 420, read and write for the owner
                // and read for the rest. mkfifo returns 0 on success.
                Assert.Equal(0, MakeFifo(SaveFile, Convert.ToUInt32("644", 8)));
                break;
            case "device link":
                File.CreateSymbolicLink(SaveFile, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(SaveFile);
                break;
        }

        // A hang fails the test with a time-out instead of blocking the run.
        var store = await Task.Run(() => PreferenceStore.Open(_folder)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(store.Keys);
        Assert.Contains(_host.Problems, p => p.Contains(SaveFile) && p.Contains("not a regular file"));
        store.SetInt("Money", 1);
        Assert.True(store.Flush(), what);
        Assert.Equal(1, PreferenceStore.Open(_folder).GetInt("Money"));
    }

    /// <summary>
    /// A value that cannot be stored is dropped with a logged problem, one for the lone surrogate
    /// and one for the string a single character over the limit. A key that cannot be stored throws
    /// instead.
    /// </summary>
    [Fact]
    public void TextThatCannotBeStored_IsRefused_AndEverythingElseStillSaves()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetString("Language", "DE");
        store.SetString("Name", "a\ud800b");
        store.SetString("Huge", new string('x', PreferenceFile.MAX_STRING_CHARS + 1));

        Assert.True(store.Flush());
        Assert.Equal(2, _host.Problems.Count);
        var reread = PreferenceStore.Open(_folder);
        Assert.Equal("DE", reread.GetString("Language"));
        Assert.False(reread.HasKey("Name"));
        Assert.False(reread.HasKey("Huge"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\udc00", 1));
    }

    [Fact]
    public void StoreTooBigToReadBack_IsNeverWritten_AndTheOldFileStays()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetInt("Money", 5);
        Assert.True(store.Flush());
        var before = File.ReadAllBytes(SaveFile);
        // Each string is exactly at its own limit and so is accepted; only the sum is too large.
        // With limits of 4 and 10 the loop would run for i = 0, 1 and 2 and store 12 characters,
        // at one byte each already more than 10.
        for (int i = 0; i * PreferenceFile.MAX_STRING_CHARS <= PreferenceFile.MAX_BYTES; i++)
            store.SetString($"Note_{i}", new string('x', PreferenceFile.MAX_STRING_CHARS));

        Assert.False(store.Flush());

        Assert.Equal(before, File.ReadAllBytes(SaveFile));
        Assert.Contains(SaveFile, store.SaveProblem);
        Assert.Contains(_host.Errors, e => e.Contains(SaveFile));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void DataFolderLock_RefusesASecondHolder_NamingTheFolder_UntilTheFirstLetsGo()
    {
        using (var first = DataFolderLock.TryAcquire(_folder, out bool firstRefused, out _))
        {
            Assert.NotNull(first);
            Assert.False(firstRefused);

            var second = DataFolderLock.TryAcquire(_folder, out bool heldElsewhere, out string? problem);

            Assert.Null(second);
            Assert.True(heldElsewhere);
            Assert.Contains(_folder, problem);
            Assert.Contains("--data-dir", problem);
        }
        // Disposing the first lock at the end of the block is what frees the folder.
        using var again = DataFolderLock.TryAcquire(_folder, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void FolderFlushAfterTheRename_ReachesTheSystem()
    {
        // A folder flush that silently did nothing would leave a won level to the next power cut.
        Assert.Equal(!OperatingSystem.IsWindows(), UnixFiles.FlushFolder(_folder));
        // A folder that is missing gives false on every platform, not an exception.
        Assert.False(UnixFiles.FlushFolder(Path.Combine(_folder, "missing")));
    }

    /// <summary>
    /// Bound at its first call, which only the "fifo" row makes, so Windows does not look for libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
#pragma warning disable SYSLIB1054 // one plain call in a test
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
#pragma warning restore SYSLIB1054
}
