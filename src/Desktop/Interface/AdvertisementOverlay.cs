using System.Globalization;
using System.Numerics;
using Lobcar.Desktop.Platform;
using Lobcar.Desktop.Rendering;
using Lobcar.Engine.Scene;
using Raylib_cs;
using EngineColor = Lobcar.Engine.Rendering.Color;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Draws the simulated network's rewarded advertisement over the whole window: the card of one of the
/// game's features on its gradient, an "AD" badge, the seconds left before the reward, and once the
/// reward is earned, the close control in the top-right corner. The layout is pure geometry
/// (<see cref="CloseControl"/>), shared with the input gate that makes the close control work.
/// </summary>
internal sealed class AdvertisementOverlay
{
    /// <summary>Side of the close control as a share of the window's width, and its smallest side in pixels.</summary>
    public const float CLOSE_SHARE = 0.1f;
    public const float CLOSE_MIN = 44f;

    private static readonly EngineColor Ink = new(1f, 1f, 1f);
    private static readonly EngineColor Shadow = new(0f, 0f, 0f, 0.55f);

    private readonly SimulatedAdvertisements _ads;
    private readonly TextPainter _text;
    private readonly FontFiles _fonts;
    private readonly List<string> _lines = new();
    private string _wrappedText = "";
    private float _wrappedWidth;
    private int _shownSeconds = -1;
    private string _countdown = "";

    public AdvertisementOverlay(SimulatedAdvertisements ads, TextPainter text, string contentRoot)
    {
        _ads = ads;
        _text = text;
        _fonts = new FontFiles(contentRoot);
    }

    /// <summary>The close control of a window of <paramref name="width"/> by <paramref name="height"/> pixels, from the top-left.</summary>
    public static Rectangle CloseControl(float width, float height)
    {
        float side = MathF.Max(CLOSE_MIN, width * CLOSE_SHARE);
        float margin = side * 0.35f;
        return new Rectangle(width - margin - side, margin, side, side);
    }

    /// <summary>The centre of the close control in the game's screen pixels (origin bottom-left).</summary>
    public static Vector2 CloseCentre(float width, float height)
    {
        var r = CloseControl(width, height);
        return new Vector2(r.X + r.Width * 0.5f, height - (r.Y + r.Height * 0.5f));
    }

    /// <summary>Draws the advertisement on screen, if there is one; after the game's own interface.</summary>
    public void Draw(World world)
    {
        if (_ads.Showing is not { } ad)
            return;
        float w = world.Screen.Width, h = world.Screen.Height;
        var top = Parse(ad.Card.Top, new EngineColor(0.23f, 0.53f, 1f));
        var bottom = Parse(ad.Card.Bottom, new EngineColor(0.11f, 0.21f, 0.34f));
        Raylib.DrawRectangleGradientV(0, 0, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), RaylibRenderer.ToRaylib(top), RaylibRenderer.ToRaylib(bottom));

        float unit = MathF.Min(w, h * 0.5625f);
        DrawBadge(unit);
        DrawTitle(ad.Card.Title, w, h, unit);
        DrawBody(ad.Card.Text, w, h, unit);
        if (ad.Earned)
            DrawClose(w, h);
        else
            DrawCountdown(ad.SecondsLeft(world.Time.RealTimeSinceStartup), w, unit);
    }

    private void DrawBadge(float unit)
    {
        float size = unit * 0.045f;
        var style = new TextStyle(_fonts.File("EN_Normal", out float scale), size * scale, Ink);
        float pad = size * 0.5f;
        float tw = _text.MeasureWidth(style.FontFile, "AD", style.Size);
        var box = new Rectangle(pad, pad, tw + pad * 2f, size + pad);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, RaylibRenderer.ToRaylib(Shadow));
        _text.Draw("AD", new Vector2(box.X + pad, box.Y + pad * 0.4f), style);
    }

    private void DrawTitle(string title, float w, float h, float unit)
    {
        if (title.Length == 0)
            return;
        float size = unit * 0.16f;
        var style = new TextStyle(_fonts.File("EN_Outline", out float scale), size * scale, Ink, size * 0.05f, Shadow,
            new EngineColor(1f, 0.97f, 0.75f), new EngineColor(1f, 0.8f, 0.3f));
        float tw = _text.MeasureWidth(style.FontFile, title, style.Size);
        if (tw > w * 0.9f)
        {
            style = style with { Size = style.Size * w * 0.9f / tw };
            tw = w * 0.9f;
        }
        _text.Draw(title, new Vector2((w - tw) * 0.5f, h * 0.36f - style.Size * 0.5f), style);
    }

    private void DrawBody(string text, float w, float h, float unit)
    {
        float size = unit * 0.06f;
        var style = new TextStyle(_fonts.File("EN_Normal", out float scale), size * scale, Ink, size * 0.06f, Shadow);
        Wrap(text, style, w * 0.8f);
        float y = h * 0.5f;
        foreach (var line in _lines)
        {
            float lw = _text.MeasureWidth(style.FontFile, line, style.Size);
            _text.Draw(line, new Vector2((w - lw) * 0.5f, y), style);
            y += style.Size * 1.3f;
        }
    }

    private void DrawCountdown(int seconds, float w, float unit)
    {
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown = string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds}");
        }
        float size = unit * 0.05f;
        var style = new TextStyle(_fonts.File("EN_Normal", out float scale), size * scale, Ink);
        float pad = size * 0.5f;
        float tw = _text.MeasureWidth(style.FontFile, _countdown, style.Size);
        var box = new Rectangle(w - tw - pad * 3f, pad, tw + pad * 2f, size + pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, RaylibRenderer.ToRaylib(Shadow));
        _text.Draw(_countdown, new Vector2(box.X + pad, box.Y + pad * 0.4f), style);
    }

    private void DrawClose(float w, float h)
    {
        var r = CloseControl(w, h);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Raylib.DrawCircleV(centre, r.Width * 0.5f, RaylibRenderer.ToRaylib(Shadow));
        Raylib.DrawCircleLinesV(centre, r.Width * 0.5f, Raylib_cs.Color.White);
        float arm = r.Width * 0.22f, thick = MathF.Max(3f, r.Width * 0.08f);
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, Raylib_cs.Color.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Raylib_cs.Color.White);
    }

    // Breaks the card's text into lines that fit; kept until the text or the width changes.
    private void Wrap(string text, in TextStyle style, float width)
    {
        if (text == _wrappedText && width == _wrappedWidth)
            return;
        _wrappedText = text;
        _wrappedWidth = width;
        _lines.Clear();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && _text.MeasureWidth(style.FontFile, candidate, style.Size) > width)
            {
                _lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0)
            _lines.Add(line);
    }

    private static EngineColor Parse(string? hex, EngineColor fallback) =>
        hex != null && EngineColor.TryParseHex(hex, out var c) ? c : fallback;
}
