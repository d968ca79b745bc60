/*
 * Covers loading a sprite from a picture with an optional descriptor beside it, and the geometry
 * an image computes from its sprite. The loading tests write small files into a TempFolder and
 * read them back through Sprite.Load. The drawing test builds an image in a headless world and
 * needs no file on disk.
 */
using System.Buffers.Binary;
using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class SpriteTests
{
    /// <summary>The start of a PNG file: signature and header chunk with a size (enough for the size reader).</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one header chunk: 4 for length, 4 for type, 13 of
        // data and 4 of checksum, which stays zero.
        var bytes = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG numbers are big-endian; the width follows the 16 bytes copied above, the height
        // comes 4 later.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    [Fact]
    public void Load_ReadsTheSizeAndTheOptionalDescriptor()
    {
        using var dir = new TempFolder();
        string plain = dir.Write("Sprites/EN.png", PngHeader(64, 48));
        var flag = Sprite.Load(plain);
        Assert.Equal(("EN", 64, 48), (flag.Name, flag.TextureWidth, flag.TextureHeight));
        Assert.Equal(new Rect(0, 0, 64, 48), flag.Rect);

        string panel = dir.Write("Sprites/Panel.png", PngHeader(128, 128));
        // The descriptor is found by name: Panel.png goes with Panel.sprite.json in the same
        // folder.
        dir.Write("Sprites/Panel.sprite.json", """{ "rect": [0, 0, 96, 64], "border": [10, 12, 10, 20] }""");
        var sprite = Sprite.Load(panel);
        Assert.Equal(new Rect(0, 0, 96, 64), sprite.Rect);
        Assert.Equal(new Vector4(10, 12, 10, 20), sprite.Border);
        // The aspect comes from the descriptor's rectangle, 96 / 64, and not from the square
        // texture.
        Assert.Equal(1.5f, sprite.Aspect);
    }

    [Theory]
    [InlineData("not a png", null)]
    [InlineData(null, """{ "rect": [0, 0, 200, 10] }""")]
    [InlineData(null, """{ "border": [1, 2, 3] }""")]
    [InlineData(null, """{ "border": [1, -2, 3, 4] }""")]
    [InlineData(null, """{ "rect": """)]
    public void Load_BrokenPictureOrDescriptor_ThrowsInvalidData(string? png, string? descriptor)
    {
        using var dir = new TempFolder();
        // A null picture stands for a valid 32×32 header, so that only the descriptor can cause
        // the failure; a rectangle 200 wide, for instance, does not fit into 32.
        string path = png != null ? dir.Write("Sprites/Bad.png", png) : dir.Write("Sprites/Bad.png", PngHeader(32, 32));
        if (descriptor != null)
            dir.Write("Sprites/Bad.sprite.json", descriptor);
        var e = Assert.Throws<InvalidDataException>(() => Sprite.Load(path));
        Assert.Contains("Bad", e.Message);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRectangle_AndFillShowsAFraction()
    {
        using var ui = new UIFixture();
        var image = ui.Image("Icon", Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Sprite("Car", "/Car.png", 50, 50);
        image.PreserveAspect = true;
        // The 50×50 sprite grows by the smaller of 200 / 50 and 100 / 50, giving 100×100 around
        // the centre.
        Assert.Equal(new Rect(-50, -50, 100, 100), image.GetDrawRect());

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        // Origin 1 fills from the right: a quarter starts at 1 - 0.25 = 0.75.
        Assert.Equal(new Rect(0.75f, 0f, 0.25f, 1f), image.GetFillFraction());
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        image.FillAmount = 2f; // clamped
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), image.GetFillFraction());
        image.FillAmount = float.NaN; // ignored, logged
        // The value still standing is the 1 that the 2 was clamped to.
        Assert.Equal(1f, image.FillAmount);
        Assert.Single(ui.Host.Errors);
    }
}
