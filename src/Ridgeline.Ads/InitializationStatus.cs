namespace Ridgeline.Ads;

/// <summary>The state of the SDK's ad sources once initialisation completes.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(IReadOnlyDictionary<string, bool> adapters) => Adapters = adapters;

    /// <summary>Each ad source by name, true when it is ready to serve.</summary>
    public IReadOnlyDictionary<string, bool> Adapters { get; }

    /// <inheritdoc />
    public override string ToString() => string.Join(", ", Adapters.Select(a => $"{a.Key}: {(a.Value ? "ready" : "not ready")}"));
}
