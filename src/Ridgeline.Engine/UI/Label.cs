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

    // Text written through SetText: its characters, kept here until someone asks for a string. The
    // buffer outlives a pooled copy's life, so a label brought back writes into what it had.
    [KeptAcrossLives]
    private char[]? _chars;
    private int _charCount;
    private bool _charsCurrent;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get
        {
            if (_charsCurrent)
            {
                _text = new string(_chars!, 0, _charCount);
                _charsCurrent = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (string.Equals(Text, value, StringComparison.Ordinal))
                return;
            _text = value;
            Version++;
        }
    }

    /// <summary>The text shown, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => _charsCurrent ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows the characters of <paramref name="text"/>, kept in the label's own buffer: a text that
    /// changes all the time (a count of rounds) then makes no string, until <see cref="Text"/> is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan))
            return;
        if (IsAttached && SceneObject.IsTemplate)
        {
            // Copies take a template's text from its string.
            Text = new string(text);
            return;
        }
        if (_chars == null || _chars.Length < text.Length)
            _chars = new char[Math.Max(text.Length, 16)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _charsCurrent = true;
        Version++;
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
