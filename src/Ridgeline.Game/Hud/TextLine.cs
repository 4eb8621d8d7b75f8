using System.Globalization;

namespace Ridgeline.Game.Hud;

/// <summary>A line of HUD text built in a caller's buffer, so a changing figure makes no string.</summary>
public ref struct TextLine(Span<char> buffer)
{
    private readonly Span<char> _buffer = buffer;
    private int _length;

    /// <summary>The text so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer[.._length];

    /// <summary>Adds text, as much as fits.</summary>
    public void Append(ReadOnlySpan<char> text)
    {
        var n = Math.Min(text.Length, _buffer.Length - _length);
        text[..n].CopyTo(_buffer[_length..]);
        _length += n;
    }

    /// <summary>Adds a whole number in decimal digits.</summary>
    public void Append(int value)
    {
        if (value.TryFormat(_buffer[_length..], out var written, default, CultureInfo.InvariantCulture))
            _length += written;
    }
}
