using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>Shows a slider's value as a whole number beside it, rebuilt only when the number changes.</summary>
public sealed class SliderValueText : Behaviour
{
    /// <summary>It follows its slider on a page over a paused game too.</summary>
    public SliderValueText() => RunWhilePaused = true;

    /// <summary>The slider shown.</summary>
    public Slider? slider;

    /// <summary>Where its value is written.</summary>
    public Label? label;

    private int _shown = int.MinValue;

    /// <inheritdoc />
    protected override void Update()
    {
        if (slider == null || label == null)
            return;
        var value = (int)MathF.Round(slider.Value);
        if (value == _shown)
            return;
        _shown = value;
        label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
