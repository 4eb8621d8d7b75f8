namespace Ridgeline.Ads;

/// <summary>What an impression earned: an amount in micros of the currency, and the currency's code.</summary>
public sealed class AdValue
{
    /// <summary>Makes a value.</summary>
    public AdValue(long value, string currencyCode)
    {
        Value = value;
        CurrencyCode = currencyCode ?? "";
    }

    /// <summary>The amount in micros (millionths) of the currency.</summary>
    public long Value { get; }

    /// <summary>The ISO 4217 code of the currency, such as "USD".</summary>
    public string CurrencyCode { get; }

    /// <inheritdoc />
    public override string ToString() => $"{Value} {CurrencyCode}";
}
