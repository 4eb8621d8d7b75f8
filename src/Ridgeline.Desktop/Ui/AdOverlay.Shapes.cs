/*
 * Paints house ads with Raylib shapes and cached text. `Draw` calls `DrawBanner` for the banners
 * first and `DrawFullScreen` last, so the full-screen ad lies on top. `DrawFullScreen` sets the
 * shared `_opacity` for the length of its content pass; `Faded` and `Ink` read it, and it must be
 * back at 1 before banners are drawn again. Button positions come from `AdLayout`, which
 * `AdPointer` also uses for hit tests.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Ads;

namespace Ridgeline.Desktop.Ui;

internal sealed partial class AdOverlay
{
    /// <summary>Seconds a full-screen ad takes to fade in over the game.</summary>
    public const float FadeInSeconds = 0.25f;

    private static readonly Color InkColour = new(12, 14, 20, 255);

    /// <summary>Opacity of what is being drawn: below 1 while a full-screen ad fades in.</summary>
    private float _opacity = 1f;

    private Color Ink => Faded(InkColour);

    /// <summary>
    /// Scales alpha only, so an alpha of 140 at opacity 0.5 becomes 70. Apply it once per colour: a
    /// second pass would square the fade.
    /// </summary>
    private Color Faded(Color c) => new(c.R, c.G, c.B, (byte)(c.A * _opacity));

    /// <summary>
    /// Sizes are fractions of the banner's height or width, so the layout scales with the
    /// rectangle. The unpacked colours skip `Faded`, which matches only while `_opacity` is 1.
    /// </summary>
    private void DrawBanner(HouseAd ad, AdRect rect)
    {
        var texts = TextsOf(ad);
        var background = Unpack(ad.Background);
        var accent = Unpack(ad.Accent);
        var foreground = Unpack(ad.Foreground);
        var h = rect.Size.Y;
        Raylib.DrawRectangleRec(new Rectangle(rect.Min, rect.Size), background);
        Raylib.DrawRectangleRec(new Rectangle(rect.Min + new Vector2(0f, h - h * 0.06f), new Vector2(rect.Size.X, h * 0.06f)), accent);

        // The advertiser's initial in an accent disc stands in for a logo.
        var disc = rect.Min + new Vector2(h * 0.62f, h * 0.5f);
        Raylib.DrawCircleV(disc, h * 0.34f, accent);
        var initialSize = h * 0.42f;
        // `DrawCentred` takes the top of the text, so the disc's centre is moved up by about half
        // the letter's size.
        DrawCentred(_bold, texts.Initial, disc.X, disc.Y - initialSize * 0.55f, initialSize, background);

        var textLeft = rect.Min.X + h * 1.14f;
        var button = new Vector2(rect.Size.X * 0.24f, h * 0.56f);
        var buttonAt = new Vector2(rect.Max.X - button.X - h * 0.18f, rect.Min.Y + (h - button.Y) * 0.47f);
        // The text gets what is left between disc and button. In a 700×100 banner it starts at 114
        // and the button at 514, leaving 385 after the gap.
        var textWidth = buttonAt.X - textLeft - h * 0.15f;
        var headline = Fit(_bold, texts.Headline, h * 0.3f, textWidth);
        Draw(_bold, texts.Headline, new Vector2(textLeft, rect.Min.Y + h * 0.16f), headline, foreground);
        var advertiser = Fit(_font, texts.Advertiser, h * 0.2f, textWidth);
        Draw(_font, texts.Advertiser, new Vector2(textLeft, rect.Min.Y + h * 0.56f), advertiser, Shade(foreground, 0.8f));

        Raylib.DrawRectangleRounded(new Rectangle(buttonAt, button), 0.5f, 8, accent);
        var cta = Fit(_bold, texts.CallToAction, h * 0.24f, button.X * 0.85f);
        DrawCentred(_bold, texts.CallToAction, buttonAt.X + button.X * 0.5f, buttonAt.Y + (button.Y - cta) * 0.5f, cta, Ink);

        DrawBadge(rect.Min + new Vector2(2f, 2f), h * 0.2f);
    }

    private void DrawFullScreen(FullScreenAd shown, Vector2 screen)
    {
        // 0.1 s into the 0.25 s fade gives 0.4. The upper clamp also keeps alpha within a byte in
        // `Faded`.
        _opacity = Math.Clamp(shown.Elapsed / FadeInSeconds, 0f, 1f);
        try
        {
            DrawFullScreenContent(shown, screen);
        }
        finally
        {
            // Restored even when drawing throws, or later banners' badges and button text would
            // stay translucent.
            _opacity = 1f;
        }
    }

    /// <summary>
    /// Paints back to front, and relies on `DrawFullScreen` having set `_opacity`.
    /// </summary>
    private void DrawFullScreenContent(FullScreenAd shown, Vector2 screen)
    {
        var ad = shown.Creative;
        var texts = TextsOf(ad);
        var s = AdLayout.Scale(screen);
        var background = Faded(Unpack(ad.Background));
        var accent = Faded(Unpack(ad.Accent));
        var foreground = Faded(Unpack(ad.Foreground));

        Raylib.DrawRectangleRec(new Rectangle(Vector2.Zero, screen), background);
        // A few soft rings and a band of the accent colour: the house style of every creative.
        var corner = new Vector2(screen.X * 0.88f, screen.Y * 0.92f);
        // Outer radii run 200, 310, 420, 530 (times `s`) while alpha falls from 0.25 to 0.10, so
        // the rings weaken outwards.
        for (var i = 0; i < 4; i++)
        {
            var outer = (200f + i * 110f) * s;
            Raylib.DrawRing(corner, outer - 38f * s, outer, 0f, 360f, 64, Faded(Unpack(ad.Accent, 0.10f + 0.05f * (3 - i))));
        }
        Raylib.DrawCircleV(new Vector2(screen.X * 0.1f, screen.Y * 0.12f), 150f * s, Faded(Unpack(ad.Accent, 0.16f)));
        Raylib.DrawRectangleRec(new Rectangle(0f, screen.Y * 0.30f, screen.X, 6f * s), Faded(Unpack(ad.Accent, 0.85f)));

        var centre = screen.X * 0.5f;
        var width = screen.X * 0.8f;
        var advertiser = Fit(_bold, texts.Advertiser, 26f * s, width);
        DrawCentred(_bold, texts.Advertiser, centre, screen.Y * 0.22f, advertiser, accent);
        var headline = Fit(_bold, texts.Headline, 64f * s, width);
        DrawCentred(_bold, texts.Headline, centre, screen.Y * 0.38f, headline, foreground);
        // Both body lines take the smaller fitted size, so they match and neither is sized for its
        // own width alone.
        var body = MathF.Min(Fit(_font, texts.BodyFirst, 30f * s, width), Fit(_font, texts.BodySecond, 30f * s, width));
        // `Shade` keeps alpha, so the fade already in `foreground` carries over.
        var bodyColour = Shade(foreground, 0.85f);
        // Offsets follow the fitted headline: at size 64 the body starts 86.4 below the headline's
        // top.
        DrawCentred(_font, texts.BodyFirst, centre, screen.Y * 0.38f + headline * 1.35f, body, bodyColour);
        DrawCentred(_font, texts.BodySecond, centre, screen.Y * 0.38f + headline * 1.35f + body * 1.3f, body, bodyColour);

        var cta = AdLayout.CallToAction(screen);
        Raylib.DrawRectangleRounded(new Rectangle(cta.Min, cta.Size), 0.45f, 12, accent);
        var ctaSize = Fit(_bold, texts.CallToAction, cta.Size.Y * 0.42f, cta.Size.X * 0.85f);
        DrawCentred(_bold, texts.CallToAction, cta.Centre.X, cta.Centre.Y - ctaSize * 0.55f, ctaSize, Ink);

        var label = shown.Kind == FullScreenAdKind.Interstitial ? _adBadge : _sponsored;
        DrawBadge(new Vector2(28f, 28f) * s, 24f * s, label);
        DrawCloseOrCountdown(shown, AdLayout.Close(screen), foreground);
    }

    /// <summary>
    /// `foreground` must arrive already faded; only the dark disc is faded here.
    /// </summary>
    private void DrawCloseOrCountdown(FullScreenAd shown, AdRect rect, Color foreground)
    {
        var centre = rect.Centre;
        var radius = rect.Size.X * 0.5f;
        Raylib.DrawCircleV(centre, radius, Faded(new Color(0, 0, 0, 140)));
        if (!shown.CanClose)
        {
            // The ring fills as the countdown runs; the number says how long is left.
            var done = shown.Countdown > 0f ? Math.Clamp(1f - shown.Remaining / shown.Countdown, 0f, 1f) : 1f;
            // Starts at the top (-90°) and sweeps clockwise: 2 s remaining of 5 gives 0.6, or
            // 216°.
            Raylib.DrawRing(centre, radius * 0.78f, radius * 0.92f, -90f, -90f + 360f * done, 48, foreground);
            // The clamp keeps the index inside the prepared numbers, so 75 seconds shows as 60.
            var seconds = _countdown[Math.Clamp(shown.SecondsLeft, 0, MaxCountdown)];
            var size = radius * 0.9f;
            DrawCentred(_bold, seconds, centre.X, centre.Y - size * 0.55f, size, foreground);
            return;
        }
        var arm = radius * 0.42f;
        var thick = MathF.Max(2f, radius * 0.14f);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, foreground);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, foreground);
    }

    /// <summary>
    /// The plate widens with its label, with 0.4 of the text size as padding on each side.
    /// </summary>
    private void DrawBadge(Vector2 at, float size, TextCache? label = null)
    {
        label ??= _adBadge;
        var width = Measure(_bold, label, size) + size * 0.8f;
        Raylib.DrawRectangleRounded(new Rectangle(at, new Vector2(width, size * 1.3f)), 0.3f, 6, Faded(new Color(250, 204, 60, 255)));
        Draw(_bold, label, at + new Vector2(size * 0.4f, size * 0.12f), size, Ink);
    }
}
