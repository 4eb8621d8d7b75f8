/*
 * Checks how a slider clamps its value, reports changes and reacts to the pointer. Each test
 * scripts input through UiFixture and collects reported values by subscribing a list's Add to
 * ValueChanged, so both the values and their order are compared.
 */
using System.Numerics;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Every_change_is_reported_whether_code_or_the_pointer_made_it()
    {
        using var f = new UiFixture();
        var slider = f.Add<Slider>("Sensitivity", new Vector2(100f, 100f), new Vector2(200f, 20f));
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // Subscribed first, then given its range and value, as the settings code does.
        slider.MinValue = 1f;
        slider.MaxValue = 100f;
        slider.Value = 50f;
        slider.Value = 50f;    // unchanged: nothing
        slider.Value = 400f;   // kept within the range
        slider.SetValueWithoutNotify(20f);

        // The track runs from x = 100 to 300, so 150 is a quarter along: 1 + 0.25 × 99 = 25.75.
        f.Script.SetMousePosition(new Vector2(150f, 110f)).SetMouseButton(0, true);
        f.Step(); // press a quarter of the way along
        f.Script.SetMousePosition(new Vector2(400f, 110f));
        f.Step(); // dragged past the end
        f.Script.SetMouseButton(0, false);
        f.Step();

        // The leading 1 comes from the range lifting the starting value of 0. The silent 20 is
        // absent, and releasing the button adds nothing.
        Assert.Equal([1f, 50f, 100f, 25.75f, 100f], seen);
        Assert.Equal(100f, slider.Value);
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer_and_a_failing_listener_does_not_stop_the_others()
    {
        using var f = new UiFixture();
        var bar = f.Add<Slider>("LoadingBar", new Vector2(100f, 100f), new Vector2(200f, 20f));
        bar.Interactable = false;
        var seen = new List<float>();
        // The throwing listener is subscribed first on purpose: a plain delegate call would stop
        // there and never reach the list.
        bar.ValueChanged += _ => throw new InvalidOperationException("listener broke");
        bar.ValueChanged += seen.Add;

        // This point is 95% along the track, so a slider that took the pointer would leave 0.
        f.Click(new Vector2(290f, 110f));
        Assert.Equal(0f, bar.Value);

        bar.Value = 0.5f;
        Assert.Equal([0.5f], seen);
        Assert.Contains(f.Log.Texts(Ridgeline.Engine.Core.LogLevel.Error), t => t.Contains("listener broke"));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(37.5f, 37.5f)]
    public void Values_are_kept_in_range(float given, float kept)
    {
        using var f = new UiFixture();
        var slider = f.Add<Slider>("S", Vector2.Zero, new Vector2(100f, 10f));
        slider.MinValue = 1f;
        slider.MaxValue = 100f;
        slider.Value = given;
        Assert.Equal(kept, slider.Value);
    }
}
