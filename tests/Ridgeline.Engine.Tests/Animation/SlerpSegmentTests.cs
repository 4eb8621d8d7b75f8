/*
 * Compares SlerpSegment with the framework's own Quaternion.Slerp, sine, cosine and arc cosine.
 * SlerpSegment.For prepares one segment per key of a track, and Interpolate then needs only the
 * two keys and a fraction. SinCos and Arccos are checked on their own over the range they
 * approximate.
 */
using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Animation;

public class SlerpSegmentTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 40f, 0f, 0f)]       // an ordinary key step
    [InlineData(0f, 0f, 0f, 179f, 0f, 0f)]      // nearly half a turn
    [InlineData(10f, 20f, 30f, 10.0001f, 20f, 30f)] // keys all but equal: the straight case
    [InlineData(-170f, 0f, 0f, 170f, 0f, 0f)]   // the short way round crosses the sign of the quaternion
    [InlineData(30f, -60f, 90f, -45f, 120f, 10f)]
    public void Interpolating_between_two_keys_or_any_pair_follows_the_same_arc_as_quaternion_slerp(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = Transform.FromEuler(new Vector3(ax, ay, az));
        var b = Transform.FromEuler(new Vector3(bx, by, bz));
        // Opposite signs on the second key as well: the same rotation, and the arc must still be the short one.
        foreach (var to in new[] { b, -b })
        {
            var segment = SlerpSegment.For([a, to])[0];
            // Adding 0.05 twenty times can end slightly above 1, so the bound leaves room for the
            // last step to be tested.
            for (var t = 0f; t <= 1.0001f; t += 0.05f)
            {
                var expected = Quaternion.Slerp(a, to, t);
                // The prepared segment and the direct call must both follow the library's arc.
                foreach (var actual in new[] { segment.Interpolate(a, to, t), SlerpSegment.Slerp(a, to, t) })
                {
                    // A quaternion and its negative are the same rotation, so the sign of the dot
                    // product is dropped.
                    Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"t={t}: {actual} against {expected}");
                    Assert.Equal(expected.Length(), actual.Length(), 4);
                }
            }
        }
    }

    [Fact]
    public void The_last_segment_wraps_to_the_first_key()
    {
        // Three keys give three segments; the third runs from the last key back to the first, as a
        // looping track needs.
        var keys = new[] { Quaternion.Identity, Transform.FromEuler(new Vector3(90f, 0f, 0f)), Transform.FromEuler(new Vector3(0f, 90f, 0f)) };
        var segments = SlerpSegment.For(keys);
        Assert.Equal(3, segments.Length);
        var expected = Quaternion.Slerp(keys[2], keys[0], 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, segments[2].Interpolate(keys[2], keys[0], 0.5f))) > 1f - 1e-6f);
    }

    [Fact]
    public void The_polynomial_sine_and_cosine_hold_single_precision_up_to_a_quarter_turn()
    {
        for (var i = 0; i <= 10_000; i++)
        {
            var x = i / 10_000f * (MathF.PI / 2f);
            var (sin, cos) = SlerpSegment.SinCos(x);
            Assert.True(MathF.Abs(sin - MathF.Sin(x)) < 2e-7f && MathF.Abs(cos - MathF.Cos(x)) < 2e-7f, $"x={x}: {sin}, {cos}");
        }
    }

    [Theory]
    [InlineData(-1e-7f)]
    [InlineData(1.5707966f)] // just past a quarter turn
    [InlineData(3f)]
    [InlineData(float.NaN)]
    public void Angles_outside_a_quarter_turn_get_the_library_sine_and_cosine(float x)
    {
        // Exact equality: outside the range the library's result must come back unchanged. NaN
        // passes too, because the comparison goes through Equals, where NaN equals NaN.
        Assert.Equal(MathF.SinCos(x), SlerpSegment.SinCos(x));
    }

    [Fact]
    public void The_polynomial_arc_cosine_holds_single_precision_over_its_whole_range()
    {
        // Cosines from 0 to 1 are enough for the short arc, whose dot product is not negative.
        for (var i = 0; i <= 10_000; i++)
        {
            var x = i / 10_000f;
            Assert.True(MathF.Abs(SlerpSegment.Arccos(x) - MathF.Acos(x)) < 3e-7f, $"x={x}");
        }
    }
}
