/*
 * Checks the marker palettes in two ways: by measuring colour distances with ColourVision, which
 * needs no running game, and by running the menu or the level and reading the colours and sprites
 * of its widgets. The distance tests share the threshold Apart, and one of them puts the measure
 * itself to the test. The tests of stored choices open sessions through Start, which keeps their
 * store in the test's own temporary directory, so a second session reads what the first one wrote.
 * The tests of the level's look use GameWorld, and step it after a palette is set before they read
 * a widget.
 */
using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Hud;
using Ridgeline.Game.Settings;
using static Ridgeline.Game.Tests.Hud.ColourVision;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>The markers' palettes: told apart under the deficiency each is for, stored, shown at once, and the standard look kept.</summary>
public sealed class ColourPaletteTests : IDisposable
{
    // Two colours this far apart are told apart at a glance; ΔE*ab about 2 is the least anyone notices.
    private const float Apart = 20f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case begins with an
    /// empty directory, while two sessions within one test share it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgeline-palette-").FullName;

    /// <summary>
    /// Runs after the test method has returned, so a session it held with using is disposed before
    /// the directory of its store is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The names serve the failure messages. The enemy's bar is left out because it is compared
    /// with its own back, not with the markers.
    /// </summary>
    private static (string Name, Color Colour)[] Markers(MarkerColours c) =>
        [("hit", c.Hit), ("kill", c.Kill), ("damage", c.Damage), ("threat", c.Threat)];

    [Theory]
    [InlineData(ColourPalette.Deuteranopia, Deficiency.Deuteranopia)]
    [InlineData(ColourPalette.Protanopia, Deficiency.Protanopia)]
    [InlineData(ColourPalette.Tritanopia, Deficiency.Tritanopia)]
    public void Each_palettes_markers_and_bar_stay_apart_under_its_deficiency(ColourPalette palette, Deficiency deficiency)
    {
        var colours = ColourPalettes.Colours(palette);
        var markers = Markers(colours);
        // Starting j at i + 1 measures each pair once: four markers give six pairs.
        for (var i = 0; i < markers.Length; i++)
            for (var j = i + 1; j < markers.Length; j++)
            {
                var seen = Difference(markers[i].Colour, markers[j].Colour, deficiency);
                Assert.True(seen >= Apart, $"{palette}: {markers[i].Name} and {markers[j].Name} are {seen:0.0} apart under {deficiency}");
            }
        // The bar is only ever read against its back, so that is the one contrast it has to keep.
        var bar = Difference(colours.EnemyBar, ColourPalettes.EnemyBarBack, deficiency);
        Assert.True(bar >= Apart, $"{palette}: the enemy's bar is {bar:0.0} from its back under {deficiency}");
    }

    [Fact]
    public void The_standard_colours_that_a_deuteranope_cannot_tell_apart_are_caught()
    {
        // The measure must be sharp enough to fail the palette the option exists to replace: the red
        // kill marker and the orange threat arrow, plainly apart to normal eyes, nearly merge.
        var standard = ColourPalettes.Colours(ColourPalette.Standard);
        // Both halves are needed. More than 40 apart to normal eyes shows the pair is distinct to
        // begin with; less than 20 under the deficiency shows that the simulation is what brings
        // the two together.
        Assert.True(Difference(standard.Kill, standard.Threat) > 2f * Apart);
        Assert.True(Difference(standard.Kill, standard.Threat, Deficiency.Deuteranopia) < Apart);
    }

    [Theory]
    [InlineData(Deficiency.Protanopia)]
    [InlineData(Deficiency.Deuteranopia)]
    [InlineData(Deficiency.Tritanopia)]
    public void The_simulation_keeps_greys_and_merges_each_deficiencys_confusion_pair(Deficiency d)
    {
        // Greys lie on every confusion line; each deficiency then loses the pair of its own axis.
        foreach (var grey in new[] { 0f, 0.5f, 1f })
            Assert.True(Difference(new Color(grey, grey, grey), new Color(grey, grey, grey), d) < 1e-3f);
        var (a, b) = d == Deficiency.Tritanopia
            ? (new Color(0.35f, 0.55f, 0.9f), new Color(0.3f, 0.65f, 0.65f)) // a blue against a teal
            : (new Color(0.8f, 0.3f, 0.2f), new Color(0.55f, 0.5f, 0.1f)); // a red against an olive
        // The pair must be plainly apart to normal eyes first; otherwise a small simulated
        // distance would say nothing about the deficiency.
        Assert.True(Difference(a, b) > Apart);
        Assert.True(Difference(a, b, d) < Difference(a, b) / 2f, $"{d}: {Difference(a, b, d):0.0}");
    }

