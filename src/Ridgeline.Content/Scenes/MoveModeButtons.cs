using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The Controls page's two mode buttons: aim and sprint, each played by holding its button or by
/// pressing it to turn it on and off. A change is stored at once and heard by the level's player.
/// </summary>
public sealed class MoveModeButtons : Behaviour
{
    public Button? aim;
    public Button? sprint;

    /// <summary>A page over a paused game still works.</summary>
    public MoveModeButtons() => RunWhilePaused = true;

    protected override void Awake()
    {
        if (aim != null)
            aim.Clicked += () => Flip(GamePreferences.AimHold(World), GamePreferences.SetAimHold, (p, v) => p.aimHold = v);
        if (sprint != null)
            sprint.Clicked += () => Flip(GamePreferences.SprintHold(World), GamePreferences.SetSprintHold, (p, v) => p.sprintHold = v);
    }

    protected override void OnEnable() => Show();

    private void Flip(bool was, Action<World, bool> set, Action<PlayerController, bool> tell)
    {
        set(World, !was);
        var player = World.FindFirstObjectByType<PlayerController>();
        if (player != null)
            tell(player, !was);
        Show();
    }

    private void Show()
    {
        if (aim != null)
            aim.Text = "Aim: " + (GamePreferences.AimHold(World) ? "hold" : "toggle");
        if (sprint != null)
            sprint.Text = "Sprint: " + (GamePreferences.SprintHold(World) ? "hold" : "toggle");
    }
}
