namespace Ridgeline.Engine.Core;

/// <summary>
/// Marks a non-public field as designer data: it is copied by <c>Instantiate</c> like a public field.
/// Private fields without it are run-time state and start from the constructor's values in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Groups the designer fields that follow under a heading.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute(string heading) : Attribute
{
    /// <summary>The heading shown to designers.</summary>
    public string Heading { get; } = heading;
}

/// <summary>A public field that designers do not see. It is still copied by <c>Instantiate</c>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspectorAttribute : Attribute;

/// <summary>
/// A field a pooled copy keeps when it starts a new life, instead of going back to its constructor's
/// value: a change counter, which whoever compares it with a value seen earlier must still see move
/// on, or a buffer or engine handle that the component itself sets up afresh before it is read.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptAcrossLivesAttribute : Attribute;

/// <summary>
/// The values a number (or each part of a vector) read from a data file may take: outside them the
/// load fails, naming the field like a value of the wrong type. It holds the files to what a playable
/// game needs; code that builds an asset itself may still give any value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The least value allowed (or the bound it must stay above, with <see cref="AboveMin"/>).</summary>
    public double Min { get; } = min;

    /// <summary>The greatest value allowed.</summary>
    public double Max { get; } = max;

    /// <summary>The value must be more than <see cref="Min"/>, not equal to it (a speed or health above 0).</summary>
    public bool AboveMin { get; init; }

    /// <summary>Whether the value lies in the range.</summary>
    public bool Contains(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>The range in words, for a problem's text: "from 1 to 1000" or "above 0, up to 100".</summary>
    public string Describe() => DataValues.DescribeRange(Min, Max, AboveMin);
}
