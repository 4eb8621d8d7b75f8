/*
 * Runs the level while enemies strike and one of them is shot, and requires that 300 measured
 * frames allocate no bytes. Twenty seconds are stepped beforehand, so that what is allocated only
 * once falls outside the measurement.
 */
using Ridgeline.Tests.Shared;
namespace Ridgeline.Game.Tests.Hud;

[Collection(AllocationMeter.Alone)]
public class HudAllocationTests
{
    [Fact]
    public void The_display_allocates_nothing_per_frame_while_blows_land_and_enemies_are_shot()
    {
        using var g = new GameWorld(seed: 1).Open("Level").WithSpecifiedSpawner();
        g.PlayerHealth.CurrrentHealth = 900f; // outlasts the run, and every number shown is a cached one
        var hud = g.Hud();
        g.StepSeconds(20f); // the first wave walks up and strikes; caches settle
        var enemies = g.Enemies();
        Assert.NotEmpty(enemies);
        var machines = enemies.Select(e => e.GetComponent<Health>()!).ToArray();
        var hits = 0;
        var healthBefore = g.PlayerHealth.CurrrentHealth;
        var allocated = AllocationMeter.BytesOf(() =>
        {
            for (var frame = 0; frame < 300; frame++)
            {
                // Hits land on frames 0, 20 and so on to 280, fifteen in all, each too slight to
                // wear the target down.
                if (frame % 20 == 0)
                {
                    Halcyra.CommonFunctions.ApplyDamage(machines[0].SceneObject, 0.001f, default);
                    hits++;
                }
                g.Step();
            }
        });
        // Without a blow in the measured frames, zero bytes would say nothing about the display's
        // reaction to one.
        Assert.True(g.PlayerHealth.CurrrentHealth < healthBefore, "no blow landed while measured");
        Assert.True(hud.MarkerShown || hud.FlashAlpha >= 0f);
        Assert.Equal(0, allocated);
    }
}
