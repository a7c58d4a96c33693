using System.Globalization;

namespace Game.PublisherSdk.UI.Localization;

/// <summary>
/// A language tag of at most four parts, each checked against a built-in table: an ISO 639 language, an ISO 15924
/// script, an ISO 3166-1 country and a UN M49 area. It parses BCP 47 tags strictly (language, optional script,
/// optional region) and other language strings leniently (locale strings such as "en_US", store client language
/// names, console language numbers), and prints back as BCP 47 text in the tables' case ("zh-Hans-CN", "es-419").
/// A parse either fills the tag and returns true or returns false and leaves it as it was; nothing throws.
/// </summary>
public class FZunBcp47Data : IZunBcp47Data
{
    /// <summary>The class of a run of characters in a language string.</summary>
    public enum EStringType
    {
        EST_NotDefined = 0,
        EST_Number = 1,
        EST_Alphabet = 2,
        EST_Other = 3,
    }

    /// <summary>One run of digits or letters of a language string; every table lookup takes one.</summary>
    public readonly record struct FToken(string Str, EStringType Type);

    /// <summary>The language; a tag is valid exactly when it has one.</summary>
    public FZunIso639? Iso639 { get; private set; }

    /// <summary>The script as the table writes it ("Hans"); null when there is none.</summary>
    public string? Iso15924 { get; private set; }

    public FZunIso3166? Iso3166 { get; private set; }

    /// <summary>The area as the table writes it ("419"); null when there is none.</summary>
    public string? M49 { get; private set; }

    public override string? ToString()
    {
        if (Iso639 is not { } language)
            return null;
        var text = language.Alpha2;
        if (!string.IsNullOrEmpty(Iso15924))
            text += "-" + Iso15924;
        if (Iso3166 is { } country)
            text += "-" + country.Alpha2;
        else if (!string.IsNullOrEmpty(M49))
            text += "-" + M49;
        return text;
    }

    /// <summary>The tag of a console system-language number (0 to 30); other numbers fail.</summary>
    public virtual bool ParseFromSceLanguageCode(int sceLanguageCode)
    {
        var table = ZunLanguageData.ZunSceLangParamMapping;
        if (sceLanguageCode < 0 || sceLanguageCode >= table.Count)
            return false;
        return ParseFromBcp47String(table[sceLanguageCode]);
    }

    /// <summary>
    /// Lenient parse of any language string: the string is cut into runs of letters and runs of digits; the first run
    /// that is a store client's language name decides alone, otherwise each run may be a language, script, country or
    /// area, and the first of each kind is taken (a run that is both the first language and the first country is
    /// read as one of the two).
    /// </summary>
    public virtual bool ParseFromLanguageString(string? languageString)
    {
        var tokens = GetTokenArray(languageString);
        if (tokens is null)
            return false;

        var languages = new List<(int Token, FZunIso639 Value)>();
        var countries = new List<(int Token, FZunIso3166 Value)>();
        string? script = null;
        string? area = null;
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (FindSteamLanguageAndConvertToBcp47(token) is { } steamTag && ParseFromBcp47String(steamTag))
                return true;
            if (FindFromIso639(token) is { } language)
                languages.Add((i, language));
            script ??= FindFromIso15924(token);
            if (FindFromIso3166(token) is { } country)
                countries.Add((i, country));
            area ??= FindFromM49(token);
        }

        if (languages.Count == 0)
            return false;
        if (countries.Count > 0 && countries[0].Token == languages[0].Token)
        {
            if (countries.Count == 1 && languages.Count > 1)
                languages.RemoveAt(0);
            else
                countries.RemoveAt(0);
        }

