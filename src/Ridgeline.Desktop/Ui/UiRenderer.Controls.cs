/*
 * Draws the dropdowns, joysticks and on-screen buttons for the renderer's main pass, which hands
 * over either positions already in window pixels or the offset and scale that turn reference
 * coordinates into them. A dropdown is drawn in two steps: its box in list order with the other
 * widgets, and its open list after them all, so that the list covers what lies below.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.UI;

namespace Ridgeline.Desktop.Ui;

internal sealed unsafe partial class UiRenderer
{
    private static readonly Raylib_cs.Color Edge = new(255, 255, 255, 60);

    private void DrawDropdown(Dropdown d, Vector2 at, Vector2 size, float scale)
    {
        var rect = new Rectangle(at, size);
        Raylib.DrawRectangleRec(rect, SceneRenderer.ToRaylib(d.BoxColor));
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, 2f * scale), d.IsExpanded ? new Raylib_cs.Color(255, 255, 255, 150) : Edge);
        var text = CacheFor(d);
        text.Update(d.ShownText);
        var fontSize = d.FontSize * scale;
        var color = SceneRenderer.ToRaylib(d.TextColor);
        // Dims the arrow along with the text, since both are drawn in this colour.
        if (!d.Interactable)
            color.A = (byte)(color.A / 2);
        DrawText(_font, text, new Vector2(at.X + 14f * scale, at.Y + (size.Y - fontSize) * 0.5f), fontSize, color);

        // A small arrow at the right: down while closed, up while open.
        var cx = at.X + size.X - 22f * scale;
        var cy = at.Y + size.Y * 0.5f;
        var w = 8f * scale;
        var h = 5f * scale;
        // raylib draws a triangle only when its corners run counter-clockwise on screen, so the
        // order of the points matters as much as their places.
        if (d.IsExpanded)
            Raylib.DrawTriangle(new Vector2(cx, cy - h), new Vector2(cx - w, cy + h), new Vector2(cx + w, cy + h), color);
        else
            Raylib.DrawTriangle(new Vector2(cx - w, cy - h), new Vector2(cx, cy + h), new Vector2(cx + w, cy - h), color);
    }

    private void DrawDropdownList(Dropdown d, Vector2 offset, float scale)
    {
        var fontSize = d.FontSize * scale;
        var textColor = SceneRenderer.ToRaylib(d.TextColor);
        for (var i = 0; i < d.Options.Count; i++)
        {
            var item = d.ItemRect(i);
            var at = offset + item.Min * scale;
            var size = item.Size * scale;
            var fill = i == d.HighlightedIndex ? d.HighlightColor : d.BoxColor;
            // The fill's own alpha is replaced, so the list stays nearly opaque over the widgets
            // below even when the box is see-through.
            Raylib.DrawRectangleRec(new Rectangle(at, size), SceneRenderer.ToRaylib(new Engine.Core.Color(fill.R, fill.G, fill.B, 0.97f)));
            if (i == d.Value)
                Raylib.DrawRectangleRec(new Rectangle(at, new Vector2(4f * scale, size.Y)), new Raylib_cs.Color(255, 214, 90, 255));
            var entry = d.Options[i] ?? "";
            // Keyed by string instance: a string never changes, so its cache is filled once and
            // needs no later update.
            if (!_entryTexts.TryGetValue(entry, out var cache))
            {
                cache = new TextCache();
                cache.Update(entry);
                _entryTexts.Add(entry, cache);
            }
            DrawText(_font, cache, new Vector2(at.X + 14f * scale, at.Y + (size.Y - fontSize) * 0.5f), fontSize, textColor);
        }
        // With no options the index stays at 0 instead of going to -1, and the border falls on the
        // first item's place.
        var last = d.ItemRect(Math.Max(0, d.Options.Count - 1));
        var top = offset + d.ItemRect(0).Min * scale;
        var bottom = offset + last.Max * scale;
        Raylib.DrawRectangleLinesEx(new Rectangle(top, bottom - top), MathF.Max(1f, 2f * scale), Edge);
    }

    /// <summary>
    /// The circle fits the shorter side: a 200 by 160 rectangle at scale 1.5 gives a radius of 120
    /// pixels and a handle of about 50.
    /// </summary>
    private static void DrawJoystick(Joystick j, Vector2 offset, float scale)
    {
        var rect = j.Rect;
        var centre = offset + rect.Center * scale;
        var radius = MathF.Min(rect.Size.X, rect.Size.Y) * 0.5f * scale;
        Raylib.DrawCircleV(centre, radius, SceneRenderer.ToRaylib(j.BaseColor));
        Raylib.DrawCircleLinesV(centre, radius, Edge);
        Raylib.DrawCircleV(offset + j.HandleCenter * scale, radius * 0.42f, SceneRenderer.ToRaylib(j.HandleColor));
    }

    private void DrawVirtualButton(VirtualButton v, Vector2 at, Vector2 size, float scale)
    {
        var centre = at + size * 0.5f;
        var radius = MathF.Min(size.X, size.Y) * 0.5f;
        Raylib.DrawCircleV(centre, radius, SceneRenderer.ToRaylib(v.IsHeld ? v.PressedColor : v.Color));
        Raylib.DrawCircleLinesV(centre, radius, Edge);
        var text = CacheFor(v);
        text.Update(v.Caption.Length > 0 ? v.Caption : v.ButtonName);
        var fontSize = v.FontSize * scale;
        // Measured after the update, because rewriting the text throws the old width away.
        var width = Measure(text, _bold, fontSize);
        DrawText(_bold, text, new Vector2(centre.X - width * 0.5f, centre.Y - fontSize * 0.5f), fontSize, new Raylib_cs.Color(255, 255, 255, 220));
    }
}
