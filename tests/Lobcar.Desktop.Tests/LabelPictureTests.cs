/*
 * Checks that labels shown from cached pictures match the same labels drawn directly. Each test
 * builds its scene in the callback given to DesktopHost.Open, steps frames with host.Run and
 * compares two screenshots with Compare, allowing a channel difference of at most 3. Shot switches
 * the pictures on or off before it saves a screenshot, while the counters on host.Text.Pictures
 * tell whether pictures are still waiting, previewed or drawn again. Shot runs frames itself, so a
 * counter has to be sampled before it for a comparison to mean anything. The last test keeps
 * pictures off and compares an early frame with a later one.
 */
using System.Numerics;
using Lobcar.Desktop.CommandLine;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Desktop.Tests;

/// <summary>Outlined and gradient labels shown from their pictures look as they do drawn copy by copy.</summary>
public sealed class LabelPictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-pictures-").FullName;

    public LabelPictureTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    /// <summary>A canvas filled with a backdrop of one colour, for the labels to lie on.</summary>
    private static Canvas OnBackdrop(World world, Color backdropColour)
    {
        // Callers create their labels after this returns, so the backdrop comes first among the
        // canvas's children.
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var backdrop = RectTransform.Of(world.CreateObject("Backdrop", canvas.Transform));
        backdrop.SizeDelta = new Vector2(1080f, 1920f);
        backdrop.SceneObject.AddComponent<Image>().Color = backdropColour;
        return canvas;
    }

    /// <summary>A faded panel over a coloured backdrop with an outlined label and an outlined gradient one, on fractional pixels.</summary>
    private static (Label Outlined, Label Gradient) Build(DesktopHost host)
    {
        var world = host.World;
        var canvas = OnBackdrop(world, new Color(0.9f, 0.45f, 0.1f));
        var panel = RectTransform.Of(world.CreateObject("Panel", canvas.Transform));
        panel.SizeDelta = new Vector2(1000f, 900f);
        // The fade makes the labels blend with the orange behind them, so a picture that
        // mishandles transparency would come out in different colours.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        Label Make(string name, Vector2 at, string font)
        {
            var rt = RectTransform.Of(world.CreateObject(name, panel.Transform));
            rt.AnchoredPosition = at;
            rt.SizeDelta = new Vector2(960f, 200f);
            var label = rt.SceneObject.AddComponent<Label>();
            label.Font = Resources.Load<FontAsset>(font);
            label.FontSize = 70f;
            label.RichText = true;
            return label;
        }
        var outlined = Make("Outlined", new Vector2(0.3f, 200.45f), "Fonts/EN_Outline");
        // The colour tag puts two text colours into one label, which its picture has to keep
        // apart.
        outlined.Text = "Coins 1 250 <color=#FFD700>gold</color>";
        outlined.SetOutline(0.12f, new Color(0.1f, 0.1f, 0.25f));
        var gradient = Make("Gradient", new Vector2(-0.6f, -150.2f), "Fonts/EN_Happy");
        gradient.Text = "Perfect!";
        gradient.SetOutline(0.15f, new Color(0.05f, 0.25f, 0.15f));
        gradient.SetGradient(new Color(0.8f, 1f, 0.9f), new Color(0.2f, 0.7f, 0.45f));
        // Both labels are returned so that a test can change their text once the host is running.
        return (outlined, gradient);
    }

    /// <summary>
    /// Runs two frames and saves a screenshot. The pictures setting stays as given here until
    /// something changes it, so it also applies to frames run afterwards.
    /// </summary>
    private string Shot(DesktopHost host, bool pictures, string name)
    {
        host.Text.Pictures.Enabled = pictures;
        string path = Path.Combine(_dir, name + ".png");
        host.Run(2, path);
        return path;
    }

    /// <summary>The largest difference of any channel over the picture, and where.</summary>
    private static (int Difference, int X, int Y) Compare(string a, string b)
    {
        using var pa = new Pixels(a);
        using var pb = new Pixels(b);
        var worst = (0, 0, 0);
        // The loops follow the first picture's size, so the second must be at least as large.
        for (int y = 0; y < pa.Height; y++)
        {
            for (int x = 0; x < pa.Width; x++)
            {
                var ca = pa[x, y];
                var cb = pb[x, y];
                // The worst of the three colour channels counts, not their sum: (200, 100, 50)
                // against (198, 101, 50) gives 2. Alpha is not compared.
                int d = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                // Strictly greater, so among equal differences the first one found, row by row
                // from y = 0, is reported. Identical pictures give (0, 0, 0).
                if (d > worst.Item1)
                    worst = (d, x, y);
            }
        }
        return worst;
    }

    [SkippableFact]
    public void OutlinedAndGradientLabels_FromTheirPictures_MatchTheCopies_AlsoAfterTheTextChanges()
    {
        Display.Require();
        // Assigned in the callback below, which has to run before the text is changed further
        // down.
        Label outlined = null!;
        using var host = DesktopHost.Open(new DesktopOptions { DataDir = Path.Combine(_dir, "data") }, h => outlined = Build(h).Outlined);

        string direct = Shot(host, pictures: false, "direct");
        string pictured = Shot(host, pictures: true, "pictured");
        // Without this check the test could pass emptily: if no label had a picture, both
        // screenshots would show direct drawing.
        Assert.True(host.Text.Pictures.Count >= 2, $"{host.Text.Pictures.Count} labels have pictures");
        var (d, x, y) = Compare(direct, pictured);
        // Only rounding: the picture keeps 8 bits of premultiplied colour between the copies.
        Assert.True(d <= 3, $"the pictures differ from the copies by {d} at ({x}, {y})");

        outlined.Text = "Coins 9 999";
        // Sampled after the text is set but before any frame runs, so a rise can only come from
        // drawing done for the next screenshot.
        int redrawn = host.Text.Pictures.Redrawn;
        string changed = Shot(host, pictures: true, "changed");
        Assert.True(host.Text.Pictures.Redrawn > redrawn, "the changed text was not drawn again");
        // Taken after the counter is checked, with pictures off, as the reference for the new
        // text.
        string changedDirect = Shot(host, pictures: false, "changed-direct");
        (d, x, y) = Compare(changedDirect, changed);
        Assert.True(d <= 3, $"after the change the pictures differ from the copies by {d} at ({x}, {y})");
    }

    [SkippableFact]
    public void ManyLargeTextsAtOnce_AreDrawnOverSeveralFrames_ShownMeanwhile_AndEndAsTheCopies()
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { DataDir = Path.Combine(_dir, "data") }, h =>
        {
            var world = h.World;
            var canvas = OnBackdrop(world, new Color(0.3f, 0.6f, 0.9f));
            // A window's worth of big outlined numbers, far more copies than one frame draws.
            for (int i = 0; i < 6; i++)
            {
                var rt = RectTransform.Of(world.CreateObject("Amount" + i, canvas.Transform));
                // Even labels go left and odd ones right, and each sits 240.25 below the one
                // before: i = 0 is at (-250.3, 600) and i = 5 at (250.6, -601.25).
                rt.AnchoredPosition = new Vector2(i % 2 == 0 ? -250.3f : 250.6f, 600f - i * 240.25f);
                rt.SizeDelta = new Vector2(500f, 220f);
                var label = rt.SceneObject.AddComponent<Label>();
                label.Font = Resources.Load<FontAsset>("Fonts/EN_Outline");
                label.FontSize = 150f;
                // Gives six different texts, from +1234 to +6789, so no label can use another's
                // picture.
                label.Text = "+" + (1234 + i * 1111);
                label.SetOutline(0.12f, new Color(0.1f, 0.1f, 0.25f));
            }
        });

        // A single frame, because the assertion below needs to see the work half done: some
        // pictures waiting and previews shown for them.
        host.Run(1);
        Assert.True(host.Text.Pictures.Waiting > 0 && host.Text.Pictures.Previews > 0,
            $"all six pictures were drawn in the first frame ({host.Text.Pictures.Waiting} waiting, {host.Text.Pictures.Previews} previews)");
        int frames = 1;
        // The frame above is counted already, so this stops at 120 frames in all, and pictures
        // that never finish fail the test instead of hanging it.
        while (host.Text.Pictures.Waiting > 0 && frames < 120)
        {
            host.Run(1);
            frames++;
        }
        Assert.True(host.Text.Pictures.Waiting == 0, "the pictures were still not whole after two seconds");

        // The screenshot's frame draws nothing new: what it shows was drawn a share a frame.
        int redrawn = host.Text.Pictures.Redrawn;
        string pictured = Shot(host, pictures: true, "spread");
        // An unchanged count proves the screenshot shows the pictures finished in the loop, not
        // ones drawn afresh for it.
        Assert.Equal(redrawn, host.Text.Pictures.Redrawn);
        string direct = Shot(host, pictures: false, "spread-direct");
        var (d, x, y) = Compare(direct, pictured);
        Assert.True(d <= 3, $"the pictures drawn over {frames} frames differ from the copies by {d} at ({x}, {y})");
    }

    [SkippableFact]
    public void ALargeLabelComingToRest_IsShownFromItsMovingPicture_UntilItsExactOneIsWhole()
    {
        Display.Require();
        Label label = null!;
        using var host = DesktopHost.Open(new DesktopOptions { DataDir = Path.Combine(_dir, "data") }, h =>
        {
            var world = h.World;
            var canvas = OnBackdrop(world, new Color(0.3f, 0.6f, 0.9f));
            var rt = RectTransform.Of(world.CreateObject("Pop", canvas.Transform));
            rt.SizeDelta = new Vector2(800f, 300f);
            label = rt.SceneObject.AddComponent<Label>();
            label.Font = Resources.Load<FontAsset>("Fonts/EN_Outline");
            label.FontSize = 150f;
            label.Text = "+12345";
            label.SetOutline(0.12f, new Color(0.1f, 0.1f, 0.25f));
        });
        // Fetched once because the loops below read the counters and set the scale on every frame.
        var pictures = host.Text.Pictures;
        var transform = label.SceneObject.Transform;

        // Growing a little every frame, as a pop-up does: shown from its moving picture once that is whole.
        int frames = 0;
        // Runs at least three frames, since Waiting may be zero before the first picture is asked
        // for, and at most 60. The scale goes 1.2, 1.202, 1.204 and so on, so no two frames have
        // the same size.
        do
        {
            transform.LocalScale = new Vector3(1.2f + 0.002f * frames, 1.2f + 0.002f * frames, 1f);
            host.Run(1);
            frames++;
        }
        while ((pictures.Waiting > 0 || frames < 3) && frames < 60);
        Assert.True(pictures.Waiting == 0, "the moving picture was not whole after a second of growing");

        // At rest its exact picture takes several frames; the moving one stands in, no preview is drawn.
        int previews = pictures.Previews;
        // The first frame with an unchanged scale, which is what makes the label count as resting
        // and ask for its exact picture.
        host.Run(1);
        Assert.True(pictures.Waiting > 0, "the exact picture of a large label was drawn in one frame");
        // The frame count carries on from the growing loop. That took 60 at most, so about 120
        // frames remain for the exact picture.
        while (pictures.Waiting > 0 && frames < 180)
        {
            host.Run(1);
            frames++;
        }
        // No new preview means the moving picture filled in for the whole wait.
        Assert.Equal(previews, pictures.Previews);
        Assert.True(pictures.Waiting == 0, "the exact picture was not whole after two more seconds at rest");

        int redrawn = pictures.Redrawn;
        string pictured = Shot(host, pictures: true, "rest");
        // The exact picture was already whole before the screenshot, so the comparison below tests
        // it and not a late redraw.
        Assert.Equal(redrawn, pictures.Redrawn);
        string direct = Shot(host, pictures: false, "rest-direct");
        var (d, x, y) = Compare(direct, pictured);
        Assert.True(d <= 3, $"the label at rest differs from its copies by {d} at ({x}, {y})");
    }

    [SkippableFact]
    public void ANewCharacterLaterInAFrame_LeavesTheTextsDrawnBeforeItWhole()
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { DataDir = Path.Combine(_dir, "data") }, h =>
        {
            var world = h.World;
            var canvas = OnBackdrop(world, new Color(0.2f, 0.3f, 0.6f));
            // The same font at the same size: the second text's characters grow the atlas the first was drawn from.
            string[] texts = { "レベル", "小さな車を投げて駐車スペースに着地させよう" };
            for (int i = 0; i < texts.Length; i++)
            {
                var rt = RectTransform.Of(world.CreateObject("Text" + i, canvas.Transform));
                rt.AnchoredPosition = new Vector2(0f, 300f - i * 300f);
                rt.SizeDelta = new Vector2(1000f, 200f);
                var label = rt.SceneObject.AddComponent<Label>();
                label.Font = Resources.Load<FontAsset>("Fonts/JA_Normal");
                label.FontSize = 60f;
                label.Text = texts[i];
            }
        });
        // With pictures off the labels are drawn straight from the glyph atlas, so damage from
        // growing the atlas would be visible.
        host.Text.Pictures.Enabled = false;

        string first = Path.Combine(_dir, "first.png");
        // Captures the first frame run here, in which the second text may still be adding
        // characters to the atlas.
        host.Run(1, first);
        string later = Path.Combine(_dir, "later.png");
        // By now the atlas holds the characters of both texts, so this screenshot serves as the
        // reference.
        host.Run(2, later);

        // If growing the atlas spoiled the text drawn earlier in the same frame, the first
        // screenshot would differ here by far more than rounding.
        var (d, x, y) = Compare(first, later);
        Assert.True(d <= 3, $"the first frame differs from a later one by {d} at ({x}, {y})");
    }
}
