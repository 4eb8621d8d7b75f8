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
