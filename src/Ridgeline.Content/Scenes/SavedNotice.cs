using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Run;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Shows "Game saved" for a few seconds when the menu opens straight after a save, then fades it. The
/// save is made under its ad, which may still cover the menu: the seconds only run once it is closed.
/// </summary>
public sealed class SavedNotice : Behaviour
{
    /// <summary>The notice.</summary>
    public Label? label;

    /// <summary>Seconds the notice stays, fading over the last second.</summary>
    public float Seconds = 3.5f;

    private float _left;

    /// <inheritdoc />
    protected override void Start()
    {
        var record = RunRecord.Find(World);
        if (record == null || !record.SavedNoticePending || label == null)
            return;
        record.SavedNoticePending = false;
        _left = Seconds;
        label.Enabled = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (label == null || _left <= 0f)
            return;
        var ads = World.GetSystem<AdsSystem>();
        if (ads != null && ads.Sdk.Screen.IsShowingFullScreen)
            return;
        _left -= Time.DeltaTime;
        var c = label.Color;
        label.Color = new Color(c.R, c.G, c.B, Math.Clamp(_left, 0f, 1f));
        if (_left <= 0f)
            label.Enabled = false;
    }
}
