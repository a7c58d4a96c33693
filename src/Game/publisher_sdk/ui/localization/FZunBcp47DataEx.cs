namespace Game.PublisherSdk.UI.Localization;

/// <summary>
/// A parsed language tag with the rules that match it against the SDK's supported tags. "Same language" means both
/// tags have no language, or both have one with the same code; every text comparison is ordinal.
/// </summary>
public class FZunBcp47DataEx : FZunBcp47Data
{
    /// <summary>Same language, script, country and area.</summary>
    public bool IsEqual(FZunBcp47DataEx? other) =>
        other is not null && SameLanguage(other) && SameText(GetScriptCode(), other.GetScriptCode())
        && SameText(GetCountryCode(), other.GetCountryCode()) && SameText(GetAreaCode(), other.GetAreaCode());

    /// <summary>
    /// The normal form of a region: a three-digit M49 area from the table, or the alpha-2 code of the country a
    /// two-letter code names (any case); null otherwise.
    /// </summary>
    public static string? GetValidRegionCode(string? regionCode)
    {
        if (string.IsNullOrEmpty(regionCode))
            return null;
        return regionCode.Length switch
        {
            3 => FindFromM49(new FToken(regionCode, EStringType.EST_Number)),
            2 => FindFromIso3166(new FToken(regionCode, EStringType.EST_Alphabet))?.Alpha2,
            _ => null,
        };
    }

    /// <summary>The supported tag is the bare language of this one.</summary>
    public bool CheckMatchOne(FZunBcp47DataEx? supported) =>
        supported is not null && IsValid() && supported.IsValid() && supported.GetScriptCode() is null
        && supported.GetCountryCode() is null && supported.GetAreaCode() is null && SameLanguage(supported);

    /// <summary>
    /// The supported tag has no script and names this tag's country, or an area that is this tag's area or contains
    /// this tag's country.
    /// </summary>
    public bool CheckMatchTwoByRegionCode(FZunBcp47DataEx? supported)
    {
        if (supported is null || !IsValid() || !supported.IsValid() || supported.GetScriptCode() is not null
            || !SameLanguage(supported))
            return false;
        if (GetIso3166() is { } country && supported.GetIso3166() is { } supportedCountry)
            return string.Equals(country.Alpha2, supportedCountry.Alpha2, StringComparison.Ordinal);
        if (supported.GetAreaCode() is not { } supportedArea)
            return false;
        if (GetAreaCode() is { } area)
            return string.Equals(area, supportedArea, StringComparison.Ordinal);
        if (GetIso3166() is not { } own)
            return false;
        return supportedArea == own.IntermediateRegionCode || supportedArea == own.SubRegionCode
            || supportedArea == own.RegionCode;
    }

    /// <summary>The supported tag is this tag's language with this tag's script, and no region.</summary>
    public bool CheckMatchTwoByScriptCode(FZunBcp47DataEx? supported) =>
        supported is not null && IsValid() && supported.IsValid() && supported.GetScriptCode() is { } script
        && supported.GetCountryCode() is null && supported.GetAreaCode() is null && SameLanguage(supported)
        && string.Equals(GetScriptCode(), script, StringComparison.Ordinal);

    /// <summary>The supported tag has this tag's language, script and country (or area).</summary>
    public bool CheckMatchThree(FZunBcp47DataEx? supported)
    {
        if (supported is null || !IsValid() || !supported.IsValid() || !SameLanguage(supported)
            || supported.GetScriptCode() is not { } script || !string.Equals(GetScriptCode(), script, StringComparison.Ordinal))
            return false;
        if (GetCountryCode() is { } country && supported.GetCountryCode() is { } supportedCountry)
            return string.Equals(country, supportedCountry, StringComparison.Ordinal);
        return supported.GetAreaCode() is { } supportedArea
            && string.Equals(GetAreaCode(), supportedArea, StringComparison.Ordinal);
    }

    public FZunBcp47DataEx? FindMatchOneLanguage(IReadOnlyList<FZunBcp47DataEx>? list) => FindFirst(list, CheckMatchOne);

    public FZunBcp47DataEx? FindMatchTwoByRegionCodeLanguage(IReadOnlyList<FZunBcp47DataEx>? list) =>
        FindFirst(list, CheckMatchTwoByRegionCode);

    public FZunBcp47DataEx? FindMatchTwoByScriptCodeLanguage(IReadOnlyList<FZunBcp47DataEx>? list) =>
        FindFirst(list, CheckMatchTwoByScriptCode);

    public FZunBcp47DataEx? FindMatchThreeLanguage(IReadOnlyList<FZunBcp47DataEx>? list) =>
        FindFirst(list, CheckMatchThree);

    /// <summary>
    /// The tag that this tag's region maps to: with a country, by the country's code, then its intermediate region,
    /// sub-region and region; without one, by the area. Only tags of this tag's language count.
    /// </summary>
    public FZunBcp47DataEx? FindRegionMappingLanguage(IReadOnlyDictionary<string, List<FZunBcp47DataEx>>? languageMappingMap)
    {
        if (languageMappingMap is null)
            return null;
        if (GetIso3166() is { } country)
        {
            foreach (var key in new[] { country.Alpha2, country.IntermediateRegionCode, country.SubRegionCode, country.RegionCode })
            {
                if (string.IsNullOrEmpty(key) || !languageMappingMap.TryGetValue(key, out var tags))
                    continue;
                if (FirstOfLanguage(tags) is { } found)
                    return found;
            }
            return null;
        }
        if (GetAreaCode() is { } area && languageMappingMap.TryGetValue(area, out var areaTags))
            return FirstOfLanguage(areaTags);
        return null;
    }

    private FZunBcp47DataEx? FirstOfLanguage(List<FZunBcp47DataEx> tags)
    {
        foreach (var tag in tags)
            if (SameLanguage(tag))
                return tag;
        return null;
    }

    private static FZunBcp47DataEx? FindFirst(IReadOnlyList<FZunBcp47DataEx>? list, Func<FZunBcp47DataEx, bool> check)
    {
        if (list is null)
            return null;
        foreach (var entry in list)
            if (check(entry))
                return entry;
        return null;
    }

    private bool SameLanguage(FZunBcp47Data other) => SameText(GetLanguageCode(), other.GetLanguageCode());

    private static bool SameText(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);
}
