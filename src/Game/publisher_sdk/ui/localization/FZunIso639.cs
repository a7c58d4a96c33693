namespace Game.PublisherSdk.UI.Localization;

/// <summary>One ISO 639-1 language: its two-letter code with the ISO 639-2 terminology and bibliographic codes.</summary>
/// <remarks>Two rows are equal when their two-letter codes are equal (ordinal).</remarks>
public readonly struct FZunIso639 : IEquatable<FZunIso639>
{
    public FZunIso639(string alpha2, string alpha3, string alpha3B)
    {
        Alpha2 = alpha2;
        Alpha3 = alpha3;
        Alpha3B = alpha3B;
    }

    /// <summary>The ISO 639-1 code, lower case ("en").</summary>
    public string Alpha2 { get; }

    /// <summary>The ISO 639-2/T code ("eng").</summary>
    public string Alpha3 { get; }

    /// <summary>The ISO 639-2/B code where it differs from the terminology code ("ger"), else the empty text.</summary>
    public string Alpha3B { get; }

    public bool Equals(FZunIso639 other) => string.Equals(Alpha2, other.Alpha2, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FZunIso639 other && Equals(other);

    public override int GetHashCode() => Alpha2 is null ? 0 : StringComparer.Ordinal.GetHashCode(Alpha2);

    public static bool operator ==(FZunIso639 left, FZunIso639 right) => left.Equals(right);

    public static bool operator !=(FZunIso639 left, FZunIso639 right) => !left.Equals(right);

    public override string ToString() => Alpha2;
}
