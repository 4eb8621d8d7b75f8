/*
 * Checks how UI rectangles follow from anchors, pivot, position and size, and how a widget's own
 * switch affects its visibility and the pointer. Each test builds its own UiFixture with a
 * 1280×720 screen, adds widgets through it and reads the results back from them. The layout tests
 * read Rect without stepping a frame, so a changed property has to show at once; the switch test
 * runs frames through Click.
 */
using System.Numerics;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The corner is the anchor point plus the position, minus pivot times size. The second row
    /// gives 640 − 0.5 × 100 = 590 and 360 − 0.5 × 50 = 335; the third gives 1280 − 16 − 100 = 1164
    /// and 720 − 16 − 50 = 654. Both anchors are equal in every row, so nothing stretches.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, position, size → expected top-left corner (size stays)
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new(10f, 20f) },
        // centred on the screen's centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new(590f, 335f) },
        // hung from the bottom-right corner, 16 px in
        { Vector2.One, Vector2.One, Vector2.One, new(-16f, -16f), new(100f, 50f), new(1164f, 654f) },
        // top-centre anchor with the pivot on the top edge
        { new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 8f), new(200f, 40f), new(540f, 8f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_hangs_its_pivot_from_its_anchor(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector2 expected)
    {
        using var f = new UiFixture();
        var panel = f.Add<Panel>("P", position, size);
        panel.AnchorMin = anchorMin;
        panel.AnchorMax = anchorMax;
        panel.Pivot = pivot;
        Assert.Equal(new UiRect(expected, size), panel.Rect);
    }

    [Fact]
    public void Children_lay_out_in_the_nearest_widget_above_them_and_stretch_with_it()
    {
        using var f = new UiFixture();
        var window = f.Add<Panel>("Window", new Vector2(100f, 100f), new Vector2(400f, 300f));
        // A plain object between the two does not count as a rectangle.
        var group = f.World.CreateObject("Group", window.Transform);
        var fill = f.Add<Panel>("Fill", Vector2.Zero, Vector2.Zero, group.Transform);
        fill.Stretch();
        // On a stretched widget Size is added to the parent's size, so 400 − 20 = 380 and 300 − 20
        // = 280.
        fill.Size = new Vector2(-20f, -20f); // a 10 px margin all round
        var corner = f.Add<Button>("Close", new Vector2(-4f, 4f), new Vector2(32f, 32f), window.Transform);
        // Y grows downwards, so (1, 0) is the window's top-right corner at 500, 100. With the
        // pivot on the button's own top-right, its left edge lands at 500 − 4 − 32 = 464.
        corner.AnchorMin = corner.AnchorMax = new Vector2(1f, 0f);
        corner.Pivot = new Vector2(1f, 0f);

        Assert.Equal(new UiRect(new Vector2(110f, 110f), new Vector2(380f, 280f)), fill.Rect);
        Assert.Equal(new UiRect(new Vector2(464f, 104f), new Vector2(32f, 32f)), corner.Rect);

        // Only the parent changes here, and both children must follow: the right edge moves to
        // 700, so the button starts at 700 − 4 − 32 = 664.
        window.Size = new Vector2(600f, 200f);
        Assert.Equal(new UiRect(new Vector2(110f, 110f), new Vector2(580f, 180f)), fill.Rect);
        Assert.Equal(664f, corner.Rect.Min.X);
    }

    [Fact]
    public void A_centred_crosshair_sized_each_frame_stays_centred()
    {
        using var f = new UiFixture();
        var cross = f.Add<Image>("CrossHair", Vector2.Zero, new Vector2(40f, 40f));
        cross.AnchorAt(new Vector2(0.5f, 0.5f));
        foreach (var spread in new[] { 40f, 64f, 12f })
        {
            // The rectangle has to grow about its centre: at 64 px its corner moves to 608, 328
            // while the centre stays put.
            cross.Size = new Vector2(spread, spread);
            Assert.Equal((spread, spread), (cross.Width, cross.Height));
            Assert.Equal(new Vector2(640f, 360f), cross.Rect.Center);
        }
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_fraction_is_kept_within_0_and_1(float given, float kept)
    {
        using var f = new UiFixture();
        var bar = f.Add<Image>("Bar", Vector2.Zero, new Vector2(100f, 10f));
        bar.FillAmount = given;
        Assert.Equal(kept, bar.FillAmount);
    }
}

public class WidgetSwitchTests
{
    [Fact]
    public void A_disabled_widget_is_hidden_and_lets_the_pointer_through_while_its_object_stays_active()
    {
        using var f = new UiFixture();
        var under = f.Add<Button>("Under", Vector2.Zero, new Vector2(200f, 100f));
        var clicks = 0;
        under.Clicked += () => clicks++;
        var ammo = f.Add<Button>("AmmoRow", Vector2.Zero, new Vector2(200f, 100f));
        // Both buttons cover the same area, so the click count of the lower one tells which of
        // them took the pointer.
        ammo.SortOrder = 1;
        var registry = UiSystem.Of(f.World);

        ammo.Enabled = false;
        Assert.True(ammo.SceneObject.ActiveSelf);
        Assert.False(ammo.IsShown);
        Assert.DoesNotContain(ammo, registry.UiElements);
        f.Click(new Vector2(50f, 50f));
        Assert.Equal(1, clicks);

        ammo.Enabled = true;
        Assert.Contains(ammo, registry.UiElements);
        f.Click(new Vector2(50f, 50f));
        Assert.Equal(1, clicks); // the row on top takes it again

        ammo.Enabled = false;
        ammo.SceneObject.SetActive(false);
        ammo.SceneObject.SetActive(true);
        Assert.False(ammo.IsShown); // activating the object does not override the widget's own switch
    }
}
