using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A line of text on screen, drawn from the top left of its rectangle (or aligned on it). Its
/// object's active flag shows or hides it; it lets the pointer through.
/// </summary>
public sealed class Label : UiElement
{
    [SerializeField] private string _text = "";

    /// <summary>Makes a label.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Bumped whenever the text changes, so a renderer rebuilds cached glyphs only then.</summary>
    [field: KeptAcrossLives]
    public int Version { get; private set; }

    /// <summary>Font size in reference pixels (of a 1280×720 screen).</summary>
    [field: SerializeField] public float FontSize { get; set; } = 32f;

    /// <summary>Text colour.</summary>
    [field: SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>Where the text sits against the rectangle's left edge: 0 starts there, 0.5 centres on it, 1 ends there.</summary>
    [field: SerializeField] public float Alignment { get; set; }

    /// <summary>A soft dark shadow under the text, for reading it over the world.</summary>
    [field: SerializeField] public bool Shadow { get; set; } = true;
}
