using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Binds the display page to the stored display settings: each row shows what is stored when the
/// page opens, and a change is stored, made durable and asked of the window at once.
/// </summary>
public sealed class DisplayPage : Behaviour
{
    /// <summary>The page's widgets.</summary>
    public DisplayWidgets? widgets;

    private Resolution[] _choices = [];

    /// <summary>A page over a paused game still works.</summary>
    public DisplayPage() => RunWhilePaused = true;

    /// <inheritdoc />
    protected override void Start()
    {
        if (widgets == null)
            return;
        widgets.WindowMode.Clicked += () =>
        {
            var next = (WindowMode)(((int)DisplayPreferences.Mode(World) + 1) % 3);
            DisplayPreferences.SetMode(World, next);
            Show();
        };
        widgets.VSync.Clicked += () =>
        {
            DisplayPreferences.SetVSync(World, !DisplayPreferences.VSync(World));
            Show();
        };
        widgets.FrameCap.Clicked += () =>
        {
            var caps = Display.FrameCaps;
            var next = caps[(Array.IndexOf(caps, DisplayPreferences.FrameCap(World)) + 1) % caps.Length];
            DisplayPreferences.SetFrameCap(World, next);
            Show();
        };
        widgets.Resolution.ValueChanged += i =>
        {
            if (i >= 0 && i < _choices.Length && _choices[i].Width > 0)
                DisplayPreferences.SetResolution(World, _choices[i]);
        };
    }

    /// <inheritdoc />
    protected override void OnEnable() => Show();

    /// <inheritdoc />
    protected override void Update()
    {
        // The window answers a request between frames; a refusal shows as soon as it comes.
        if (widgets != null && widgets.Refusal.Text != (World.Display.Refusal ?? ""))
            Show();
    }

    private void Show()
    {
        if (widgets == null)
            return;
        var display = World.Display;
        var mode = DisplayPreferences.Mode(World);
        widgets.WindowMode.Text = DisplayPreferences.ModeText(mode);
        widgets.VSync.Text = DisplayPreferences.VSync(World) ? "On" : "Off";
        widgets.FrameCap.Text = DisplayPreferences.FrameCapText(DisplayPreferences.FrameCap(World));
        widgets.Refusal.Text = display.Refusal ?? "";

        // A borderless window is the monitor's size; there is nothing to choose.
        _choices = mode == WindowMode.Borderless ? [] : [.. display.Resolutions];
        var chosen = DisplayPreferences.ChosenResolution(World);
        var list = widgets.Resolution;
        list.Options.Clear();
        foreach (var r in _choices)
            list.Options.Add(r.ToString());
        if (_choices.Length == 0)
            list.Options.Add(mode == WindowMode.Borderless ? "The monitor's own" : "The window's own");
        list.Interactable = _choices.Length > 0;
        var index = chosen is { } c ? Array.IndexOf(_choices, c) : -1;
        list.SetValueWithoutNotify(index >= 0 ? index : 0);
        if (index < 0 && _choices.Length > 0)
        {
            // Nothing chosen yet: the list shows the size the window has, when it is one of them.
            list.Options.Insert(0, "The window's own");
            _choices = [default, .. _choices];
            list.SetValueWithoutNotify(0);
        }
        list.RefreshShownValue();
    }
}
