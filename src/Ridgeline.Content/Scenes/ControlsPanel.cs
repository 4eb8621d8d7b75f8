using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The Controls page: one row per action with the key or button bound to it, for the keyboard and
/// mouse or for the gamepad, "Reset to defaults" and Back. Pressing a row's binding waits for the
/// new key. Hidden until opened.
/// </summary>
public static class ControlsPanel
{
    /// <summary>The panel's top-left corner in reference pixels.</summary>
    public static readonly Vector2 PanelPosition = new(340f, 84f);

    /// <summary>The panel's size.</summary>
    public static readonly Vector2 PanelSize = new(600f, 626f);

    /// <summary>Top of the first row inside the panel.</summary>
    public const float FirstRowTop = 112f;

    /// <summary>Distance between rows.</summary>
    public const float RowSpacing = 28f;

    private const float BindingLeft = 320f;
    private static readonly Vector2 BindingSize = new(240f, 26f);

    /// <summary>The centre of the binding button of the action at <paramref name="row"/>, in reference pixels.</summary>
    public static Vector2 BindingCentre(int row) => PanelPosition + new Vector2(BindingLeft, FirstRowTop + row * RowSpacing) + BindingSize / 2f;

    /// <summary>Centre of the "Keyboard and mouse" tab (0) or the "Gamepad" tab (1).</summary>
    public static Vector2 TabCentre(int tab) => PanelPosition + new Vector2(36f + tab * 260f + 120f, 78f);

    /// <summary>Centre of "Reset to defaults".</summary>
    public static Vector2 ResetCentre => PanelPosition + new Vector2(36f + 130f, PanelSize.Y - 40f);

    /// <summary>Builds the hidden page under a parent and returns its object.</summary>
    public static SceneObject Create(Ridgeline.Engine.Core.World world, Transform parent, int sortBase = 5)
    {
        var root = world.CreateObject("ControlsPanel", parent);
        Widgets.PageBackdrop(root.Transform, sortBase - 1);
        var frame = Widgets.Panel(root.Transform, "Frame", PanelPosition, PanelSize, new Color(0.04f, 0.06f, 0.09f, 0.94f), sortOrder: sortBase, blocksPointer: true);
        var ui = frame.Transform;
        Widgets.Label(ui, "Title", "Controls", new Vector2(36f, 14f), 36f, Color.White, sortOrder: sortBase + 1);
        var page = root.AddComponent<ControlsPage>();

        Button Make(string name, string caption, Vector2 at, Vector2 size, float font = 22f)
        {
            var b = Widgets.Button(ui, name, at, size, font);
            b.Text = caption;
            b.SortOrder = sortBase + 1;
            return b;
        }

        page.keyboardTab = Make("KeyboardTab", "Keyboard and mouse", new Vector2(36f, 60f), new Vector2(240f, 36f), 19f);
        page.gamepadTab = Make("GamepadTab", "Gamepad", new Vector2(296f, 60f), new Vector2(240f, 36f), 19f);
        var bindings = Ridgeline.Engine.Inputs.Input.Of(world).Bindings.All;
        page.rows = new Button[bindings.Count];
        page.rowLabels = new Label[bindings.Count];
        for (var i = 0; i < bindings.Count; i++)
        {
            var top = FirstRowTop + i * RowSpacing;
            page.rowLabels[i] = Widgets.Label(ui, bindings[i].Action + "Label", bindings[i].DisplayName, new Vector2(36f, top + 3f), 20f, new Color(0.85f, 0.9f, 0.95f), sortOrder: sortBase + 1);
            page.rows[i] = Make(bindings[i].Action + "Binding", "", new Vector2(BindingLeft, top), BindingSize, 20f);
        }
        var modes = root.AddComponent<MoveModeButtons>();
        modes.aim = Make("AimModeToggle", "", new Vector2(300f, 16f), new Vector2(136f, 34f), 18f);
        modes.sprint = Make("SprintModeToggle", "", new Vector2(444f, 16f), new Vector2(136f, 34f), 18f);
        root.AddComponent<PanelFocus>().First = page.keyboardTab;
        page.resetButton = Make("ResetToDefaults", "Reset to defaults", new Vector2(36f, PanelSize.Y - 64f), new Vector2(260f, 48f), 24f);
        var back = Make("Back", "Back", new Vector2(316f, PanelSize.Y - 64f), new Vector2(200f, 48f), 26f);
        back.Clicked += () => root.SetActive(false);

        // While it waits for a key, a prompt covers the page so a click lands nowhere else.
        var prompt = Widgets.Panel(ui, "RebindPrompt", new Vector2(0f, 0f), PanelSize, new Color(0.02f, 0.03f, 0.05f, 0.88f), sortOrder: sortBase + 10, blocksPointer: true);
        page.promptLabel = Widgets.Label(prompt.Transform, "PromptText", "", new Vector2(PanelSize.X / 2f, 270f), 32f, Color.White, alignment: 0.5f, sortOrder: sortBase + 11);
        Widgets.Label(prompt.Transform, "PromptHint", "Escape cancels", new Vector2(PanelSize.X / 2f, 330f), 22f, new Color(0.8f, 0.85f, 0.9f), alignment: 0.5f, sortOrder: sortBase + 11);
        page.prompt = prompt.SceneObject;
        prompt.SceneObject.SetActive(false);
        root.SetActive(false);
        return root;
    }
}
