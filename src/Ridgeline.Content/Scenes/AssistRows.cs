using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The settings panel's aim assist slider (percent) and the three look scale sliders (percent of
/// the sensitivity's turn): each shows its stored value when the panel opens its scene, and each move
/// is stored and handed to the scene's player at once.
/// </summary>
public sealed class AssistRows : Behaviour
{
    /// <summary>The aim assist's strength, 0 to 100.</summary>
    public Slider? strength;

    /// <summary>The mouse's look scale, in percent.</summary>
    public Slider? mouse;

    /// <summary>A stick's look scale, in percent.</summary>
    public Slider? pad;

    /// <summary>A finger's look scale, in percent.</summary>
    public Slider? touch;

    /// <summary>A page over a paused game still works.</summary>
    public AssistRows() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Start()
    {
        Bind(strength, AssistPreferences.AimAssist(World), v => AssistPreferences.SetAimAssist(World, v));
        Bind(mouse, AssistPreferences.LookScale(World, AssistPreferences.MouseLookScaleKey) * 100f, v => AssistPreferences.SetLookScale(World, AssistPreferences.MouseLookScaleKey, v / 100f));
        Bind(pad, AssistPreferences.LookScale(World, AssistPreferences.PadLookScaleKey) * 100f, v => AssistPreferences.SetLookScale(World, AssistPreferences.PadLookScaleKey, v / 100f));
        Bind(touch, AssistPreferences.LookScale(World, AssistPreferences.TouchLookScaleKey) * 100f, v => AssistPreferences.SetLookScale(World, AssistPreferences.TouchLookScaleKey, v / 100f));
    }

    private void Bind(Slider? slider, float shown, Action<float> keep)
    {
        if (slider == null)
            return;
        slider.Value = shown;
        slider.ValueChanged += v =>
        {
            keep(v);
            var player = World.FindFirstObjectByType<PlayerController>();
            if (player != null)
                player.ReadAssistSettings();
        };
    }
}
