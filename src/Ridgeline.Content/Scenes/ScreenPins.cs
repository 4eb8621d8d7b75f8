using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Keeps a screen laid out on the 1280×720 reference on its edges at any aspect. Every widget that
/// hangs from the screen itself is pinned to the part of the screen it sits in (a third across and
/// a third down: the score top left, the wave top right, the crosshair in the middle, the touch
/// controls at the bottom), and one that spans the whole width or height is stretched along it
/// (the dimming, a page's backdrop, the menu's side shade). On a 16:9 screen nothing moves; on a
/// squarer or a wider one each keeps its place against its own edge or the middle instead of
/// floating in a 16:9 band.
/// </summary>
public static class ScreenPins
{
    private static readonly Vector2 Reference = new(ReferenceScreen.Width, ReferenceScreen.Height);

    /// <summary>Pins every widget under <paramref name="root"/> that hangs from the screen and is still anchored at its top left.</summary>
    public static void Apply(Transform root, IReadOnlyCollection<UiElement>? leave = null)
    {
        for (var i = 0; i < root.ChildCount; i++)
            Visit(root.GetChild(i), leave);
    }

    /// <summary>
    /// Pins a group that reads as one (a column of buttons under a title) to one point of the screen,
    /// so it keeps together at any aspect; <see cref="Apply"/> then leaves it as it is.
    /// </summary>
    public static void PinTogether(Vector2 anchor, params UiElement?[] group)
    {
        foreach (var e in group)
        {
            if (e == null || e.AnchorMin != e.AnchorMax)
                continue;
            e.Position += (e.AnchorMin - anchor) * Reference;
            e.AnchorMin = e.AnchorMax = anchor;
        }
    }

    /// <summary>Where a rectangle of the 16:9 layout lands on a screen that shows <paramref name="visible"/> of the reference plane, pinned by the same rule.</summary>
    public static UiRect Place(UiRect layout, UiRect visible)
    {
        var min = layout.Min;
        var size = layout.Size;
        for (var axis = 0; axis < 2; axis++)
        {
            var extent = axis == 0 ? Reference.X : Reference.Y;
            var lo = axis == 0 ? layout.Min.X : layout.Min.Y;
            var len = axis == 0 ? layout.Size.X : layout.Size.Y;
            var vMin = axis == 0 ? visible.Min.X : visible.Min.Y;
            var vLen = axis == 0 ? visible.Size.X : visible.Size.Y;
            float newLo, newLen = len;
            if (Spans(lo, len, extent))
            {
                newLo = vMin + lo;
                newLen = len + vLen - extent;
            }
            else
            {
                var a = Third(lo + len * 0.5f, extent);
                newLo = vMin + vLen * a + lo - extent * a;
            }
            if (axis == 0)
            {
                min.X = newLo;
                size.X = newLen;
            }
            else
            {
                min.Y = newLo;
                size.Y = newLen;
            }
        }
        return new UiRect(min, size);
    }

    private static void Visit(Transform t, IReadOnlyCollection<UiElement>? leave)
    {
        var components = t.SceneObject.Components;
        UiElement? element = null;
        for (var i = 0; i < components.Count && element == null; i++)
            element = components[i] as UiElement;
        if (element == null)
        {
            // A plain object: its widgets still hang from the screen.
            for (var i = 0; i < t.ChildCount; i++)
                Visit(t.GetChild(i), leave);
            return;
        }
        var full = Pin(t.SceneObject, leave);
        // Children of a widget as big as the screen are laid out on the screen too.
        if (full)
            for (var i = 0; i < t.ChildCount; i++)
                Visit(t.GetChild(i), leave);
    }

    // Pins each widget of one object; true when they cover the whole screen.
    private static bool Pin(SceneObject o, IReadOnlyCollection<UiElement>? leave)
    {
        var full = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // What code places every frame keeps the top left its code counts from.
            if (components[i] is not UiElement e || e.AnchorMin != Vector2.Zero || e.AnchorMax != Vector2.Zero || (leave != null && leave.Contains(e)))
                continue;
            var rect = new UiRect(e.Position - e.Size * e.Pivot, e.Size);
            Vector2 anchorMin = default, anchorMax = default, position = e.Position, size = e.Size;
            for (var axis = 0; axis < 2; axis++)
            {
                var extent = axis == 0 ? Reference.X : Reference.Y;
                var lo = axis == 0 ? rect.Min.X : rect.Min.Y;
                var len = axis == 0 ? rect.Size.X : rect.Size.Y;
                var pivot = axis == 0 ? e.Pivot.X : e.Pivot.Y;
                float aMin, aMax, p, s;
                if (Spans(lo, len, extent))
                {
                    // Stretched: the anchors' span plus what it was over or short of the reference.
                    aMin = 0f;
                    aMax = 1f;
                    s = len - extent;
                    p = lo + s * pivot;
                }
                else
                {
                    aMin = aMax = Third(lo + len * 0.5f, extent);
                    s = len;
                    p = (axis == 0 ? e.Position.X : e.Position.Y) - extent * aMin;
                }
                if (axis == 0)
                {
                    anchorMin.X = aMin;
                    anchorMax.X = aMax;
                    position.X = p;
                    size.X = s;
                }
                else
                {
                    anchorMin.Y = aMin;
                    anchorMax.Y = aMax;
                    position.Y = p;
                    size.Y = s;
                }
            }
            full |= anchorMin == Vector2.Zero && anchorMax == Vector2.One;
            e.AnchorMin = anchorMin;
            e.AnchorMax = anchorMax;
            e.Position = position;
            e.Size = size;
        }
        return full;
    }

    private static bool Spans(float lo, float len, float extent) => lo <= 0.5f && lo + len >= extent - 0.5f;

    private static float Third(float centre, float extent) => centre < extent / 3f ? 0f : centre > extent * 2f / 3f ? 1f : 0.5f;
}
