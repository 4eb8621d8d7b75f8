/*
 * Hurts the player in a running level and checks what the display makes of it: the direction
 * marker, the flash at the edge, the hit sound and the low-health pulse. Each test opens its own
 * level, deals the damage or sets the health, and steps before reading the display. The tests that
 * deal damage use an undying player, so that no blow can end the run. The low-health test uses an
 * ordinary one, because it depends on a share of normal full health.
 */
using System.Numerics;
using Ridgeline.Content.Audio;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Hud;

public class HitFeedbackTests
{
    /// <summary>
    /// Bearings are in degrees from straight ahead and grow clockwise, so right is 90 and left is
    /// -90.
    /// </summary>
    public static TheoryData<string, float> Sides => new()
    {
        { "front", 0f },
        { "right", 90f },
        { "left", -90f },
        { "back", 180f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_marker_points_from_the_screen_centre_toward_the_blows_source(string side, float bearing)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Step();
        // The directions come from the camera, not from the way the player faces, because the
        // marker is read against the view on the screen.
        var f = g.ViewForward();
        var r = g.ViewRight();
        var offset = side switch { "front" => f, "right" => r, "left" => -r, _ => -f } * 1.5f;
        g.StrikePlayer(10f, g.Player.Transform.Position + offset);
        g.Step();

        var hud = g.Hud();
        Assert.True(hud.MarkerShown);
        // Sine and cosine compare the angles whatever full turns lie between them, so -180 passes
        // for 180. The sine alone would also accept the opposite direction; the cosine rules that
        // out.
        Assert.Equal(0f, MathF.Sin((hud.MarkerBearing - bearing) * MathF.PI / 180f), 2);
        Assert.True(MathF.Cos((hud.MarkerBearing - bearing) * MathF.PI / 180f) > 0.999f, $"{side}: {hud.MarkerBearing}");
        var marker = g.Widget<Image>("HitDirection");
        Assert.True(marker.IsShown);
        var fromCentre = marker.Rect.Center - new Vector2(640f, 360f);
        // Screen y grows downward, hence the minus: a blow from the front expects (0, -1), above
        // the centre, and one from the right (1, 0).
        var expected = new Vector2(MathF.Sin(bearing * MathF.PI / 180f), -MathF.Cos(bearing * MathF.PI / 180f));
        Assert.True(Vector2.Dot(Vector2.Normalize(fromCentre), expected) > 0.99f, $"{side}: marker at {fromCentre}");
    }

    [Fact]
    public void A_blow_flashes_the_edge_by_its_size_plays_the_hit_sound_and_fades()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Step();
        var hud = g.Hud();
        // Undying: full health is a huge number, so flash by a share of a plain 100.
        hud.flashPerHealth = 4f * 1e9f / 100f;
        var source = g.Widget<Ridgeline.Engine.Audio.AudioSource>("HUD");
        var flash = g.Widget<Image>("HitFlash");

        // The source is the player's own position, as only the strength of the flash matters here.
        g.StrikePlayer(5f, g.Player.Transform.Position);
        g.Step();
        var small = flash.Color.A;
        Assert.Contains(GameSounds.Hurt, source.PendingOneShots);
        // The first flash must be gone before the second blow, or what is left of it could add to
        // the second reading.
        g.StepSeconds(hud.flashSeconds + 0.1f);
        Assert.False(flash.IsShown);

        g.StrikePlayer(20f, g.Player.Transform.Position);
        g.Step();
        Assert.True(flash.IsShown);
        Assert.True(flash.Color.A > small + 0.3f, $"a 20 blow {flash.Color.A}, a 5 blow {small}");
    }

    [Theory]
    [InlineData(25f, false)] // exactly a quarter is not low yet
    [InlineData(24.9f, true)]
    public void Below_a_quarter_of_full_health_the_edge_pulses_and_the_heart_beats(float health, bool low)
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        var hud = g.Hud();
        hud.heartbeatSeconds = 0.5f;
        g.PlayerHealth.CurrrentHealth = health;
        g.StepSeconds(1.9f); // a beat at once, then one every half second
        Assert.Equal(low, hud.LowHealth);
        // Beats fall at 0, 0.5, 1 and 1.5 seconds, which makes four; the next, at 2, lies past the
        // 1.9 seconds stepped.
        Assert.Equal(low ? 4 : 0, hud.Heartbeats);
        Assert.Equal(low, SeenPulse(g));
    }

    /// <summary>
    /// Steps the world up to 30 frames itself, so it comes after the count of heartbeats. When
    /// health is not low all 30 pass, which shows that the edge stays dark throughout.
    /// </summary>
    private static bool SeenPulse(GameWorld g)
    {
        // The pulse swells and falls: over one beat the edge shows at some frame.
        for (var i = 0; i < 30; i++)
        {
            g.Step();
            if (g.Widget<Image>("HitFlash").IsShown)
                return true;
        }
        return false;
    }

    [Fact]
    public void Damage_with_no_blow_point_flashes_without_a_marker()
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Step();
        // Damage dealt straight to the health carries no source position, so there is nothing for
        // a marker to point at.
        g.PlayerHealth.ApplyDamage(10f);
        g.Step();
        Assert.False(g.Hud().MarkerShown);
        Assert.True(g.Widget<Image>("HitFlash").IsShown);
    }
}
