/*
 * Checks that a label can take its text as a string or as characters copied in place, and that
 * both ways share one change count. Version shows what counted as a change, and AllocationMeter
 * shows whether setting the characters made any garbage.
 */
using System.Numerics;
using Ridgeline.Engine.UI;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.UI;

/// <summary>
/// xunit does not run classes of one collection in parallel, which keeps other measuring tests from
/// disturbing the byte counts.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class LabelTests
{
    [Fact]
    public void Characters_set_in_place_show_as_the_text_count_one_change_each_and_make_no_string()
    {
        using var f = new UiFixture();
        var label = f.Add<Label>("Ammo", Vector2.Zero, new Vector2(100f, 30f));
        label.Text = "30/90";
        var version = label.Version;

        label.SetText("30/90"); // the same characters: no change
        Assert.Equal(version, label.Version);

        var text = new char[8];
        "29/90".CopyTo(text);
        var bytes = AllocationMeter.BytesOf(() =>
        {
            label.SetText("29/90".AsSpan()); // the first set makes the buffer
            label.SetText("28/90".AsSpan());
        });
        // Also shows that the meter notices allocations, without which the zero below would prove
        // little.
        Assert.True(bytes > 0);
        bytes = AllocationMeter.BytesOf(() =>
        {
            for (var i = 27; i >= 10; i--)
            {
                // The numbers from 27 down to 10 all have two digits, so only the first two
                // characters are overwritten and "/90" stays from the copy above.
                i.TryFormat(text, out _);
                label.SetText(text.AsSpan(0, 5));
            }
        });
        Assert.Equal(0, bytes);
        // Two sets in the first measurement and eighteen in the loop, 27 down to 10, make 20.
        Assert.Equal(version + 20, label.Version);
        Assert.True(label.TextSpan.SequenceEqual("10/90"));
        Assert.Equal("10/90", label.Text);

        // A string set afterwards takes over, and the characters are not shown again.
        label.Text = "0/0";
        Assert.True(label.TextSpan.SequenceEqual("0/0"));
        // The same characters again, now compared with a string: the count goes up by one for
        // "0/0", not by two.
        label.SetText("0/0");
        Assert.Equal(version + 21, label.Version);
        Assert.Equal("0/0", label.Text);
    }

    [Fact]
    public void A_copy_of_a_template_shows_the_characters_set_on_the_template()
    {
        using var f = new UiFixture();
        var template = f.World.CreateTemplate("Counter");
        var label = template.AddComponent<Label>();
        label.SetText("7/7");
        // The template's text was set as characters, so copying only a string would lose it.
        var copy = f.World.Instantiate(template).GetComponent<Label>()!;
        Assert.Equal("7/7", copy.Text);
    }
}
