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

namespace Lobcar.ShopIcons;

/// <summary>
/// Draws the shop's picture of each car or driver from its own template: the object alone,
/// three-quarters from the front over black and over white, framed by its bounds, cut out (tinted glass
/// stays see-through) and written as a 256-pixel PNG to content/Sprites/Shop/&lt;Kind&gt;/&lt;Name&gt;.png,
/// where the shop's pages take them from. Usage: dotnet run --project tools/shopicons -- Cars/Hatchback Cars/Pickup … (each a
/// template under content/Prefabs; under xvfb-run without a display). A colour's swatch is its car
/// painted in it: Colors/Color03:Cars/Hatchback:#4CC26BFF (picture, template, paint). Then run
/// tools/ui/make_shop.py.
/// </summary>
public static class Program
{
    public const int SIZE = 256;
    private const int RENDER_SIZE = 640;

    public static int Main(string[] args)
    {
        string content = Studio.FindRepositoryContent("Run the shop pictures from the repository.");
        int failures = 0;
        foreach (string arg in args)
        {
            var parts = arg.Split(':');
            string name = parts[0];
            string template = parts.Length > 1 ? parts[1] : name;
            Color? paint = parts.Length > 2 && Color.TryParseHex(parts[2], out var c) ? c : null;
            string output = Path.Combine(content, "Sprites", "Shop", name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            // The same view over black and over white: what differs between the two is what shows
            // through, which is how the tinted glass keeps its see-through look on the shop's tile.
            string? overBlack = Shoot("black", template, paint, new Color(0f, 0f, 0f));
            string? overWhite = overBlack == null ? null : Shoot("white", template, paint, new Color(1f, 1f, 1f));
            if (overBlack == null || overWhite == null)
            {
                Console.Error.WriteLine($"No picture of {name}.");
                failures++;
            }
            else
            {
                WritePicture(overBlack, overWhite, output);
                Console.WriteLine($"{name}: {output}");
            }
            foreach (string? shot in new[] { overBlack, overWhite })
            {
                if (shot != null)
                    File.Delete(shot);
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The template over a plain backdrop, framed by its bounds; the screenshot's path, or null when none was written.</summary>
    private static string? Shoot(string backdropName, string template, Color? paint, Color backdrop) =>
        Studio.Shoot("shop", backdropName, RENDER_SIZE, backdrop, world =>
        {
            if (paint is { } colour && Resources.Load<Lobcar.Engine.Rendering.Material>("Materials/CarPaint") is { } carPaint)
                carPaint.Color = colour;
            var item = Studio.Place(world, "Prefabs/" + template);
            // Framed by the bounds of what it draws, from the front-left and a little above.
            var renderers = item.GetComponentsInChildren<Renderer>();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var renderer in renderers)
            {
                var b = renderer.WorldBounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            var centre = renderers.Length == 0 ? Vector3.Zero : (min + max) * 0.5f;
            float radius = renderers.Length == 0 ? 2f : Math.Max(0.5f, (max - min).Length() * 0.5f);
            var direction = Vector3.Normalize(new Vector3(-0.62f, 0.46f, 0.74f));
            Studio.Aim(world, centre + direction * radius * 2.9f, centre);
        });

    /// <summary>Cuts the object out of its two pictures, squares it with a margin and writes it at <see cref="SIZE"/> pixels.</summary>
    private static void WritePicture(string overBlack, string overWhite, string output)
    {
        var image = DifferenceMatte.LoadSquare(overBlack, overWhite);
        Raylib.ImageResize(ref image, SIZE, SIZE);
        Raylib.ExportImage(image, output);
        Raylib.UnloadImage(image);
    }
}
