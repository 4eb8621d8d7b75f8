using System.Text;

namespace Ridgeline.Desktop.Ui;

/// <summary>A string as the null-terminated UTF-8 bytes raylib draws, rebuilt only when its source changes.</summary>
internal sealed class TextCache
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

    /// <summary>Refreshes from a text whose changes are counted by a version.</summary>
    public void Update(string text, int version)
    {
        if (version == _version && ReferenceEquals(text, _source))
            return;
        _version = version;
        Set(text);
    }

    /// <summary>Refreshes from a text that has no version: a different string instance counts as a change.</summary>
    public void Update(string text)
    {
        if (ReferenceEquals(text, _source))
            return;
        Set(text);
    }

    private void Set(string text)
    {
        _source = text;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < needed)
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, 0, text.Length, _bytes, 0);
        _bytes[n] = 0;
        MeasuredWidth = -1f;
    }
}
