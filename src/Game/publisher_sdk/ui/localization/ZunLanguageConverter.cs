namespace Game.PublisherSdk.UI.Localization;

/// <summary>
/// Maps any language string (a device locale, a system language, a store client's language name, a console language
/// number, a BCP 47 tag) to the supported SDK language that fits it best: a supported script or country variant
/// first, then a variant that the input's region maps to, then the plain language, and finally English. The state is
/// built on the first resolution; a resolution never fails with the built-in tables.
/// </summary>
public static class ZunLanguageConverter
{
    public const string ZUN_DEFAULT_LANGUAGE = "en";

    private sealed class State
    {
        /// <summary>Supported tags by language code, in table order.</summary>
        public Dictionary<string, List<FZunBcp47DataEx>>? ZunSupportedLanguageMap;

        /// <summary>Tags by normalised region key (country alpha-2 or M49 area).</summary>
        public Dictionary<string, List<FZunBcp47DataEx>>? ZunLanguageMappingMap;

        public FZunBcp47DataEx? ZunDefaultLanguage;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    private static Dictionary<string, List<FZunBcp47DataEx>>? ZunSupportedLanguageMap { get => S.ZunSupportedLanguageMap; set => S.ZunSupportedLanguageMap = value; }

    private static Dictionary<string, List<FZunBcp47DataEx>>? ZunLanguageMappingMap { get => S.ZunLanguageMappingMap; set => S.ZunLanguageMappingMap = value; }

    private static FZunBcp47DataEx? ZunDefaultLanguage { get => S.ZunDefaultLanguage; set => S.ZunDefaultLanguage = value; }

    public static string? ZunGetLanguage(string? languageString) =>
        ZunGetLanguageFromZUNBcp47Data(FZunBcp47Converter<FZunBcp47DataEx>.ParseFromLanguageString(languageString));

    public static string? ZunGetLanguage(string? languageCode, string? regionCode) =>
        ZunGetLanguageFromZUNBcp47Data(
            FZunBcp47Converter<FZunBcp47DataEx>.ParseFromLanguageAndRegionCode(languageCode, regionCode));

    public static string? ZunGetLanguage(int sceLanguageCode) =>
        ZunGetLanguageFromZUNBcp47Data(FZunBcp47Converter<FZunBcp47DataEx>.ParseFromSceLanguageCode(sceLanguageCode));

    public static string? ZunGetLanguageFromBcp47String(string? zunBcp47String) =>
        ZunGetLanguageFromZUNBcp47Data(FZunBcp47Converter<FZunBcp47DataEx>.ParseFromBcp47String(zunBcp47String));

    /// <summary>The parsed tag's text without any matching; null when the number does not parse.</summary>
    public static string? ZunGetBcp47String(int sceLanguageCode) =>
        FZunBcp47Converter<FZunBcp47DataEx>.ParseFromSceLanguageCode(sceLanguageCode)?.ToString();

    /// <summary>The leniently parsed tag's text without any matching; null when the string does not parse.</summary>
    public static string? ZunGetBcp47String(string? languageString) =>
        FZunBcp47Converter<FZunBcp47DataEx>.ParseFromLanguageString(languageString)?.ToString();

    /// <summary>The supported tag for a parsed tag (null allowed); null only when the converter cannot initialise.</summary>
    public static string? ZunGetLanguageFromZUNBcp47Data(FZunBcp47DataEx? zunBcp47Data)
    {
        if (!InitZunLanguageConverter())
            return null;
        var fallback = ZunDefaultLanguage!.ToString();
        if (zunBcp47Data?.GetLanguageCode() is not { } language)
            return fallback;
        if (ZunSupportedLanguageMap is null || !ZunSupportedLanguageMap.TryGetValue(language, out var list))
            return fallback;

        var one = zunBcp47Data.FindMatchOneLanguage(list);
        if (one is not null && list.Count == 1)
            return one.ToString();
        if (BestVariant(zunBcp47Data, list) is { } variant)
            return variant.ToString();
        if (zunBcp47Data.FindRegionMappingLanguage(ZunLanguageMappingMap) is { } mapped
            && BestVariant(mapped, list) is { } mappedVariant)
            return mappedVariant.ToString();
        return one is not null ? one.ToString() : fallback;
    }

