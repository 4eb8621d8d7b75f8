/*
 * Exercises what decides whether shadows of standing things can be reused: the cache that says
 * when the still map must be drawn again, the per-batch count of frames whose casters stood still,
 * and the light box that should not shift with every camera step. The tests feed matrices straight
 * to the rendering types. Order matters throughout, since each frame is judged against what the
 * one before it left behind.
 */
using System.Numerics;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Engine.Core;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;

namespace Ridgeline.Desktop.Tests;

public class ShadowCacheTests
{
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0f, 50f, 0f), Vector3.Zero, Vector3.UnitZ);
    private static readonly Matrix4x4 Proj = Matrix4x4.CreateOrthographic(60f, 60f, 1f, 400f);

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("light box moved", true)]
    [InlineData("light box resized", true)]
    [InlineData("map size", true)]
    [InlineData("still set changed", true)]
    [InlineData("forgotten", true)]
    public void The_still_map_is_drawn_again_only_when_what_it_shows_may_have_changed(string change, bool redraw)
    {
        var cache = new ShadowCache();
        Assert.True(cache.Redraw(View, Proj, 1024, false)); // nothing drawn yet
        Assert.False(cache.Redraw(View, Proj, 1024, false));

        var view = change == "light box moved" ? View * Matrix4x4.CreateTranslation(0.06f, 0f, 0f) : View;
        var proj = change == "light box resized" ? Matrix4x4.CreateOrthographic(100f, 100f, 1f, 400f) : Proj;
        var size = change == "map size" ? 2048 : 1024;
        // This case leaves view, projection and size as they were, so only Invalidate can cause
        // the redraw.
        if (change == "forgotten")
            cache.Invalidate();
        Assert.Equal(redraw, cache.Redraw(view, proj, size, change == "still set changed"));
        // Once drawn, the same frame again needs nothing.
        Assert.False(cache.Redraw(view, proj, size, false));
    }

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    [Fact]
    public void A_batch_counts_frames_its_casters_stood_still_and_starts_over_when_one_moves_comes_or_goes()
    {
        var batch = new DrawBatch(default, new EngineMaterial("Rock", Color.White));
        // Plays one frame: the count returns to zero so AddShadow fills the batch from the start,
        // then SettleShadow judges the finished set against the previous frame's.
        void Frame(params float[] xs)
        {
            batch.ShadowCount = 0;
            foreach (var x in xs)
                batch.AddShadow(At(x));
            batch.SettleShadow();
        }

        Frame(1f, 2f);
        Assert.False(batch.Still); // nothing to compare with yet
        Frame(1f, 2f);
        Frame(1f, 2f);
        // Three equal frames give 2, because the first had nothing to match.
        Assert.Equal(2, batch.StillFrames);
        Frame(1f, 2.001f);
        Assert.Equal(0, batch.StillFrames);
        Frame(1f, 2.001f);
        Assert.Equal(1, batch.StillFrames);
        Frame(1f, 2.001f, 3f);
        Assert.False(batch.Still);
        Frame(1f, 2.001f);
        Assert.False(batch.Still);

        // More casters than the arrays first hold, then the same again.
        var many = Enumerable.Range(0, 40).Select(i => (float)i).ToArray();
        Frame(many);
        Frame(many);
        Assert.True(batch.Still);
        // Only the last of the 40 casters moves, so the comparison has to reach the end of the
        // grown arrays.
        many[39] = -1f;
        Frame(many);
        Assert.False(batch.Still);
    }

    /// <summary>
    /// World points go through GlSpace.Point first, because the light's view matrix expects them in
    /// that space.
    /// </summary>
    private static Vector3 InLight(in Matrix4x4 view, Vector3 worldPoint) => Vector3.Transform(GlSpace.Point(worldPoint), view);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_light_box_stands_still_under_small_camera_moves_yet_always_holds_what_is_near_the_camera(int level)
    {
        var profile = QualityProfile.For(level);
        var sun = new Vector3(0.4f, -0.8f, 0.45f);
        var forward = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var half = profile.ShadowRange / 2f;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        Matrix4x4 last = default;
        // Counts views that differ from the frame before. Between 1 and 40 of the 399 comparisons
        // may differ, so a box that never follows the camera fails too.
        var changes = 0;
        const int moves = 400;
        for (var i = 0; i < moves; i++)
        {
            // A camera walking 5 cm a frame, 20 m in all.
            var cam = new Vector3(10f, 3f, -4f) + flat * (0.05f * i);
            SceneRenderer.ComputeLight(sun, cam, forward, profile, out var view, out _);
            if (i > 0 && view != last)
                changes++;
            last = view;
            foreach (var ahead in (ReadOnlySpan<float>)[-2f, 0f, 0.6f * profile.ShadowRange])
            {
                // The camera is 3 m up, so taking 3 off Y puts the tested point on the ground at
                // height 0.
                var p = InLight(view, cam + flat * ahead - new Vector3(0f, 3f, 0f));
                Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Y) < half, $"{ahead} m ahead of the camera at step {i} falls outside the light box: {p}");
            }
        }
        // Texel-sized steps would move it on nearly every frame; whole-box steps a few times.
        Assert.InRange(changes, 1, moves / 10);
    }
}
