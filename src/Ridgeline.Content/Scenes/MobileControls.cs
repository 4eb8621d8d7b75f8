using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The on-screen controls under one object named "MobileInput", which the game manager shows in
/// touch mode and hides otherwise: a joystick bottom left, a look pad over the right half, and the
/// action buttons by the right thumb, each holding the virtual button of its name.
/// </summary>
public static class MobileControls
{
    /// <summary>The object's name, which the game manager looks up.</summary>
    public const string ObjectName = "MobileInput";

    /// <summary>The virtual buttons the player's input reads, with where their buttons sit (centres, from the bottom-right corner).</summary>
    public static readonly (string Name, string Caption, Vector2 FromCorner, float Size)[] Buttons =
    [
        ("Fire", "FIRE", new(-110f, -230f), 120f),
        ("Aim", "AIM", new(-250f, -120f), 96f),
        ("Jump", "JUMP", new(-110f, -90f), 96f),
        ("Reload", "R", new(-370f, -80f), 84f),
        ("Pickup", "PICK", new(-260f, -340f), 84f),
        ("Switch1", "1", new(-200f, -505f), 80f),
        ("Switch2", "2", new(-100f, -505f), 80f),
        ("Sprint", "RUN", new(-490f, -80f), 80f),
        ("Dodge", "ROLL", new(-390f, -200f), 80f),
        ("Shove", "SHOVE", new(-400f, -320f), 80f),
    ];

    /// <summary>The buttons that also turn the view when their finger slides on them.</summary>
    public static readonly string[] LookingButtons = ["Aim", "Fire"];

    /// <summary>
    /// Sort order of the look pad; the stick and the buttons sit one above it. Below the scenes'
    /// own widgets, so a menu button or the save button under a control still gets its press.
    /// </summary>
    public const int SortOrder = -10;

    /// <summary>Builds the controls under a parent; they are shown until the game manager decides.</summary>
    public static SceneObject Create(World world, Transform? parent = null)
    {
        var root = world.CreateObject(ObjectName, parent);

        // The look pad lies under the stick and the buttons, so a press on one of them is its own.
        var pad = world.CreateObject("TouchPanel", root.Transform).AddComponent<LookPad>();
        pad.AnchorMin = new Vector2(0.45f, 0f);
        pad.AnchorMax = Vector2.One;
        pad.Pivot = new Vector2(0.5f, 0.5f);
        pad.SortOrder = SortOrder;
        pad.SceneObject.AddComponent<TouchLook>();

        var stick = world.CreateObject("Joystick", root.Transform).AddComponent<Joystick>();
        stick.AnchorMin = stick.AnchorMax = new Vector2(0f, 1f);
        stick.Pivot = new Vector2(0.5f, 0.5f);
        stick.Position = new Vector2(170f, -170f);
        stick.Size = new Vector2(220f, 220f);
        stick.SortOrder = SortOrder + 1;

        foreach (var (name, caption, fromCorner, size) in Buttons)
        {
            var b = world.CreateObject(name + "Button", root.Transform).AddComponent<VirtualButton>();
            b.ButtonName = name;
            b.Caption = caption;
            b.AnchorMin = b.AnchorMax = Vector2.One;
            b.Pivot = new Vector2(0.5f, 0.5f);
            b.Position = fromCorner;
            b.Size = new Vector2(size, size);
            b.SortOrder = SortOrder + 1;
            if (Array.IndexOf(LookingButtons, name) >= 0)
                b.SceneObject.AddComponent<HalcyraButtonTouchHandler>();
        }
        return root;
    }
}
