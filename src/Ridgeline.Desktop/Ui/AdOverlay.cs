using System.Numerics;
using Raylib_cs;
using Ridgeline.Ads;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Game.Ads;
using Color = Raylib_cs.Color;

namespace Ridgeline.Desktop.Ui;

/// <summary>
/// Draws what the ads SDK shows on top of the game: the banners at their edge and a full-screen ad
/// with its countdown and close button. House ads are panels, shapes and text made from the
/// creative's colours and words, so nothing has to be fetched. Drawing never changes the SDK.
/// </summary>
internal sealed unsafe partial class AdOverlay : IDisposable
{
    private const int FontBaseSize = 64;
    private const int MaxCountdown = 60;
    private readonly Font _font;
    private readonly Font _bold;
    private readonly Fonts _fonts;
    private readonly Dictionary<HouseAd, CreativeText> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly TextCache[] _countdown = new TextCache[MaxCountdown + 1];
    private readonly TextCache _adBadge = Text("Ad");
    private readonly TextCache _sponsored = Text("Sponsored");
    private AdScreen? _screen;

    public AdOverlay(string fontDirectory)
    {
        _fonts = Fonts.Load(fontDirectory, reportMissing: false);
        _font = _fonts.Regular;
        _bold = _fonts.Bold;
        for (var i = 0; i <= MaxCountdown; i++)
            _countdown[i] = Text(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Shows <paramref name="world"/>'s ads from now on and returns the input source the engine should
    /// read: <paramref name="devices"/> with presses on the ads taken out. A person closes full-screen
    /// ads here, so they no longer close by themselves.
    /// </summary>
    public IInputBackend Attach(World world, IInputBackend devices)
    {
        _screen = AdsSystem.Of(world).Sdk.Screen;
        _screen.AutoClose = false;
        return new AdPointer(devices, _screen);
    }

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool CoversScreen => _screen != null && _screen.IsShowingFullScreen;

    /// <summary>Draws the banners and, over everything, the full-screen ad.</summary>
    public void Draw(int width, int height)
    {
        if (_screen == null)
            return;
        var screen = new Vector2(width, height);
        var banners = _screen.Banners;
        for (var i = 0; i < banners.Length; i++)
        {
            var creative = banners[i].Creative;
            if (creative != null && !banners[i].IsDestroyed)
                DrawBanner(creative, AdLayout.Banner(banners[i], screen));
        }
        var full = _screen.FullScreen;
        if (full != null)
            DrawFullScreen(full, screen);
    }

    private CreativeText TextsOf(HouseAd ad)
    {
        if (!_texts.TryGetValue(ad, out var texts))
        {
            texts = new CreativeText(ad);
            _texts.Add(ad, texts);
        }
        return texts;
    }

    private static TextCache Text(string text)
    {
        var cache = new TextCache();
        cache.Update(text);
        return cache;
    }

    private static Color Unpack(uint rgba, float alpha = 1f) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)((rgba & 0xFF) * alpha));

    private static Color Shade(Color c, float factor) =>
        new((byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);

    private static float Measure(Font font, TextCache text, float size) => text.Width(font, size);

    /// <summary>A font size no larger than <paramref name="size"/> at which the text fits <paramref name="width"/>.</summary>
    private float Fit(Font font, TextCache text, float size, float width)
    {
        var measured = Measure(font, text, size);
        return measured <= width || measured <= 0f ? size : MathF.Max(6f, size * width / measured);
    }

    private static void Draw(Font font, TextCache text, Vector2 at, float size, Color color) => text.Draw(font, at, size, color);

    private void DrawCentred(Font font, TextCache text, float centreX, float top, float size, Color color)
    {
        var width = Measure(font, text, size);
        Draw(font, text, new Vector2(centreX - width * 0.5f, top), size, color);
    }

    public void Dispose()
    {
        _fonts.Dispose();
    }

    /// <summary>A creative's words as drawable text, the body broken into at most two lines once.</summary>
    private sealed class CreativeText
    {
        public CreativeText(HouseAd ad)
        {
            Advertiser = Text(ad.Advertiser.ToUpperInvariant());
            Headline = Text(ad.Headline);
            CallToAction = Text(ad.CallToAction);
            var (first, second) = Split(ad.Body);
            BodyFirst = Text(first);
            BodySecond = Text(second);
            Initial = Text(ad.Advertiser.Length > 0 ? ad.Advertiser[..1].ToUpperInvariant() : "?");
        }

        public TextCache Advertiser { get; }
        public TextCache Headline { get; }
        public TextCache CallToAction { get; }
        public TextCache BodyFirst { get; }
        public TextCache BodySecond { get; }
        public TextCache Initial { get; }

        private static (string, string) Split(string body)
        {
            if (body.Length <= 48)
                return (body, "");
            var middle = body.Length / 2;
            var cut = body.LastIndexOf(' ', middle);
            if (cut <= 0)
                cut = body.IndexOf(' ', middle);
            return cut <= 0 ? (body, "") : (body[..cut], body[(cut + 1)..]);
        }
    }
}
