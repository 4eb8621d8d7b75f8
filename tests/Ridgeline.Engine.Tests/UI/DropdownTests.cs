/*
 * Checks a dropdown's value, its list and its keyboard control through a UiFixture. Make fills in
 * four entries and records each index reported by ValueChanged, so the tests can compare the whole
 * history of reports and not just the final value.
 */
using System.Numerics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class DropdownTests
{
    private static (UiFixture F, Dropdown Dropdown, List<int> Seen) Make()
    {
        var f = new UiFixture();
        var d = f.Add<Dropdown>("Quality", new Vector2(100f, 100f), new Vector2(200f, 40f));
        d.Options.AddRange(["Low", "Medium", "High", "Ultra"]);
        // The entries were added straight to the list. After this call the text shows entry 0,
        // "Low", without a report, as seen is not subscribed yet.
        d.RefreshShownValue();
        var seen = new List<int>();
        d.ValueChanged += seen.Add;
        return (f, d, seen);
    }

    [Fact]
    public void Setting_the_value_shows_the_entry_and_reports_only_changes()
    {
        var (f, d, seen) = Make();
        using var _ = f;
        Assert.Equal("Low", d.ShownText);

        d.Value = 2;
        d.Value = 2;
        d.Value = 9;  // past the last entry: the last
        d.Value = -3; // before the first: the first
        d.SetValueWithoutNotify(1);

        // From 0, the first 2 is reported and the second is not. 9 is held at 3 and -3 at 0, and
        // both are changes. The silent set to 1 leaves no trace here but does move the value and
        // the text.
        Assert.Equal([2, 3, 0], seen);
        Assert.Equal(1, d.Value);
        Assert.Equal("Medium", d.ShownText);
    }

    [Fact]
    public void A_click_opens_the_list_a_click_on_an_entry_picks_it_and_one_outside_only_closes()
    {
        var (f, d, seen) = Make();
        using var _ = f;
        var behind = f.Add<Button>("Behind", new Vector2(100f, 180f), new Vector2(200f, 40f));
        var clicks = 0;
        behind.Clicked += () => clicks++;

        f.Click(new Vector2(150f, 120f));
        Assert.True(d.IsExpanded);
        // Asking for the rectangle keeps the test free of any assumption about how tall an entry
        // is.
        var high = d.ItemRect(2).Center;   // drawn over the button behind it
        f.Click(high);
        Assert.False(d.IsExpanded);
        Assert.Equal([2], seen);
        Assert.Equal("High", d.ShownText);

        f.Click(new Vector2(150f, 120f));
        f.Click(new Vector2(900f, 600f));  // elsewhere: closes, picks nothing
        Assert.False(d.IsExpanded);
        Assert.Equal([2], seen);
        // Picking the entry must use up the click, or the button behind would have counted it as
        // well.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Keys_open_move_through_and_pick_an_entry()
    {
        var (f, d, seen) = Make();
        using var _ = f;
        f.Key(KeyCode.DownArrow); // selects the dropdown, the only thing to select
        Assert.Same(d, f.Ui.Selected);
        f.Key(KeyCode.Return);
        Assert.True(d.IsExpanded);
        // The open list starts at the current entry, 0, so two steps down reach 2. Nothing is
        // reported until Return picks it.
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.Return);
        Assert.Equal([2], seen);

        f.Key(KeyCode.Return);
        f.Key(KeyCode.Escape);    // closes without a change
        Assert.False(d.IsExpanded);
        Assert.Equal([2], seen);
    }
}