    /// <summary>
    /// Opens a session on the test's store file and steps once, so the scene has run a frame before
    /// its widgets are used. The path is the same at each call within a test, which is how a choice
    /// carries over to a second session. The caller disposes the session, and passes a log only
    /// when it means to read the entries.
    /// </summary>
    private GameSession Start(CaptureSink? log = null, string scene = "MainMenu")
    {
        var session = GameSession.Create(1, log ?? new CaptureSink(), Path.Combine(_dir, "store.db"));
        session.World.Scenes.OpenNow(scene);
        session.World.Step(GameWorld.Dt);
        return session;
    }

    /// <summary>
    /// A missing object throws here; a missing component comes back as null and fails at the
    /// caller's first use of it.
    /// </summary>
    private static T Widget<T>(World world, string name) where T : Component => world.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void The_display_page_steps_through_every_palette_and_the_choice_holds_at_the_next_start()
    {
        // The block ends the first session before the second one opens the same store file.
        using (var first = Start())
        {
            var w = first.World;
            Widget<Button>(w, "Settings").Click();
            w.Step(GameWorld.Dt);
            Widget<Button>(w, "Display").Click();
            w.Step(GameWorld.Dt);
            var toggle = Widget<Button>(w, "PaletteToggle");
            var seen = new List<string>();
            // The bound is inclusive, so four palettes give five readings and the fifth shows the
            // round closing on Standard. The text is read before each press, so the fifth press
            // moves on to Deuteranopia unread.
            for (var i = 0; i <= ColourPalettes.All.Length; i++)
            {
                seen.Add(toggle.Text);
                toggle.Click();
            }
            Assert.Equal(["Standard", "Deuteranopia", "Protanopia", "Tritanopia", "Standard"], seen);
            // The last press of the round went on to deuteranopia; one more is protanopia.
            toggle.Click();
            // Nothing flushes on the way out: the choice was made durable as it was made.
        }

        using var next = Start(scene: "Level");
        var again = next.World;
        Assert.Equal(ColourPalette.Protanopia, ColourPalettes.Current(again));
        again.Step(GameWorld.Dt);
        var kill = Widget<Image>(again, "KillMarker");
        // The expected colour borrows the widget's own alpha, so only red, green and blue are
        // compared and the marker's fade has no say.
        Assert.Equal(ColourPalettes.Colours(ColourPalette.Protanopia).Kill with { A = kill.Color.A }, kill.Color);
        // The palette changes the shape as well as the colour: the standard look draws this same
        // widget with HitMarker.
        Assert.Same(HudSprites.KillCross, kill.Sprite);
    }

