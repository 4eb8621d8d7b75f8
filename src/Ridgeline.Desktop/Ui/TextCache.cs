using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Ridgeline.Desktop.Ui;

/// <summary>A string as the null-terminated UTF-8 bytes raylib draws, rebuilt only when its source changes.</summary>
internal sealed unsafe class TextCache
{
    private byte[] _bytes = new byte[32];
    private int _version = int.MinValue;
    private string? _source;

    /// <summary>The bytes, null-terminated.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>Width measured for the current text at <see cref="MeasuredSize"/>, or negative when stale.</summary>
    public float MeasuredWidth = -1f;

    /// <summary>Font size the width was measured at.</summary>
    public float MeasuredSize;

    /// <summary>Refreshes from characters whose changes are counted by a version.</summary>
    public void Update(ReadOnlySpan<char> text, int version)
    {
        if (version == _version && _source == null)
            return;
        _version = version;
        _source = null;
        Write(text);
    }

    /// <summary>Refreshes from a text that has no version: a different string instance counts as a change.</summary>
    public void Update(string text)
    {
        if (ReferenceEquals(text, _source))
            return;
        Set(text);
    }

    /// <summary>The text's width in a font at a size, measured once per text and size.</summary>
    public float Width(Font font, float size)
    {
        if (MeasuredWidth >= 0f && MeasuredSize == size)
            return MeasuredWidth;
        fixed (byte* p = _bytes)
            MeasuredWidth = Raylib.MeasureTextEx(font, (sbyte*)p, size, size / 16f).X;
        MeasuredSize = size;
        return MeasuredWidth;
    }

    /// <summary>Draws the text with its top left at <paramref name="at"/>.</summary>
    public void Draw(Font font, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = _bytes)
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, size / 16f, color);
    }

    private void Set(string text)
    {
        _source = text;
        Write(text);
    }

    private void Write(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < needed)
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[n] = 0;
        MeasuredWidth = -1f;
    }
}
