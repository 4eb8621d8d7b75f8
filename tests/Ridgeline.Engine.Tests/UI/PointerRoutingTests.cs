/*
 * Checks which widget receives a pointer's events, in what order and with what movement. Most
 * tests place widgets through a UiFixture, move fingers or the mouse, and compare the journals of
 * PointerRecorder components, where a finger appears under its own number and the mouse button as
 * -1. A press ties the pointer to the widget it began on until the release, and several tests
 * depend on that. The last class covers the locked cursor.
 */
using System.Numerics;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.UI;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.UI;

[Collection(AllocationMeter.Alone)]
public class PointerRoutingTests
{
    [Fact]
    public void A_finger_sends_down_drags_with_the_movement_since_the_last_event_then_up_and_click()
    {
        using var f = new UiFixture();
        var pad = f.Add<LookPad>("Pad", new Vector2(600f, 0f), new Vector2(680f, 720f));
        var rec = pad.SceneObject.AddComponent<PointerRecorder>();

        f.Touch(3, new Vector2(800f, 300f));
        f.Touch(3, new Vector2(810f, 296f));
        f.Step(); // resting: no drag
        f.Touch(3, new Vector2(830f, 296f));
        f.Lift(3);

        // From (800, 300) to (810, 296) is 10,-4, and from there to (830, 296) is 20,0. Measured
        // from the press, the second drag would have been 30,-4. The click still comes after
        // dragging, because the finger was lifted over the same pad.
        Assert.Equal(["down 3", "drag 3 10,-4", "drag 3 20,0", "up 3", "click 3"], rec.Journal);
        Assert.Equal(Vector2.Zero, pad.Delta);
    }

    [Fact]
    public void Only_the_topmost_widget_that_takes_the_pointer_gets_it()
    {
        using var f = new UiFixture();
        var under = f.Add<Panel>("Under", Vector2.Zero, new Vector2(400f, 400f));
        var underRec = under.SceneObject.AddComponent<PointerRecorder>();
        var label = f.Add<Label>("Caption", new Vector2(50f, 50f), new Vector2(200f, 40f));
        label.SortOrder = 5; // on top but lets the pointer through
        var over = f.Add<Panel>("Over", new Vector2(100f, 0f), new Vector2(100f, 400f));
        over.SortOrder = 2;
        var overRec = over.SceneObject.AddComponent<PointerRecorder>();

        // At x 60 only the label and the bottom panel lie under the pointer, as the upper panel
        // starts at x 100. At x 150 all three do.
        f.Click(new Vector2(60f, 60f));  // through the label to the bottom panel
        f.Click(new Vector2(150f, 60f)); // the higher sort order wins
        over.RaycastTarget = false;
        f.Click(new Vector2(150f, 60f)); // now it lets the pointer through

        // The first and third clicks land here. The second went to the upper panel alone, so a
        // covered widget gets no share of the events.
        Assert.Equal(["down -1", "up -1", "click -1", "down -1", "up -1", "click -1"], underRec.Journal);
        Assert.Equal(["down -1", "up -1", "click -1"], overRec.Journal);
    }

