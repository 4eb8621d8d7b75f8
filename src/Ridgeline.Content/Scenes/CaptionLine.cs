using System.Numerics;
using Ridgeline.Content.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The line near the bottom of the screen that shows the newest threat caption for a second.</summary>
public sealed class CaptionLine : Behaviour
{
    /// <summary>The label.</summary>
    public Label? label;

    /// <summary>Shown through a pause, so a sound heard as the game paused is still read.</summary>
    public CaptionLine() => RunWhilePaused = true;

    /// <summary>Adds the line under the HUD.</summary>
    public static CaptionLine Create(World world, Transform hud)
    {
        var text = Widgets.Label(hud, "ThreatCaption", "", new Vector2(0f, -150f), 26f, new Color(1f, 0.95f, 0.8f, 1f), alignment: 0.5f, sortOrder: 20);
        text.AnchorMin = text.AnchorMax = new Vector2(0.5f, 1f);
        var line = text.SceneObject.AddComponent<CaptionLine>();
        line.label = text;
        return line;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (label == null)
            return;
        var captions = ThreatCaptions.Of(World);
        var showing = captions.Text != null && Time.RealtimeSinceStartup - captions.HeardAt < ThreatCaptions.Seconds;
        var text = showing ? captions.Text! : "";
        if (!ReferenceEquals(label.Text, text))
            label.Text = text;
    }
}
