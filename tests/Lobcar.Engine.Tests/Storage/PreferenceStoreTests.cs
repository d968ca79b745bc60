/*
 * Checks that preferences outlive a restart, when they are written, and what remains after a
 * failed write or an unreadable file. Most tests change values through the static Prefs, which
 * works on the store of the live HeadlessHost, and then open a second store on the same folder to
 * see what is really on the disk. A delayed write is started by a frame and finished on the writer
 * thread, so tests run frames first and call WaitForWrites after. Write failures are injected
 * through AtomicFile.BeforeReplace.
 */
using Lobcar.Engine.Scene;
using System.Text;
using Lobcar.Engine.Storage;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Storage;

/// <summary>
/// Prefs and AtomicFile.BeforeReplace are static, so a test that uses them must not overlap another
/// one and has to clear the hook in a finally block. Within one class xUnit runs the tests one
/// after another.
/// </summary>
public sealed class PreferenceStoreTests
{
    private static string FileOf(HeadlessHost host) => Path.Combine(host.DataFolder, PreferenceStore.FILE_NAME);

    [Fact]
    public void Values_SurviveARestartWithoutAnExplicitSave()
    {
        string folder;
        // The folder is created here because it has to be known to both hosts: the first fills it
        // and the second starts from it.
        using (var host = new HeadlessHost(Directory.CreateTempSubdirectory("lobcar-prefs-").FullName))
        {
            folder = host.DataFolder;
            Prefs.SetInt("Money", 1250);
            Prefs.SetFloat("LastVolume", 0.75f);
            Prefs.SetString("Language", "DE");
            Prefs.SetInt("Doomed", 1);
            Prefs.SetInt("Car_3_Opened", 1);
            Prefs.DeleteKey("Doomed");
            host.RunSeconds(1f);
            // The process dies here, once the delayed write is done: no quit, no flush.
            Assert.True(host.Prefs.WaitForWrites());
            // With nothing pending before the host is disposed, the values below can only come
            // from the delayed write and not from a save on the way out.
            Assert.False(host.Prefs.HasUnsavedChanges);
        }

        using var next = new HeadlessHost(folder);
        Assert.Equal(1250, Prefs.GetInt("Money"));
        Assert.Equal(0.75f, Prefs.GetFloat("LastVolume"));
        Assert.Equal("DE", Prefs.GetString("Language", "EN"));
        Assert.Equal(1, Prefs.GetInt("Car_3_Opened"));
        Assert.False(Prefs.HasKey("Doomed"));
        Assert.Equal(-1, Prefs.GetInt("LastCompletedZone", -1));
        Assert.Equal("-1", Prefs.GetString("LastTimeForDay", "-1"));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The count runs from the change to the frame at which the file shows up, so a write that
    /// comes too early fails the test as much as one that comes too late.
    /// </summary>
    [Fact]
    public void Change_IsWrittenOnTheFirstFrameHalfASecondLater()
    {
        using var host = new HeadlessHost();
        host.RunFrames(3);
        Prefs.SetInt("Keys", 2);

        // The write of a frame goes on after it, on the writer thread: each frame's is waited for.
        int frames = host.RunUntil(() => host.Prefs.WaitForWrites() && File.Exists(FileOf(host)), 2f, "the preferences file to appear");

        // 0.5 s at 60 frames a second: the frame that notices the change starts the delay.
        Assert.InRange(frames, 30, 32);
        Assert.Equal(2, PreferenceStore.Open(host.DataFolder).GetInt("Keys"));
    }

    [Fact]
    public void WriteDelay_CountsOnTheClockGiven_NotOnTheWorldsTime()
    {
        // A headless run plays far faster than real time and counts the delay on the wall clock.
        string folder = Directory.CreateTempSubdirectory("lobcar-prefs-").FullName;
        string file = Path.Combine(folder, PreferenceStore.FILE_NAME);
        // The lambda given to Attach captures this variable, so assigning to it later moves the
        // store's clock.
        double wall = 0;
        using (var world = new World())
        {
            var store = PreferenceStore.Open(folder);
            PreferenceSystem.Attach(world, store, () => wall);
            store.SetInt("Keys", 2);
            // 120 steps of 1/60 s are two seconds of world time, well past the delay, while the
            // wall clock stands at 0: nothing may be written.
            for (int i = 0; i < 120; i++)
                world.Step(1f / 60f);
            Assert.False(File.Exists(file));
            Assert.True(store.HasUnsavedChanges);

            // Exactly the delay is enough, so the very next step starts the write.
            wall = PreferenceStore.WRITE_DELAY;
            world.Step(1f / 60f);
            Assert.True(store.WaitForWrites());
            Assert.True(File.Exists(file));
            Assert.False(store.HasUnsavedChanges);
        }
        Assert.Equal(2, PreferenceStore.Open(folder).GetInt("Keys"));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The arguments matter: pause is raised with true and focus with false, the values that stand
    /// for leaving.
    /// </summary>
    public static TheoryData<string, Action<World>> Leaving => new()
    {
        { "quit", w => w.RaiseApplicationQuit() },
        { "pause", w => w.RaiseApplicationPause(true) },
        { "focus lost", w => w.RaiseApplicationFocus(false) },
    };

    /// <summary>
    /// The component sets Money only inside its leave callback, so the store has to write after the
    /// callbacks have run; the other way round the 42 would miss the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leaving))]
    public void LeavingTheApplication_WritesAtOnce_AfterTheGameSavedItsState(string how, Action<World> leave)
    {
        using var host = new HeadlessHost();
        var saver = host.World.CreateObject("GameCycle").AddComponent<SaveOnLeave>();
        host.RunFrames(1);

        leave(host.World);

        Assert.True(saver.Saved, how);
        // No frame has run and nothing was waited for since the event, so the write must have
        // finished inside the call that raised it.
        Assert.Equal(42, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
    }

    [Fact]
    public void InterruptedWrite_KeepsTheLastGoodState()
    {
        using var host = new HeadlessHost();
        var file = FileOf(host);
        Prefs.SetInt("Money", 5);
        Assert.True(Prefs.Flush());

        // The game dies between writing the temporary file and renaming it over the old one.
        Prefs.SetInt("Money", 9);
        // The hook runs once the temporary file is complete and before it takes the place of the
        // old one, so throwing here leaves the save with 5 untouched.
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        try
        {
            Assert.False(Prefs.Flush());
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }
        Assert.Contains(host.Errors, e => e.Contains("power cut"));
        // …or dies halfway through the temporary file, leaving it behind.
        var torn = file + ".0123456789abcdef0123456789abcdef.tmp";
        // The name follows the pattern of the store's temporary files and the JSON breaks off in
        // the middle, as after a crash. Opening the store has to remove it without reading it as a
        // save.
        File.WriteAllText(torn, """{ "ints": { "Money": 9""");

        var reopened = PreferenceStore.Open(host.DataFolder);

        Assert.Equal(5, reopened.GetInt("Money"));
        Assert.False(File.Exists(torn));
        // One file left means that the temporary file of the failed Flush is gone as well.
        Assert.Single(Directory.GetFiles(host.DataFolder));
    }

    /// <summary>
    /// FlushWhile writes the values as they stood before the work began. Money = 7 is therefore on
    /// the disk when it returns, while Keys = 2, set by the work itself, stays pending until the
    /// ordinary delayed write picks it up.
    /// </summary>
    [Fact]
    public void FlushWhile_PutsWhatCameBeforeOnTheDisk_AndLeavesTheWorksOwnChangesPending()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Money", 7);
        bool worked = false;

        Assert.True(Prefs.FlushWhile(() =>
        {
            worked = true;
            Prefs.SetInt("Keys", 2);
        }));

        Assert.True(worked);
        var onDisk = PreferenceStore.Open(host.DataFolder);
        Assert.Equal(7, onDisk.GetInt("Money"));
        Assert.False(onDisk.HasKey("Keys"));
        Assert.True(host.Prefs.HasUnsavedChanges);
        host.RunSeconds(1f);
        Assert.True(host.Prefs.WaitForWrites());
        Assert.Equal(2, PreferenceStore.Open(host.DataFolder).GetInt("Keys"));

        // Work that fails still leaves the write done before the failure goes on up.
        Prefs.SetInt("Money", 8);
        // The exception of the work reaches the caller, but only after the write of 8 is complete.
        // The work changed nothing before it threw, so nothing stays pending.
        Assert.Throws<InvalidOperationException>(() => Prefs.FlushWhile(() => throw new InvalidOperationException("broken level")));
        Assert.Equal(8, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
        Assert.False(host.Prefs.HasUnsavedChanges);
    }

    /// <summary>
    /// A failed write neither stops the work nor throws: FlushWhile returns false, SaveProblem
    /// holds the reason, and the old 5 stays on the disk. The next Flush that succeeds writes the 9
    /// and clears SaveProblem, which needs the hook to be gone by then.
    /// </summary>
    [Fact]
    public void FlushWhile_AWriteThatFails_IsReportedOnceTheWorkIsDone_AndTheChangesStayPending()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Money", 5);
        Assert.True(Prefs.Flush());
        Prefs.SetInt("Money", 9);
        bool worked = false;
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            Assert.False(Prefs.FlushWhile(() => worked = true));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.True(worked);
        Assert.Contains(host.Errors, e => e.Contains("disk full"));
        Assert.NotNull(host.Prefs.SaveProblem);
        Assert.True(host.Prefs.HasUnsavedChanges);
        Assert.Equal(5, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
        Assert.True(Prefs.Flush());
        Assert.Equal(9, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
        Assert.Null(host.Prefs.SaveProblem);
    }

    /// <summary>
    /// After the failed write WaitForWrites returns false, so RunUntil goes on frame by frame until
    /// the retry succeeds; its limit is one second more than the retry delay.
    /// </summary>
    [Fact]
    public void FailedWrite_IsRetried()
    {
        using var host = new HeadlessHost();
        int failures = 1;
        AtomicFile.BeforeReplace = _ =>
        {
            // The first call compares 1 > 0 and throws, the second compares 0 > 0 and lets the
            // write through, and the later ones see negative numbers.
            if (failures-- > 0)
                throw new IOException("disk busy");
        };
        try
        {
            Prefs.SetInt("Money", 7);
            host.RunSeconds(1f);
            Assert.True(host.Prefs.HasUnsavedChanges);

            // Each frame's write is waited for: the retry is counted in frames, not in the disk's time.
            host.RunUntil(() => host.Prefs.WaitForWrites(), (float)PreferenceStore.RETRY_DELAY + 1f, "the retried write");
            Assert.False(host.Prefs.HasUnsavedChanges);
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }
        Assert.Equal(7, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
    }

    /// <summary>
    /// Here the file as a whole cannot be used, unlike a save with one bad value, which stays in
    /// place. "two objects" is in the list because each half is valid JSON and only the text after
    /// the first makes the file bad.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{ \"ints\": { \"Money\": 5") },
        { "empty", [] },
        { "binary", [0xFF, 0xFE, 0x00, 0x01, 0x9C] },
        { "an array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "a key that is not text", Encoding.UTF8.GetBytes("{ \"ints\": { \"\\ud800\": 5 } }") },
        { "two objects", Encoding.UTF8.GetBytes("{ \"ints\": {} } { }") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFile_IsKeptAsideAndTheGameStartsWithDefaults(string what, byte[] bytes)
    {
        using var host = new HeadlessHost();
        // A folder apart from the host's own, so that the store under test is the one opened below
        // and the host just collects what is logged.
        var folder = Directory.CreateTempSubdirectory("lobcar-prefs-").FullName;
        var file = Path.Combine(folder, PreferenceStore.FILE_NAME);
        File.WriteAllBytes(file, bytes);

        var store = PreferenceStore.Open(folder);

        Assert.Equal(0, store.GetInt("Money"));
        var aside = Path.Combine(folder, "preferences.unreadable-1.json");
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(host.Problems, p => p.Contains(aside));
        store.SetInt("Money", 3);
        Assert.True(store.Flush(), what);
        Assert.Equal(3, PreferenceStore.Open(folder).GetInt("Money"));
        // Saving again must not touch the file that was set aside, since it may be the player's
        // only copy.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// A problem is logged once for each key and type asked for, so the second GetInt adds none
    /// while GetFloat adds its own. A failed read leaves the stored text as it was. NaN is refused
    /// on setting, as JSON has no number for it, and the key stays absent.
    /// </summary>
    [Fact]
    public void WrongTypeOrUnstorableValue_GivesTheDefaultAndLogsOnce()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("Money", "lots");
        Prefs.SetFloat("Volume", float.NaN);

        Assert.Equal(7, Prefs.GetInt("Money", 7));
        Assert.Equal(7, Prefs.GetInt("Money", 7));
        Assert.Equal(0.5f, Prefs.GetFloat("Money", 0.5f));
        Assert.Equal("lots", Prefs.GetString("Money"));
        Assert.False(Prefs.HasKey("Volume"));

        Assert.Equal(3, host.Problems.Count); // int once, float once, the refused NaN
    }

    [Fact]
    public void DeleteAll_EmptiesTheStoreOnDisk()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Money", 1);
        Prefs.SetString("Language", "FR");
        // Puts both keys on the disk first; without it an empty file at the end would not show
        // that DeleteAll reached the disk.
        Prefs.Flush();

        Prefs.DeleteAll();
        host.RunSeconds(1f);
        Assert.True(host.Prefs.WaitForWrites());

        Assert.Empty(PreferenceStore.Open(host.DataFolder).Keys);
    }

    /// <summary>
    /// Disposing the host clears Prefs.Current. From then on a read throws instead of quietly
    /// returning the default, and the message names the property to set.
    /// </summary>
    [Fact]
    public void Facade_WithoutAStore_SaysWhatIsMissing_AndAResetForgetsTheStore()
    {
        using (new HeadlessHost())
            Assert.NotNull(Prefs.Current);

        Assert.Null(Prefs.Current);
        var error = Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("Money"));
        Assert.Contains("Prefs.Current", error.Message);
    }

    /// <summary>
    /// The option wins and is taken as it is. After it Windows uses APPDATA, and other systems use
    /// XDG_DATA_HOME if that is an absolute path, otherwise .local/share under the home folder.
    /// That last step needs a home that is absolute and exists; without one the result is null.
    /// </summary>
    [Theory]
    [InlineData("/custom/dir", null, false, "/home/ann", "/custom/dir")]
    [InlineData(null, "/xdg/data", false, "/home/ann", "/xdg/data/lobcar")]
    [InlineData(null, "relative/data", false, "/home/ann", "/home/ann/.local/share/lobcar")]
    [InlineData(null, null, false, "/home/ann", "/home/ann/.local/share/lobcar")]
    [InlineData(null, "/xdg/data", true, "/home/ann", "/roaming/Lobcar")]
    // Without a usable home there is no folder: never one under wherever the game was started.
    [InlineData(null, null, false, "", null)]
    [InlineData(null, null, false, "home/ann", null)]
    [InlineData(null, null, false, "/nonexistent", null)]
    [InlineData(null, "/xdg/data", false, "", "/xdg/data/lobcar")]
    [InlineData("/custom/dir", null, false, "", "/custom/dir")]
    public void DataFolder_FollowsTheOptionThenThePlatformRules(string? option, string? xdg, bool windows, string home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = "/roaming", ["HOME"] = home };
        // Answers the question whether a folder exists. /xdg/data is not in it and is still
        // expected as a result, so that folder need not exist beforehand, while /nonexistent is
        // turned down as a home.
        var existing = new HashSet<string> { "/home/ann", "/roaming" };

        var folder = DataFolder.Resolve(option, k => env.GetValueOrDefault(k), windows, home, existing.Contains);

        // Backslashes from joining paths on Windows are evened out, and a null result stays null.
        Assert.Equal(expected, folder?.Replace('\\', '/'));
    }

    /// <summary>
    /// Saves in each callback whatever its argument, so it would save on a return to the game too;
    /// the test raises only the leaving direction.
    /// </summary>
    private sealed class SaveOnLeave : Engine.Scene.Behaviour
    {
        public bool Saved;

        private void Save()
        {
            Prefs.SetInt("Money", 42);
            Saved = true;
        }

        protected internal override void OnApplicationQuit() => Save();

        protected internal override void OnApplicationPause(bool paused) => Save();

        protected internal override void OnApplicationFocus(bool focused) => Save();
    }
}
