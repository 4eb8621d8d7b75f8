namespace Ridgeline.Ads;

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    /// <inheritdoc />
    public override string ToString() => $"{Width}x{Height}";
}
