using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The window's icon: the game's car at the sizes a desktop asks for (content/Icons/lobcar-N.png,
/// drawn by tools/icon), from which the system picks for the title bar, the task bar and the
/// window switcher.
/// </summary>
internal static unsafe class WindowIcon
{
    public const string FOLDER = "Icons";

    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon file of one size under the content folder.</summary>
    public static string PathOf(string contentRoot, int size) => Path.Combine(contentRoot, FOLDER, $"lobcar-{size}.png");

    /// <summary>Gives the open window the icons found under <paramref name="contentRoot"/>; without any the system's default stays (logged).</summary>
    public static void Apply(string contentRoot)
    {
        var images = new Image[Sizes.Length];
        int count = 0;
        foreach (int size in Sizes)
        {
            string path = PathOf(contentRoot, size);
            if (!File.Exists(path))
                continue;
            var image = Raylib.LoadImage(path);
            if (image.Data == null)
                continue;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images[count++] = image;
        }
        if (count == 0)
        {
            Log.Warning($"No window icon was found in {Path.Combine(contentRoot, FOLDER)}: the window shows the system's default one.");
            return;
        }
        // The window library copies the pixels: the images are freed at once.
        fixed (Image* first = images)
            Raylib.SetWindowIcons(first, count);
        for (int i = 0; i < count; i++)
            Raylib.UnloadImage(images[i]);
    }
}
