namespace Game.PublisherSdk.UI.Localization;

/// <summary>
/// One ISO 3166-1 country with its numeric code and its place in the UN M49 geographic grouping (region, sub-region
/// and intermediate region as three-digit texts; the empty text where it has none).
/// </summary>
/// <remarks>Two rows are equal when their alpha-2 codes are equal (ordinal).</remarks>
public readonly struct FZunIso3166 : IEquatable<FZunIso3166>
{
    public FZunIso3166(string alpha2, string alpha3, string countryCode, string regionCode, string subRegionCode,
        string intermediateRegionCode)
    {
        Alpha2 = alpha2;
        Alpha3 = alpha3;
        CountryCode = countryCode;
        RegionCode = regionCode;
        SubRegionCode = subRegionCode;
        IntermediateRegionCode = intermediateRegionCode;
    }

    /// <summary>The two-letter code, upper case ("US").</summary>
    public string Alpha2 { get; }

    /// <summary>The three-letter code, upper case ("USA").</summary>
    public string Alpha3 { get; }

    /// <summary>The numeric code as three digits with leading zeros ("840").</summary>
    public string CountryCode { get; }

    public string RegionCode { get; }

    public string SubRegionCode { get; }

    public string IntermediateRegionCode { get; }

    public bool Equals(FZunIso3166 other) => string.Equals(Alpha2, other.Alpha2, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FZunIso3166 other && Equals(other);

    public override int GetHashCode() => Alpha2 is null ? 0 : StringComparer.Ordinal.GetHashCode(Alpha2);

    public static bool operator ==(FZunIso3166 left, FZunIso3166 right) => left.Equals(right);

    public static bool operator !=(FZunIso3166 left, FZunIso3166 right) => !left.Equals(right);

    public override string ToString() => Alpha2;
}
