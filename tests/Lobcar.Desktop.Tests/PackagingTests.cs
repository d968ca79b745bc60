/*
 * Checks what is delivered around the game: the icon files in the content folder, and the Linux
 * script that adds the game to the desktop menu and takes it out again. The icons are checked by
 * reading the bytes of their headers. For the script, MakeBuildFolder copies the repository's real
 * packaging files into a temporary build folder, and Shell runs them there with the user's data
 * folder redirected. The tests then look at the exit code, the error text and the files left in
 * that folder.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Assets;

namespace Lobcar.Desktop.Tests;

/// <summary>What an installed game brings with it: its icon at every size, and the Linux menu entry.</summary>
public sealed class PackagingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-packaging-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheIcon_IsShippedAtEverySizeADesktopAsksFor_AndAsOneWindowsIconFile()
    {
        foreach (int size in WindowIcon.Sizes)
        {
            byte[] png = File.ReadAllBytes(WindowIcon.PathOf(Resources.Root, size));
            // These eight bytes are the signature that opens a PNG file.
            Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), $"lobcar-{size}.png is no PNG");
            // IHDR: width, height, bit depth, colour type 6 (RGB with alpha: the car on a clear ground).
            Assert.Equal((size, size, 6), ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)), (int)png[25]));
        }

        byte[] ico = File.ReadAllBytes(Path.Combine(Resources.Root, WindowIcon.FOLDER, "lobcar.ico"));
        // An icon file begins with three little-endian 16-bit numbers: 0, the type 1 for an icon,
        // and the count of pictures.
        Assert.Equal((0, 1, WindowIcon.Sizes.Length), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        // The entries follow the 6-byte header, 16 bytes each, so entry 2 starts at 6 + 32 = 38.
        // Its first byte is the width; a byte cannot hold 256, so the format writes that as 0. The
        // order must be that of WindowIcon.Sizes.
        var sizes = Enumerable.Range(0, WindowIcon.Sizes.Length).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]);
        Assert.Equal(WindowIcon.Sizes, sizes);
    }

    [SkippableFact]
    public void InstallScript_PutsTheGameInTheMenu_StartedFromItsFolder_AndRemovesItAgain()
    {
        Skip.If(OperatingSystem.IsWindows(), "the Linux desktop entry");
        // The spaces and brackets in the name are the point: the Exec line works only if the
        // script quotes the path.
        string game = MakeBuildFolder("Lobcar 1.0 (my games)");
        string data = Path.Combine(_dir, "share");

        var (exit, _, error) = Shell(Path.Combine(game, "install.sh"), data);

        // Written as a condition so that a failure shows what the script printed to its error
        // output.
        Assert.True(exit == 0, error);
        string entry = File.ReadAllText(Path.Combine(data, "applications", "lobcar.desktop"));
        Assert.Contains($"Exec=\"{game}/Lobcar.Desktop\"\n", entry);
        Assert.Contains("Icon=lobcar\n", entry);
        Assert.Contains("StartupWMClass=Lobcar\n", entry); // the window's class is its title
        foreach (int size in WindowIcon.Sizes)
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "lobcar.png")), $"no {size} px icon");

        Assert.Equal(0, Shell(Path.Combine(game, "install.sh"), data, "--remove").Exit);
        Assert.False(File.Exists(Path.Combine(data, "applications", "lobcar.desktop")));
    }

    [SkippableFact]
    public void InstallScript_RefusesAFolderItsEntryCouldNotQuote()
    {
        Skip.If(OperatingSystem.IsWindows(), "the Linux desktop entry");
        // A name that a shell would run as a command if the script or its entry expanded it.
        string game = MakeBuildFolder("games $(touch pwned)");
        string data = Path.Combine(_dir, "share");

        var (exit, _, error) = Shell(Path.Combine(game, "install.sh"), data);

        Assert.Equal(1, exit);
        Assert.Contains("a desktop entry cannot quote", error);
        // The refusal must come before anything is written, so not even the applications folder
        // may exist.
        Assert.False(Directory.Exists(Path.Combine(data, "applications")));
        // The script runs with _dir as its working folder, so this is where an expanded "touch
        // pwned" would have left its file.
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
    }

    /// <summary>A published Linux folder as tools/publish.sh lays it out, with a stand-in for the executable.</summary>
    private string MakeBuildFolder(string name)
    {
        string game = Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;
        string packaging = Path.Combine(RepositoryRoot(), "packaging", "linux");
        File.Copy(Path.Combine(packaging, "install.sh"), Path.Combine(game, "install.sh"));
        File.Copy(Path.Combine(packaging, "lobcar.desktop"), Path.Combine(game, "lobcar.desktop"));
        File.WriteAllText(Path.Combine(game, "Lobcar.Desktop"), "#!/bin/sh\n");
        // WriteAllText creates a file without the execute bit, which a published executable has.
        // The call is not supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(game, "Lobcar.Desktop"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string icons = Directory.CreateDirectory(Path.Combine(game, "content", WindowIcon.FOLDER)).FullName;
        foreach (int size in WindowIcon.Sizes)
            File.Copy(WindowIcon.PathOf(Resources.Root, size), Path.Combine(icons, $"lobcar-{size}.png"));
        return game;
    }

    private (int Exit, string Output, string Error) Shell(string script, string dataHome, params string[] args)
    {
        // The script is handed to /bin/sh as an argument, so the copied file needs no execute bit
        // of its own.
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        start.ArgumentList.Add(script);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // Sends the menu entry and icons to the test's folder, so the menu of whoever runs the
        // tests is left alone.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until the solution file is found. Outside the repository
        // there are no packaging files to copy, so this throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Lobcar.sln above {AppContext.BaseDirectory}.");
    }
}