    [Fact]
    public void Up_goes_where_the_press_began_but_a_click_needs_the_release_there_too()
    {
        using var f = new UiFixture();
        var a = f.Add<Panel>("A", Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<PointerRecorder>();
        var b = f.Add<Panel>("B", new Vector2(200f, 0f), new Vector2(100f, 100f)).SceneObject.AddComponent<PointerRecorder>();

        // Pressed in A and released over B. A still gets the up so that it can end its press, and
        // B learns nothing of it.
        f.Click(new Vector2(50f, 50f), new Vector2(250f, 50f));

        Assert.Equal(["down -1", "up -1"], a.Journal);
        Assert.Empty(b.Journal);
    }

    [Fact]
    public void Events_go_to_the_nearest_handling_object_upward_and_to_every_handler_on_it()
    {
        using var f = new UiFixture();
        var holder = f.World.CreateObject("Holder");
        var first = holder.AddComponent<PointerRecorder>();
        var second = holder.AddComponent<PointerRecorder>();
        var disabled = holder.AddComponent<PointerRecorder>();
        // Sits on the same object as the two others, so its empty journal shows that handlers are
        // left out one by one and not by object.
        disabled.Enabled = false;
        // The icon has no handler itself. It is only what the pointer hits, and the events climb
        // from it to its parent, the holder.
        f.Add<Image>("Icon", Vector2.Zero, new Vector2(100f, 100f), holder.Transform).RaycastTarget = true;

        f.Click(new Vector2(10f, 10f));

        Assert.Equal(["down -1", "up -1", "click -1"], first.Journal);
        Assert.Equal(first.Journal, second.Journal);
        Assert.Empty(disabled.Journal);
    }

    [Fact]
    public void Two_fingers_hold_the_joystick_and_the_look_pad_at_once()
    {
        using var f = new UiFixture();
        var stick = f.Add<Joystick>("Stick", new Vector2(40f, 460f), new Vector2(200f, 200f));
        var pad = f.Add<LookPad>("Pad", new Vector2(640f, 0f), new Vector2(640f, 720f));

        f.Touch(0, new Vector2(140f, 560f));           // stick centre
        // Only sets the finger without a step, so it goes down in the same frame in which the next
        // line moves the other finger.
        f.Script.SetTouch(1, new Vector2(900f, 300f));
        f.Touch(0, new Vector2(240f, 560f));           // full right
        f.Touch(1, new Vector2(915f, 300f));           // look drag

        // The stick's centre is (140, 560) and its rim 100 pixels out, so x 240 is full tilt. The
        // pad's finger went from 900 to 915, and neither movement leaks into the other widget.
        Assert.Equal(1f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
        Assert.Equal(new Vector2(15f, 0f), pad.Delta);

        f.Lift(1);
        Assert.Equal(Vector2.Zero, pad.Delta);
        Assert.Equal(1f, stick.Horizontal, 4); // the other finger still holds the stick
        f.Lift(0);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void A_widget_hidden_mid_press_lets_go_and_a_failing_handler_is_logged()
    {
        using var f = new UiFixture();
        var button = f.Add<VirtualButton>("Fire", Vector2.Zero, new Vector2(100f, 100f));
        button.ButtonName = "Fire";
        f.Add<Panel>("Bad", new Vector2(300f, 0f), new Vector2(100f, 100f)).SceneObject.AddComponent<Thrower>();

        f.Touch(0, new Vector2(50f, 50f));
        Assert.True(f.Input.GetButton("Fire"));
        // The finger stays down, so no release arrives. The button has to let go by itself, or
        // "Fire" would stay held for as long as the widget is hidden.
        button.SceneObject.SetActive(false);
        f.Step();
        Assert.False(f.Input.GetButton("Fire"));
        f.Lift(0);

        // The exception must not come out of this call: it ends in the log, where the test looks
        // for its message.
        f.Click(new Vector2(350f, 50f));
        Assert.Contains(f.Log.Texts(Ridgeline.Engine.Core.LogLevel.Error), t => t.Contains("no pointers here"));
    }

    private sealed class Thrower : Ridgeline.Engine.Core.Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("no pointers here");
    }

    [Fact]
    public void Routing_pointers_allocates_nothing_per_frame()
    {
        using var f = new UiFixture();
        var stick = f.Add<Joystick>("Stick", new Vector2(40f, 460f), new Vector2(200f, 200f));
        f.Add<LookPad>("Pad", new Vector2(640f, 0f), new Vector2(640f, 720f));
        f.Add<Button>("Button", new Vector2(300f, 300f), new Vector2(100f, 50f));
        // Both fingers go down before anything is counted, so the measurement covers drags only
        // and not presses.
        f.Touch(0, new Vector2(140f, 560f));
        f.Touch(1, new Vector2(900f, 300f));

        // Each pass moves both fingers but steps once, in the second call, so it is one frame with
        // two drags. The remainders keep the first finger between x 140 and 189 and the second
        // between y 300 and 306, both well inside their widgets.
        void Drag()
        {
            for (var i = 0; i < 100; i++)
            {
                f.Script.SetTouch(0, new Vector2(140f + i % 50, 560f));
                f.Touch(1, new Vector2(900f + i, 300f + i % 7));
            }
        }

        // The same drags once first: whatever is made on first use (and whichever test of the run
        // happens to use it first) is made then, not while the frames are counted.
        Drag();
        var measured = AllocationMeter.BytesOf(() =>
        {
            Drag();
        });
        Assert.Equal(0, measured);
        // Shows that the finger kept its hold throughout. A count of zero would mean nothing if
        // the frames had been idle.
        Assert.True(stick.IsHeld);
    }
}

/// <summary>
/// A locked cursor steers the view and does not point at widgets, so its presses must pass them by,
/// while touches have a position of their own and go on working. One button and one counter serve
/// all three stages.
/// </summary>
public class LockedCursorTests
{
    [Fact]
    public void A_locked_cursor_never_presses_widgets_but_fingers_still_do()
    {
        using var f = new UiFixture();
        var button = f.Add<Button>("Save", new Vector2(100f, 100f), new Vector2(200f, 60f));
        var clicks = 0;
        button.Clicked += () => clicks++;
        f.World.Device.CursorLockState = Ridgeline.Engine.Devices.CursorLockMode.Locked;

        f.Click(new Vector2(150f, 120f));
        Assert.Equal(0, clicks);
        // Hovering stops as well, so no button lights up under a cursor that cannot press it.
        Assert.Null(f.Ui.Hovered);

        f.Touch(0, new Vector2(150f, 120f));
        f.Lift(0);
        Assert.Equal(1, clicks);

        // Unlocking is enough to bring the mouse back: the same click that was ignored before now
        // raises the count from 1 to 2.
        f.World.Device.CursorLockState = Ridgeline.Engine.Devices.CursorLockMode.None;
        f.Click(new Vector2(150f, 120f));
        Assert.Equal(2, clicks);
    }
}
