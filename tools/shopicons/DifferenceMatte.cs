using Raylib_cs;

namespace Lobcar.Tools;

/// <summary>
/// Cuts an object out of two pictures of the same view, one over black and one over white (the
/// shop's pictures and the game's icon are made this way).
/// </summary>
public static class DifferenceMatte
{
    /// <summary>
    /// Turns the picture over black into the object alone, in place. Over black a pixel is the
    /// object's colour times its cover; over white the uncovered rest adds white, so the cover is one
    /// less the difference and the colour is the black picture divided by it. Solid parts come out
    /// exactly as drawn, the backdrop fully clear, the glass as tinted as it is in play.
    /// </summary>
    public static void CutOut(Span<byte> overBlack, ReadOnlySpan<byte> overWhite)
    {
        for (int i = 0; i < overBlack.Length; i += 4)
        {
            int through = Math.Max(overWhite[i] - overBlack[i], Math.Max(overWhite[i + 1] - overBlack[i + 1], overWhite[i + 2] - overBlack[i + 2]));
            int alpha = 255 - Math.Clamp(through, 0, 255);
            if (alpha == 0)
            {
                overBlack.Slice(i, 4).Clear();
                continue;
            }
            if (alpha < 255)
            {
                for (int k = 0; k < 3; k++)
                    overBlack[i + k] = (byte)Math.Min(255, (overBlack[i + k] * 255 + alpha / 2) / alpha);
            }
            overBlack[i + 3] = (byte)alpha;
        }
    }

    /// <summary>
    /// The object cut out of its picture over black and the one over white, cropped to what it covers
    /// and centred on a clear square with a small margin round it.
    /// </summary>
    public static Image LoadSquare(string overBlack, string overWhite)
    {
        var image = Raylib.LoadImage(overBlack);
        var white = Raylib.LoadImage(overWhite);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref white, PixelFormat.UncompressedR8G8B8A8);
        if (white.Width != image.Width || white.Height != image.Height)
            throw new InvalidOperationException($"The pictures over black ({image.Width}x{image.Height}) and over white ({white.Width}x{white.Height}) differ in size.");
        unsafe
        {
            CutOut(new Span<byte>(image.Data, image.Width * image.Height * 4), new ReadOnlySpan<byte>(white.Data, white.Width * white.Height * 4));
        }
        Raylib.UnloadImage(white);
        Raylib.ImageAlphaCrop(ref image, 0f);
        int side = (int)(Math.Max(image.Width, image.Height) * 1.06f);
        Raylib.ImageResizeCanvas(ref image, side, side, (side - image.Width) / 2, (side - image.Height) / 2, new Color(0, 0, 0, 0));
        return image;
    }
}
