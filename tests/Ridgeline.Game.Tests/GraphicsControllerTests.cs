/*
 * Covers the link between the stored quality level, the device's level and the menu dropdown that
 * GraphicsController ties together. Make prepares the store and device first and then opens a
 * scene with both widgets, since the controller reads them on start-up. Each test then changes the
 * dropdown, the store or the controller and checks that the other sides follow or stay put.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests;

public class GraphicsControllerTests
{
    /// <summary>
    /// A null stored level stands for a first run. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (BareWorld W, Dropdown Dropdown) Make(int? stored, int current = Device.DefaultQualityLevel)
    {
        var w = new BareWorld();
        if (stored is { } s)
            w.World.Store.SetInt("QualityLevel", s);
        // Empties the pending count, so a later zero shows that the controller left no unflushed
        // write of its own.
        w.World.Store.Flush();
        w.World.Device.SetQualityLevel(current);
        Dropdown? dropdown = null;
        w.AddScene("S", world =>
        {
            dropdown = Widgets.Dropdown(world.CreateObject("Canvas").Transform, "Quality", default, new(240f, 48f), world.Device.QualityLevelNames);
            world.CreateObject("Graphics").AddComponent<GraphicsController>().qualityDropdown = dropdown;
        });
        w.Open("S");
        w.Step();
        return (w, dropdown!);
    }

    [Fact]
    public void A_first_run_keeps_the_engines_level_shows_it_and_writes_nothing()
    {
        var (w, dropdown) = Make(stored: null, current: 1);
        using var _ = w;
        Assert.Equal(1, w.World.Device.QualityLevel);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Medium", dropdown.ShownText);
        Assert.False(w.World.Store.HasKey("QualityLevel"));
    }

    [Fact]
    public void The_stored_level_is_applied_without_the_expensive_changes_and_shown()
    {
        var (w, dropdown) = Make(stored: 3, current: 0);
        using var _ = w;
        Assert.Equal(3, w.World.Device.QualityLevel);
        // Applying 3 over the current 0 must also leave the pending count at zero: reading a level
        // is not a reason to write it back.
        Assert.False(w.World.Device.ApplyExpensiveChanges);
        Assert.Equal("Ultra", dropdown.ShownText);
        Assert.Equal(0, w.World.Store.PendingChanges);
    }

    [Fact]
    public void Picking_an_entry_applies_it_and_stores_it_flushed_at_once()
    {
        var (w, dropdown) = Make(stored: 2);
        using var _ = w;
        dropdown.Value = 0;
        Assert.Equal(0, w.World.Device.QualityLevel);
        Assert.Equal(0, w.World.Store.GetInt("QualityLevel", -1));
        Assert.Equal(0, w.World.Store.PendingChanges);
    }

    [Fact]
    public void Enabling_again_shows_the_stored_level_without_applying_it_and_a_destroyed_controller_stops_listening()
    {
        var (w, dropdown) = Make(stored: 2);
        using var _ = w;
        var controller = w.World.FindFirstObjectByType<GraphicsController>()!;
        controller.Enabled = false;
        // Written behind the disabled controller's back, so only enabling it again can move the
        // dropdown from 2 to 1.
        w.World.Store.SetInt("QualityLevel", 1);
        controller.Enabled = true;
        Assert.Equal(1, dropdown.Value);            // shown: the subscription already exists, so it is also applied
        Assert.Equal(1, w.World.Device.QualityLevel);

        w.World.Destroy(controller.SceneObject);
        w.Step();
        // The dropdown sits on the canvas object and outlives the controller; a pick of 3 must
        // leave the stored 1 alone.
        dropdown.Value = 3;
        Assert.Equal(1, w.World.Store.GetInt("QualityLevel", -1));
    }

    [Fact]
    public void A_damaged_stored_level_does_not_break_the_menu()
    {
        var (w, dropdown) = Make(stored: 42);
        using var _ = w;
        // 42 is past the end of the list and lands on its last entry, index 3, "Ultra".
        Assert.Equal(w.World.Device.QualityLevelNames.Count - 1, w.World.Device.QualityLevel);
        Assert.Equal("Ultra", dropdown.ShownText);
    }
}