    public static bool IsZunLanguageConverterInitialized() => ZunDefaultLanguage is { } tag && tag.IsValid();

    public static bool InitZunLanguageConverter()
    {
        if (IsZunLanguageConverterInitialized())
            return true;
        if (!ZunUpdateSupportedLanguage(ZunLanguageData.ZunSupportedLanguageData))
            return false;
        var mapping = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var row in ZunLanguageData.ZunLanguageMapping)
            mapping[row.Region] = row.Languages;
        if (!ZunUpdateLanguageMapping(mapping))
            return false;
        return ZunUpdateDefaultLanguage(ZUN_DEFAULT_LANGUAGE);
    }

    /// <summary>Replaces the supported tags; one tag that does not parse strictly fails the whole update.</summary>
    public static bool ZunUpdateSupportedLanguage(IReadOnlyList<string>? supportedLanguageList)
    {
        if (supportedLanguageList is null)
            return false;
        var map = new Dictionary<string, List<FZunBcp47DataEx>>(StringComparer.Ordinal);
        foreach (var text in supportedLanguageList)
        {
            if (FZunBcp47Converter<FZunBcp47DataEx>.ParseFromBcp47String(text) is not { } tag)
                return false;
            var code = tag.GetLanguageCode()!;
            if (!map.TryGetValue(code, out var tags))
                map[code] = tags = new List<FZunBcp47DataEx>();
            tags.Add(tag);
        }
        ZunSupportedLanguageMap = map;
        return true;
    }

    /// <summary>
    /// Replaces the region mapping; a region that is not a country or area code, two regions that name the same
    /// code, or a tag that does not parse strictly fail the whole update and keep the previous mapping.
    /// </summary>
    public static bool ZunUpdateLanguageMapping(IReadOnlyDictionary<string, IReadOnlyList<string>>? languageMappingMap)
    {
        if (languageMappingMap is null)
            return false;
        var map = new Dictionary<string, List<FZunBcp47DataEx>>(StringComparer.Ordinal);
        foreach (var (region, texts) in languageMappingMap)
        {
            if (FZunBcp47DataEx.GetValidRegionCode(region) is not { Length: > 0 } key || map.ContainsKey(key))
                return false;
            var tags = new List<FZunBcp47DataEx>();
            foreach (var text in texts)
            {
                if (FZunBcp47Converter<FZunBcp47DataEx>.ParseFromBcp47String(text) is not { } tag)
                    return false;
                tags.Add(tag);
            }
            map[key] = tags;
        }
        ZunLanguageMappingMap = map;
        return true;
    }

    /// <summary>Makes a supported tag the default; anything else keeps the previous default.</summary>
    public static bool ZunUpdateDefaultLanguage(string? defaultLanguage)
    {
        if (FZunBcp47Converter<FZunBcp47DataEx>.ParseFromBcp47String(defaultLanguage) is not { } tag
            || !ZunIsSupportedLanguage(tag))
            return false;
        ZunDefaultLanguage = tag;
        return true;
    }

    public static bool ZunIsSupportedLanguage(FZunBcp47DataEx? zunBcp47Data)
    {
        if (ZunSupportedLanguageMap is null)
            InitZunLanguageConverter();
        if (zunBcp47Data is null || !zunBcp47Data.IsValid() || ZunSupportedLanguageMap is null
            || !ZunSupportedLanguageMap.TryGetValue(zunBcp47Data.GetLanguageCode()!, out var tags))
            return false;
        foreach (var tag in tags)
            if (zunBcp47Data.IsEqual(tag))
                return true;
        return false;
    }

    /// <summary>Script and region before script before region.</summary>
    private static FZunBcp47DataEx? BestVariant(FZunBcp47DataEx tag, List<FZunBcp47DataEx> list) =>
        tag.FindMatchThreeLanguage(list) ?? tag.FindMatchTwoByScriptCodeLanguage(list)
        ?? tag.FindMatchTwoByRegionCodeLanguage(list);
}