    /// <summary>
    /// The cases lie one past each end of the range and at the largest int.
    /// </summary>
    [Theory]
    [InlineData(4, "4, not 0 to 3")]
    [InlineData(-1, "-1, not 0 to 3")]
    [InlineData(int.MaxValue, "2147483647, not 0 to 3")]
    public void A_hostile_stored_palette_is_warned_about_and_reset(int stored, string was)
    {
        var log = new CaptureSink();
        using var g = Start(log);
        // The value is written after the session has started, so it is the call to Current that
        // has to read it, reject it and remove the key.
        g.Store.SetInt(ColourPalettes.PaletteKey, stored);
        Assert.Equal(ColourPalette.Standard, ColourPalettes.Current(g.World));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == $"Stored setting \"ColourPalette\" was {was}; it is reset to standard.");
        Assert.False(g.Store.HasKey(ColourPalettes.PaletteKey));
        // The count is taken after the first warning. With the key gone the second read finds
        // nothing to reject, so a bad value is reported once and not at each read.
        var warnings = log.Entries.Count(e => e.Level == LogLevel.Warning);
        ColourPalettes.Current(g.World);
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_palette_stored_as_a_fraction_is_warned_about_and_reset()
    {
        var log = new CaptureSink();
        using var g = Start(log);
        // A fraction needs its own check: 1.5 cut down to a whole number would be 1, which is
        // within 0 to 3 and would pass for a palette.
        g.Store.SetFloat(ColourPalettes.PaletteKey, 1.5f);
        Assert.Equal(ColourPalette.Standard, ColourPalettes.Current(g.World));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"ColourPalette\" was not a whole number"));
        Assert.False(g.Store.HasKey(ColourPalettes.PaletteKey));
    }

    [Fact]
    public void The_standard_palette_keeps_the_markers_look_as_it_was()
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        Assert.Equal(ColourPalette.Standard, g.Hud().GetComponent<MarkerPalette>()!.Applied);
        // The colours are written out here instead of being read from ColourPalettes, so a change
        // to the standard table fails this test.
        Assert.Equal(new Color(1f, 0.18f, 0.14f, 1f), g.Widget<Image>("KillMarker").Color);
        Assert.Same(HudSprites.HitMarker, g.Widget<Image>("KillMarker").Sprite);
        Assert.Same(HudSprites.EdgeArrow, g.Widget<Image>("ThreatArrow").Sprite);
        Assert.Equal(new Color(1f, 0.62f, 0.12f, 0.95f), g.Widget<Image>("ThreatArrow").Color);
        Assert.Same(HudSprites.BlowMarker, g.Widget<Image>("HitDirection").Sprite);
    }

    [Fact]
    public void A_palette_chosen_over_the_paused_level_repaints_the_markers_and_the_standing_enemies_and_a_later_one()
    {
        using var g = new GameWorld().Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        // The first wave is emptied before the first step, so the enemies looked at are the ones
        // the test places itself.
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step();
        var standing = g.World.Instantiate(g.Spawner.enemyPrefab!, g.Player.Transform.Position + new Vector3(4f, 0f, 4f), Quaternion.Identity);
        g.Step(2);
        var flash = g.Widget<Image>("HitFlash");
        var flashAlpha = flash.Color.A;

        // The game is paused before the palette is set, so the repaint has to happen in a frame in
        // which game time stands still.
        g.World.Time.Paused = true;
        ColourPalettes.Set(g.World, ColourPalette.Tritanopia);
        g.Step();
        var tritan = ColourPalettes.Colours(ColourPalette.Tritanopia);
        // Alpha is set to 1 on both sides because the marker fades on its own; only the hue is
        // under test.
        Assert.Equal(tritan.Damage with { A = 1f }, g.Widget<Image>("HitDirection").Color with { A = 1f });
        Assert.Same(HudSprites.OutlinedChevron, g.Widget<Image>("HitDirection").Sprite);
        Assert.Same(HudSprites.OutlinedArrow, g.Widget<Image>("ThreatArrow").Sprite);
        Assert.Equal(flashAlpha, flash.Color.A); // the fade is the display's own
        Assert.Equal(tritan.EnemyBar with { A = 1f }, standing.GetComponent<Health>()!.HealthUI!.Color with { A = 1f });

        g.World.Time.Paused = false;
        // This enemy is made after the choice, so no repaint at the moment of choosing can have
        // reached it; its bar must take the palette up within one step.
        var later = g.World.Instantiate(g.Spawner.enemyPrefab!, g.Player.Transform.Position + new Vector3(-4f, 0f, 4f), Quaternion.Identity);
        g.Step();
        Assert.Equal(tritan.EnemyBar with { A = 1f }, later.GetComponent<Health>()!.HealthUI!.Color with { A = 1f });

        // Going back must undo both the sprites and the bar's colour, on an enemy that has already
        // been repainted once.
        ColourPalettes.Set(g.World, ColourPalette.Standard);
        g.Step();
        Assert.Same(HudSprites.HitMarker, g.Widget<Image>("KillMarker").Sprite);
        Assert.Equal(new Color(0.85f, 0.16f, 0.12f), standing.GetComponent<Health>()!.HealthUI!.Color with { A = 1f });
    }
}
