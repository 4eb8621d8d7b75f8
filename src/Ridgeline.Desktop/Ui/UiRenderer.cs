/*
 * Walks the UI system's elements once a frame, turns each rectangle from reference coordinates
 * into window pixels and picks a drawing method by the element's type. List order is stacking
 * order, with the expanded dropdown's list drawn last. The drawing methods share caches that
 * outlive the frame: text bytes per element or dropdown entry, and a texture per sprite.
 * Construction, drawing and disposal all need the raylib window open, so the owner must dispose
 * this before closing it.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;
using EngineImage = Ridgeline.Engine.UI.Image;

namespace Ridgeline.Desktop.Ui;

/// <summary>
/// Draws the shown widgets over the 3D view, scaled from the 1280×720 reference screen. Text is
/// drawn from cached UTF-8 bytes, rebuilt only when a label's text changes.
/// </summary>
internal sealed unsafe partial class UiRenderer : IDisposable
{
    private const int FontBaseSize = 64;
    private readonly Font _font;
    private readonly Font _bold;
    private readonly Fonts _fonts;
    private readonly Dictionary<UiElement, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each sprite is uploaded on first use and its pixels are not read again, so later changes to
    /// them do not reach the screen.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, TextCache> _entryTexts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiElement> _stale = [];
    private int _frame;

    public UiRenderer(string fontDirectory)
    {
        _fonts = Fonts.Load(fontDirectory, reportMissing: true);
        // Copies of the handles only; the fonts object keeps ownership and does the unloading.
        _font = _fonts.Regular;
        _bold = _fonts.Bold;
    }

    /// <summary>Widgets drawn by the last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(World world, int width, int height)
    {
        _frame++;
        // Reset before the early return, so a world without a UI system reports 0 and not the last
        // count.
        Drawn = 0;
        var screen = new Vector2(width, height);
        var scale = ReferenceScreen.Scale(screen);
        var offset = ReferenceScreen.Offset(screen);
        var system = world.GetSystem<UiSystem>();
        if (system == null)
            return;
        var ui = system.UiElements;
        for (var i = 0; i < ui.Count; i++)
        {
            var e = ui[i];
            var rect = e.Rect;
            // At scale 1.5 with no offset, a corner at (100, 40) lands on pixel (150, 60).
            var at = offset + rect.Min * scale;
            var size = rect.Size * scale;
            switch (e)
            {
                case Panel p:
                    Raylib.DrawRectangleRec(new Rectangle(at, size), SceneRenderer.ToRaylib(p.Color));
                    break;
                case EngineImage img:
                    DrawImage(img, at, size);
                    break;
                case Button b:
                    DrawButton(b, at, size, scale);
                    break;
                case Label l:
                    DrawLabel(l, at, scale);
                    break;
                case Slider sl:
                    DrawSlider(sl, at, size, scale);
                    break;
                case Dropdown d:
                    DrawDropdown(d, at, size, scale);
                    break;
                case Joystick j:
                    DrawJoystick(j, offset, scale);
                    break;
                case VirtualButton v:
                    DrawVirtualButton(v, at, size, scale);
                    break;
                // A fully transparent pad matches no case and draws nothing, but still counts as
                // drawn below.
                case LookPad pad when pad.Color.A > 0f:
                    Raylib.DrawRectangleRec(new Rectangle(at, size), SceneRenderer.ToRaylib(pad.Color));
                    break;
            }
            // The frame stands 3 units clear on each side, hence 6 more in size: a 100 by 40
            // widget gets 106 by 46 at scale 1.
            if (system != null && system.NavigationActive && ReferenceEquals(system.Selected, e))
                Raylib.DrawRectangleLinesEx(new Rectangle(at - new Vector2(3f, 3f) * scale, size + new Vector2(6f, 6f) * scale), MathF.Max(1f, 3f * scale), new Raylib_cs.Color(255, 214, 90, 230));
            Drawn++;
        }
        // An open list lies over everything else.
        if (system?.Expanded is { IsExpanded: true } open)
            DrawDropdownList(open, offset, scale);
        // Looks for leftovers every 256th frame only, to keep the sweep out of the usual frame.
        if ((_frame & 255) == 0)
            DropStale(ui.Count);
    }

    private void DrawImage(EngineImage img, Vector2 at, Vector2 size)
    {
        var fill = img.FillAmount;
        // Comes before the rotation check, so an empty fill hides a turned image as well.
        if (fill <= 0f)
            return;
        var tint = SceneRenderer.ToRaylib(img.Color);
        if (img.Rotation != 0f)
        {
            DrawRotated(img, at, size, tint);
            return;
        }
        if (img.Sprite is { Pixels: not null } sprite && sprite.Width > 0 && sprite.Height > 0)
        {
            var tex = TextureOf(sprite);
            // Source and destination are cut by the same fraction, so the picture is cropped from
            // the right, not squeezed: at fill 0.25 a 64 pixel wide sprite gives its left 16
            // pixels.
            var source = new Rectangle(0, 0, sprite.Width * fill, sprite.Height);
            Raylib.DrawTexturePro(tex, source, new Rectangle(at, new Vector2(size.X * fill, size.Y)), Vector2.Zero, 0f, tint);
            return;
        }
        Raylib.DrawRectangleRec(new Rectangle(at, new Vector2(size.X * fill, size.Y)), tint);
    }

    /// <summary>A turned image is drawn whole about its centre: fill only makes sense for upright bars.</summary>
    private void DrawRotated(EngineImage img, Vector2 at, Vector2 size, Raylib_cs.Color tint)
    {
        var centre = at + size * 0.5f;
        // raylib places the origin at the rectangle's position and turns about it, so the centre
        // goes here and half the size is passed as the origin. With the top left corner here, the
        // image would be shifted by half its size.
        var destination = new Rectangle(centre, size);
        if (img.Sprite is { Pixels: not null } sprite && sprite.Width > 0 && sprite.Height > 0)
        {
            var tex = TextureOf(sprite);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sprite.Width, sprite.Height), destination, size * 0.5f, img.Rotation, tint);
            return;
        }
        Raylib.DrawRectanglePro(destination, size * 0.5f, img.Rotation, tint);
    }

    private static void DrawSlider(Slider s, Vector2 at, Vector2 size, float scale)
    {
        Raylib.DrawRectangleRec(new Rectangle(at, size), SceneRenderer.ToRaylib(s.TrackColor));
        // Keeps bar and handle within the track: a value of 1.2 is drawn as 1.
        var fill = Math.Clamp(s.NormalizedValue, 0f, 1f);
        if (fill > 0f)
            Raylib.DrawRectangleRec(new Rectangle(at, new Vector2(size.X * fill, size.Y)), SceneRenderer.ToRaylib(s.FillColor));
        if (s.ShowHandle)
        {
            var centre = new Vector2(at.X + size.X * fill, at.Y + size.Y * 0.5f);
            // A track 20 pixels high gets a handle of radius 18, standing out above and below;
            // thin tracks keep at least 8 units.
            var radius = MathF.Max(size.Y * 0.9f, 8f * scale);
            Raylib.DrawCircleV(centre, radius, new Raylib_cs.Color(235, 242, 250, 255));
            Raylib.DrawCircleLinesV(centre, radius, new Raylib_cs.Color(20, 30, 40, 200));
        }
    }

    private void DrawButton(Button b, Vector2 at, Vector2 size, float scale)
    {
        var rect = new Rectangle(at, size);
        Raylib.DrawRectangleRec(rect, SceneRenderer.ToRaylib(b.CurrentColor));
        var edge = b.IsHovered && b.Interactable ? new Raylib_cs.Color(255, 255, 255, 150) : new Raylib_cs.Color(255, 255, 255, 50);
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, 2f * scale), edge);
        var text = CacheFor(b);
        text.Update(b.Text);
        var fontSize = b.FontSize * scale;
        var width = Measure(text, _bold, fontSize);
        // Centres the text: 80 pixels of text in a 200 pixel button start 60 from its left edge.
        var pos = new Vector2(at.X + (size.X - width) * 0.5f, at.Y + (size.Y - fontSize) * 0.5f);
        var color = SceneRenderer.ToRaylib(b.TextColor);
        if (b.LooksDisabled)
            color.A = (byte)(color.A / 2);
        DrawText(_bold, text, pos, fontSize, color);
    }

    private void DrawLabel(Label l, Vector2 at, float scale)
    {
        var text = CacheFor(l);
        text.Update(l.TextSpan, l.Version);
        var fontSize = l.FontSize * scale;
        // The position is an anchor, and alignment is the share of the width lying left of it:
        // with the anchor at 400 and a width of 120, 0.5 starts the text at 340. Left-aligned text
        // needs no measuring.
        if (l.Alignment != 0f)
            at.X -= Measure(text, _font, fontSize) * l.Alignment;
        // Drawn first to lie under the text, and faded with it: a label at alpha 0.5 gets a shadow
        // alpha of 70.
        if (l.Shadow)
            DrawText(_font, text, at + new Vector2(2f, 2f) * scale, fontSize, new Raylib_cs.Color(0, 0, 0, (int)(140 * l.Color.A)));
        DrawText(_font, text, at, fontSize, SceneRenderer.ToRaylib(l.Color));
    }

    /// <summary>
    /// A new cache holds no text yet, so callers update it before measuring or drawing.
    /// </summary>
    private TextCache CacheFor(UiElement e)
    {
        if (!_texts.TryGetValue(e, out var cache))
        {
            cache = new TextCache();
            _texts.Add(e, cache);
        }
        return cache;
    }

    /// <summary>
    /// The cached width is checked against the size but not the font, so one cache must keep to one
    /// face.
    /// </summary>
    private static float Measure(TextCache text, Font font, float size) => text.Width(font, size);

    private static void DrawText(Font font, TextCache text, Vector2 at, float size, Raylib_cs.Color color) => text.Draw(font, at, size, color);

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var tex))
            return tex;
        var pixels = sprite.Pixels!;
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, Raylib_cs.Color.Blank);
        for (var y = 0; y < sprite.Height; y++)
            for (var x = 0; x < sprite.Width; x++)
            {
                var i = y * sprite.Width + x;
                // Pixels run row by row; if the array is shorter than width times height, the rest
                // stays transparent.
                if (i < pixels.Length)
                    Raylib.ImageDrawPixel(ref image, x, y, SceneRenderer.ToRaylib(pixels[i]));
            }
        tex = Raylib.LoadTextureFromImage(image);
        // The texture has its own copy in graphics memory by now, so the image can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _sprites.Add(sprite, tex);
        return tex;
    }

    private void DropStale(int shown)
    {
        // Small surpluses are left alone: with 40 elements shown, nothing is swept until more than
        // 96 caches exist.
        if (_texts.Count <= shown * 2 + 16)
            return;
        _stale.Clear();
        // Only destroyed elements lose their cache; one that is merely hidden keeps its text for
        // when it returns.
        foreach (var e in _texts.Keys)
            if (e.IsDestroyed)
                _stale.Add(e);
        foreach (var e in _stale)
            _texts.Remove(e);
    }

    public void Dispose()
    {
        // Textures are not freed by garbage collection and must be unloaded by hand.
        foreach (var t in _sprites.Values)
            Raylib.UnloadTexture(t);
        _sprites.Clear();
        _fonts.Dispose();
    }
}
