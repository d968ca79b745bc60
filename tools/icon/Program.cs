using System.Numerics;
using Lobcar.Desktop;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Tools;
using Raylib_cs;
using Camera = Lobcar.Engine.Rendering.Camera;
using Color = Lobcar.Engine.Rendering.Color;

namespace Lobcar.IconMaker;

/// <summary>
/// Draws the game's car three-quarters from the front in a window, over black and over white, cuts
/// the car out of the two pictures (as the shop's pictures are cut: the glass stays see-through, the
/// edges soft) and writes the icon at every size a desktop asks for (PNG files and one Windows .ico)
/// into content/Icons. Usage: dotnet run --project tools/icon -- [content folder] (under xvfb-run
/// without a display).
/// </summary>
public static class Program
{
    /// <summary>Square sizes in pixels: the freedesktop icon theme's and Windows' usual ones.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const string CAR = "Prefabs/Cars/Hatchback";
    private const int RENDER_SIZE = 768;

    public static int Main(string[] args)
    {
        string repositoryContent = args.Length > 0 ? args[0] : Studio.FindRepositoryContent("Run the icon maker from the repository, or name the content folder.");
        string output = Path.Combine(repositoryContent, "Icons");
        Directory.CreateDirectory(output);
        string? overBlack = Shoot("black", new Color(0f, 0f, 0f));
        string? overWhite = overBlack == null ? null : Shoot("white", new Color(1f, 1f, 1f));
        if (overBlack != null && overWhite != null)
            WriteIcons(overBlack, overWhite, output);
        if (Environment.GetEnvironmentVariable("LOBCAR_ICON_KEEP") == null)
        {
            foreach (string? shot in new[] { overBlack, overWhite })
            {
                if (shot != null)
                    File.Delete(shot);
            }
        }
        return overWhite == null ? 1 : 0;
    }

    /// <summary>The car over a plain backdrop, three-quarters from the front; the screenshot's path, or null when none was written.</summary>
    private static string? Shoot(string backdropName, Color backdrop) =>
        Studio.Shoot("icon", backdropName, RENDER_SIZE, backdrop, world =>
        {
            Studio.Place(world, CAR);
            Studio.Aim(world, new Vector3(-6.2f, 4.6f, 7.4f), new Vector3(0f, 0.9f, 0f));
        });

    /// <summary>Cuts the car out of its two pictures, squares it with a margin and writes every size.</summary>
    private static void WriteIcons(string overBlack, string overWhite, string output)
    {
        var image = DifferenceMatte.LoadSquare(overBlack, overWhite);
        var pngs = new List<(int Size, byte[] Png)>();
        foreach (int size in Sizes)
        {
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageResize(ref copy, size, size);
            string path = Path.Combine(output, $"lobcar-{size}.png");
            Raylib.ExportImage(copy, path);
            Raylib.UnloadImage(copy);
            pngs.Add((size, File.ReadAllBytes(path)));
        }
        Raylib.UnloadImage(image);
        File.WriteAllBytes(Path.Combine(output, "lobcar.ico"), Ico(pngs));
        Console.WriteLine($"Icons written to {output}.");
    }

    /// <summary>A Windows icon file whose images are the PNGs themselves (allowed since Windows Vista).</summary>
    private static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
            w.Write(png);
        w.Flush();
        return stream.ToArray();
    }
}