        Iso639 = languages[0].Value;
        if (script is not null)
            Iso15924 = script;
        if (countries.Count > 0)
            Iso3166 = countries[0].Value;
        if (area is not null)
            M49 = area;
        return true;
    }

    /// <summary>The lenient parse of the language code, "-" and the region code (a missing part counts as empty).</summary>
    public virtual bool ParseFromLanguageAndRegionCode(string? languageCode, string? regionCode) =>
        ParseFromLanguageString((languageCode ?? "") + "-" + (regionCode ?? ""));

    /// <summary>
    /// Strict parse of a BCP 47 tag: a language, then a country (2 letters), script (4) or area (3 digits), and after a
    /// script a country or area; every part must be in its table.
    /// </summary>
    public virtual bool ParseFromBcp47String(string? bcp47String)
    {
        var subtags = Bcp47StringToBcp47SubtagArray(bcp47String);
        if (subtags is null || subtags.Length is < 1 or > 3)
            return false;

        string? scriptTag = null, countryTag = null, areaTag = null;
        if (subtags.Length >= 2)
        {
            switch (subtags[1].Length)
            {
                case 2: countryTag = subtags[1]; break;
                case 4: scriptTag = subtags[1]; break;
                case 3: areaTag = subtags[1]; break;
                default: return false;
            }
        }
        if (subtags.Length == 3)
        {
            if (scriptTag is null)
                return false;
            switch (subtags[2].Length)
            {
                case 2: countryTag = subtags[2]; break;
                case 3: areaTag = subtags[2]; break;
                default: return false;
            }
        }

        if (subtags[0].Length == 0 || FindFromIso639(new FToken(subtags[0], EStringType.EST_Alphabet)) is not { } language)
            return false;
        string? script = null, area = null;
        FZunIso3166? country = null;
        if (scriptTag is not null && (script = FindFromIso15924(new FToken(scriptTag, EStringType.EST_Alphabet))) is null)
            return false;
        if (countryTag is not null && (country = FindFromIso3166(new FToken(countryTag, EStringType.EST_Alphabet))) is null)
            return false;
        if (areaTag is not null && (area = FindFromM49(new FToken(areaTag, EStringType.EST_Number))) is null)
            return false;

        Iso639 = language;
        Iso15924 = script;
        Iso3166 = country;
        M49 = area;
        return true;
    }

    public string? GetLanguageCode() => Iso639?.Alpha2;

    public string? GetScriptCode() => string.IsNullOrEmpty(Iso15924) ? null : Iso15924;

    public string? GetCountryCode() => Iso3166?.Alpha2;

    public string? GetAreaCode() => string.IsNullOrEmpty(M49) ? null : M49;

    public FZunIso639? GetIso639() => Iso639;

    public string? GetIso15924() => Iso15924;

    public FZunIso3166? GetIso3166() => Iso3166;

    public string? GetM49() => M49;

    public bool IsValid() => Iso639.HasValue;

    /// <summary>
    /// The language of a two- or three-character token: by ISO 639-1 code, or by ISO 639-2 terminology code and then
    /// bibliographic code; failing those, the current code of a withdrawn one ("iw" → "he").
    /// </summary>
    public static FZunIso639? FindFromIso639(FToken token)
    {
        var text = token.Str;
        if (text is null || text.Length is not (2 or 3))
            return null;
        foreach (var row in ZunLanguageData.ZUNIso639)
        {
            if (text.Length == 2 ? EqualsIgnoreCase(row.Alpha2, text)
                    : EqualsIgnoreCase(row.Alpha3, text) || EqualsIgnoreCase(row.Alpha3B, text))
                return row;
        }
        foreach (var row in ZunLanguageData.ZUNDeprecatedIso639)
        {
            if (!EqualsIgnoreCase(row.Deprecated, text))
                continue;
            foreach (var current in ZunLanguageData.ZUNIso639)
                if (EqualsIgnoreCase(current.Alpha2, row.Current))
                    return current;
            return null;
        }
        return null;
    }

    /// <summary>The script of a four-letter token, in the table's case.</summary>
    public static string? FindFromIso15924(FToken token)
    {
        if (token.Type != EStringType.EST_Alphabet || token.Str is not { Length: 4 } text)
            return null;
        foreach (var script in ZunLanguageData.ZUNIso15924)
            if (EqualsIgnoreCase(script, text))
                return script;
        return null;
    }

    /// <summary>The country of a two-letter token, a three-letter token (alpha-3) or a three-digit numeric code.</summary>
    public static FZunIso3166? FindFromIso3166(FToken token)
    {
        var text = token.Str;
        if (text is null)
            return null;
        if (text.Length == 2)
        {
            if (token.Type != EStringType.EST_Alphabet)
                return null;
            foreach (var row in ZunLanguageData.ZUNIso3166)
                if (EqualsIgnoreCase(row.Alpha2, text))
                    return row;
            return null;
        }
        if (text.Length != 3)
            return null;
        if (token.Type == EStringType.EST_Alphabet)
        {
            foreach (var row in ZunLanguageData.ZUNIso3166)
                if (EqualsIgnoreCase(row.Alpha3, text))
                    return row;
            return null;
        }
        if (!TryParseThreeDigits(text, out var number))
            return null;
        foreach (var row in ZunLanguageData.ZUNIso3166)
            if (TryParseThreeDigits(row.CountryCode, out var code) && code == number)
                return row;
        return null;
    }

    /// <summary>The M49 area of a three-digit token, in the table's form.</summary>
    public static string? FindFromM49(FToken token)
    {
        if (token.Type != EStringType.EST_Number || token.Str is not { Length: 3 } text
            || !TryParseThreeDigits(text, out var number))
            return null;
        foreach (var area in ZunLanguageData.ZUNM49)
            if (TryParseThreeDigits(area, out var code) && code == number)
                return area;
        return null;
    }

    /// <summary>The tag of a store client's language name ("latam" → "es-419"), or null.</summary>
    public static string? FindSteamLanguageAndConvertToBcp47(FToken token)
    {
        if (token.Type != EStringType.EST_Alphabet || token.Str is null)
            return null;
        foreach (var row in ZunLanguageData.ZunSteamLanguage)
            if (EqualsIgnoreCase(row.Code, token.Str))
                return row.Bcp47;
        return null;
    }

    /// <summary>The runs of digits and of letters of a text, in order; any other character separates them.</summary>
    public static List<FToken>? GetTokenArray(string? str)
    {
        if (string.IsNullOrEmpty(str))
            return null;
        var chars = str.ToCharArray();
        var tokens = new List<FToken>();
        var pos = 0;
        while (true)
        {
            var start = pos;
            var type = CheckTokenStringType(chars, ref pos);
            if (type == EStringType.EST_NotDefined)
                return tokens;
            if (type != EStringType.EST_Other)
                tokens.Add(new FToken(str.Substring(start, pos - start), type));
        }
    }

    public static EStringType CheckTokenCharType(char ch) => ch switch
    {
        >= '0' and <= '9' => EStringType.EST_Number,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => EStringType.EST_Alphabet,
        _ => EStringType.EST_Other,
    };

    /// <summary>The class of the longest run of one class from <paramref name="pos"/>, moving it past the run.</summary>
    public static EStringType CheckTokenStringType(char[] str, ref int pos)
    {
        if (pos < 0 || pos >= str.Length)
            return EStringType.EST_NotDefined;
        var type = CheckTokenCharType(str[pos]);
        do pos++;
        while (pos < str.Length && CheckTokenCharType(str[pos]) == type);
        return type;
    }

    /// <summary>The text split at every '-' with empty parts kept; null for a null or empty text.</summary>
    public static string[]? Bcp47StringToBcp47SubtagArray(string? zunBcp47String) =>
        string.IsNullOrEmpty(zunBcp47String) ? null : zunBcp47String.Split('-');

    private static bool EqualsIgnoreCase(string? a, string b) =>
        !string.IsNullOrEmpty(a) && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static bool TryParseThreeDigits(string text, out int value)
    {
        value = 0;
        if (text.Length != 3)
            return false;
        foreach (var ch in text)
            if (ch is < '0' or > '9')
                return false;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
