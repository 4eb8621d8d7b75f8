/*
 * Checks when a button raises Clicked. Make joins a world to a scripted input backend and returns
 * a list that grows by one entry for each click, and Click plays a mouse press, a move and a
 * release through that backend. The button is laid out in reference pixels while the mouse moves
 * in window pixels; the two agree only in the tests with a 1280×720 window. The last test leaves
 * input out and calls the button directly.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 150 in reference pixels, whatever the window
    /// size. The points used by the tests are chosen around those edges.
    /// </summary>
    private static (World World, ScriptedInputBackend Script, Button Button, List<string> Clicks) Make(Vector2 screen)
    {
        var world = new World();
        var script = new ScriptedInputBackend().SetScreenSize(screen);
        Input.Of(world).Backend = script;
        var button = world.CreateObject("Button").AddComponent<Button>();
        button.Position = new Vector2(100f, 100f);
        button.Size = new Vector2(200f, 50f);
        button.Text = "Go";
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add("go");
        return (world, script, button, clicks);
    }

    /// <summary>
    /// Press, move and release each get a step of their own, so the button meets them on separate
    /// frames.
    /// </summary>
    private static void Click(World world, ScriptedInputBackend script, Vector2 down, Vector2 up)
    {
        script.SetMousePosition(down).SetMouseButton(0, true);
        world.Step(0.02f);
        script.SetMousePosition(up);
        world.Step(0.02f);
        script.SetMouseButton(0, false);
        world.Step(0.02f);
    }

    [Theory]
    [InlineData(150f, 120f, 160f, 130f, 1)] // press and release inside
    [InlineData(150f, 120f, 500f, 500f, 0)] // dragged off before release
    [InlineData(50f, 50f, 150f, 120f, 0)]   // press began outside
    public void A_click_needs_press_and_release_on_the_button(float dx, float dy, float ux, float uy, int expected)
    {
        var (world, script, _, clicks) = Make(new Vector2(1280f, 720f));
        Click(world, script, new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void Pointer_is_mapped_from_the_window_to_reference_pixels()
    {
        // A 2560×1440 window doubles the reference screen: the button sits at 200..600, 200..300.
        var (world, script, _, clicks) = Make(new Vector2(2560f, 1440f));
        // Halved, this point is (90, 75), left of and above the button, although its x would be in
        // range if it were not mapped. The second point becomes (290, 140), which is inside, while
        // an unmapped x of 580 would miss.
        Click(world, script, new Vector2(180f, 150f), new Vector2(180f, 150f));
        Assert.Empty(clicks);
        Click(world, script, new Vector2(580f, 280f), new Vector2(580f, 280f));
        Assert.Single(clicks);
    }

    [Fact]
    public void Hidden_disabled_or_covered_buttons_do_not_click()
    {
        var (world, script, button, clicks) = Make(new Vector2(1280f, 720f));
        var inside = new Vector2(150f, 120f);

        // Each obstacle is removed before the next one is set, so a missing click has only one
        // possible cause at a time.
        button.Interactable = false;
        Click(world, script, inside, inside);
        button.Interactable = true;

        button.SceneObject.SetActive(false);
        Click(world, script, inside, inside);
        button.SceneObject.SetActive(true);

        // Fills the reference screen and is created after the button, so it lies on top and takes
        // the press.
        var cover = world.CreateObject("Cover").AddComponent<Panel>();
        cover.Position = Vector2.Zero;
        cover.Size = new Vector2(1280f, 720f);
        Click(world, script, inside, inside);
        Assert.Empty(clicks);

        // The cover stays where it is and only stops blocking. The one click that follows shows
        // that the button still worked and that the zero above came from the obstacles.
        cover.BlocksPointer = false;
        Click(world, script, inside, inside);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var sink = new CaptureSink();
        var log = new Log();
        log.AddSink(sink);
        var world = new World(new WorldOptions { Log = log });
        var button = world.CreateObject("B").AddComponent<Button>();
        var ran = 0;
        // Subscribed first on purpose: invoking the event in the ordinary way would stop at this
        // exception and never reach the counter.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => ran++;
        button.Click();
        Assert.Equal(1, ran);
        Assert.Contains(sink.Texts(LogLevel.Error), t => t.Contains("boom"));
    }
}
