namespace Ridgeline.Engine.Storage;

/// <summary>The type a stored value was written with; the numbers are what the file holds.</summary>
internal enum StoreValueKind
{
    Int = 1,
    Float = 2,
}

/// <summary>
/// One stored value. A float is kept as its raw bits so that every value, NaN payloads and
/// negative zero included, comes back from the file exactly as it was written, and so that
/// "unchanged" means bit-for-bit unchanged.
/// </summary>
internal readonly record struct StoreValue(StoreValueKind Kind, int Bits)
{
    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value);

    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, BitConverter.SingleToInt32Bits(value));

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);

    public override string ToString() => Kind == StoreValueKind.Int
        ? $"int {Bits}"
        : $"float {AsFloat:R} (0x{Bits:X8})";
}
