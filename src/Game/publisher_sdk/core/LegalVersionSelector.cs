using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Chooses the one document of a policy version to show: a single document when it is active; of several active ones
/// the first for the player's locale ("ko-KR"), else for the language ("ko"), else whose locale has the player's
/// language, else the default selection; else none. Status "active" matches in any letter case.
/// </summary>
public static class LegalVersionSelector
{
    /// <param name="byConverter">
    /// True (the consent screen): a locale matches the language when its SDK language tag cut at "-" equals it; false
    /// (the legal pages): when its part before "-" does.
    /// </param>
    public static LocalizedPolicyVersionObject? Choose(LocalizedPolicyVersionObject[]? versions, LoginSession? session, bool byConverter)
    {
        if (versions is null || versions.Length == 0) return null;
        if (versions.Length == 1) return IsActive(versions[0]) ? versions[0] : null;
        var language = session?.LanguageCode ?? string.Empty;
        var locale = session?.PlayerLocale ?? string.Empty;
        LocalizedPolicyVersionObject? byLocale = null, byLanguage = null, bySubtag = null, byDefault = null;
        foreach (var v in versions)
        {
            if (!IsActive(v)) continue;
            if (byLocale is null && v.localeCode == locale) byLocale = v;
            if (byLanguage is null && v.localeCode == language) byLanguage = v;
            if (bySubtag is null && SameLanguage(v.localeCode, language, session, byConverter)) bySubtag = v;
            if (byDefault is null && v.isDefaultSelection) byDefault = v;
        }
        return byLocale ?? byLanguage ?? bySubtag ?? byDefault;
    }

    private static bool IsActive(LocalizedPolicyVersionObject v) => string.Equals(v.status, "active", StringComparison.OrdinalIgnoreCase);

    private static bool SameLanguage(string? localeCode, string language, LoginSession? session, bool byConverter)
    {
        if (string.IsNullOrEmpty(localeCode)) return false;
        if (!byConverter) return session?.CompareWithPlayerLanguage(localeCode) ?? false;
        var tag = ZunLanguageConverter.ZunGetLanguage(localeCode);
        if (string.IsNullOrEmpty(tag)) return false;
        int dash = tag.IndexOfAny(['-', '_']);
        return (dash < 0 ? tag : tag[..dash]) == language;
    }
}
