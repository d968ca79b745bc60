/*
 * Loads an image file through raylib and gives tests its size and single pixels, with a comparison
 * that allows for small differences. The image lives in native memory, so each instance must be
 * disposed.
 */
using Raylib_cs;

namespace Lobcar.Desktop.Tests;

/// <summary>A PNG read back for pixel checks; coordinates from the top-left, as in the file.</summary>
internal sealed class Pixels : IDisposable
{
    private Image _image;

    public Pixels(string path)
    {
        _image = Raylib.LoadImage(path);
        // raylib reports a failed load by an invalid image, not an exception.
        if (!Raylib.IsImageValid(_image))
            throw new InvalidOperationException($"'{path}' is not a readable image.");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(_image, x, y);

    /// <summary>
    /// Each channel may differ by up to the tolerance, inclusive; alpha is ignored.
    /// </summary>
    public static bool Near(Color c, (int R, int G, int B) expected, int tolerance) =>
        Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;

    public void Dispose() => Raylib.UnloadImage(_image);
}
