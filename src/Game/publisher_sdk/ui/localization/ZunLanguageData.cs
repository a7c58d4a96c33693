using System.Reflection;

namespace Game.PublisherSdk.UI.Localization;

/// <summary>
/// The built-in language tables: ISO 639-1 languages, withdrawn language codes, ISO 15924 scripts, ISO 3166-1
/// countries with their UN M49 grouping, M49 areas, the region-to-language mapping, the supported SDK languages, the
/// console system-language numbers and the store client's language names. The tables ship as data files inside the
/// game assembly (folder <c>Tables/</c> beside this file), are read on first use and never change.
/// </summary>
public static class ZunLanguageData
{
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_JAPANESE = 0;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_ENGLISH_US = 1;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_FRENCH = 2;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_SPANISH = 3;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_GERMAN = 4;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_ITALIAN = 5;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_DUTCH = 6;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_PORTUGUESE_PT = 7;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_RUSSIAN = 8;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_KOREAN = 9;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_CHINESE_T = 10;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_CHINESE_S = 11;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_FINNISH = 12;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_SWEDISH = 13;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_DANISH = 14;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_NORWEGIAN = 15;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_POLISH = 16;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_PORTUGUESE_BR = 17;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_ENGLISH_GB = 18;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_TURKISH = 19;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_SPANISH_LA = 20;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_ARABIC = 21;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_FRENCH_CA = 22;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_CZECH = 23;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_HUNGARIAN = 24;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_GREEK = 25;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_ROMANIAN = 26;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_THAI = 27;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_VIETNAMESE = 28;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_INDONESIAN = 29;
    public const int ZUN_SCE_SYSTEM_PARAM_LANG_UKRAINIAN = 30;

    /// <summary>The prefix of the tables' resource names in the game assembly.</summary>
    internal const string ResourcePrefix = "Game.PublisherSdk.Languages.";

    /// <summary>The 184 ISO 639-1 languages.</summary>
    public static readonly IReadOnlyList<FZunIso639> ZUNIso639 =
        ReadRows("Iso639.csv", 3, f => new FZunIso639(f[0], f[1], f[2]));

    /// <summary>Withdrawn and non-standard language codes, searched in this order.</summary>
    public static readonly IReadOnlyList<FZUNDeprecatedIso639> ZUNDeprecatedIso639 =
        ReadRows("DeprecatedIso639.csv", 2, f => new FZUNDeprecatedIso639(f[0], f[1]));

    /// <summary>The 182 ISO 15924 script codes in the table's case ("Hans").</summary>
    public static readonly IReadOnlyList<string> ZUNIso15924 = ReadList("Iso15924.txt");

    /// <summary>The 249 ISO 3166-1 countries.</summary>
    public static readonly IReadOnlyList<FZunIso3166> ZUNIso3166 =
        ReadRows("Iso3166.csv", 6, f => new FZunIso3166(f[0], f[1], f[2], f[3], f[4], f[5]));

    /// <summary>The 33 UN M49 area codes (world, regions, sub-regions and intermediate regions).</summary>
    public static readonly IReadOnlyList<string> ZUNM49 = ReadList("M49.txt");

    /// <summary>Regions whose players get a particular supported tag ("PR" → "en-US").</summary>
    public static readonly IReadOnlyList<FZunLanguageMapping> ZunLanguageMapping =
        ReadRows("LanguageMapping.csv", 2, f => new FZunLanguageMapping(f[0], f[1].Split(' ')));

    /// <summary>The 23 languages the SDK's texts exist in, in the SDK's order.</summary>
    public static readonly IReadOnlyList<string> ZunSupportedLanguageData =
        ReadRows("SupportedLanguage.csv", 1, f => f[0]);

    /// <summary>The tag of each console system-language number (the index).</summary>
    public static readonly IReadOnlyList<string> ZunSceLangParamMapping = ReadSceMapping();

    /// <summary>The store client's language names, searched in this order.</summary>
    public static readonly IReadOnlyList<FZunSteamLanguage> ZunSteamLanguage =
        ReadRows("SteamLanguage.csv", 2, f => new FZunSteamLanguage(f[0], f[1]));

    private static string[] ReadLines(string name)
    {
        using var stream = typeof(ZunLanguageData).Assembly.GetManifestResourceStream(ResourcePrefix + name)
            ?? throw new InvalidOperationException($"The language table {name} is missing from the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static string[] ReadList(string name) => ReadLines(name);

    /// <summary>Reads a comma-separated table whose first line names its columns.</summary>
    private static T[] ReadRows<T>(string name, int columns, Func<string[], T> make)
    {
        var lines = ReadLines(name);
        var rows = new T[lines.Length - 1];
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(',');
            if (fields.Length != columns)
                throw new InvalidOperationException($"The language table {name} has a bad row {i}: \"{lines[i]}\".");
            rows[i - 1] = make(fields);
        }
        return rows;
    }

    /// <summary>Reads the console table, whose rows must number 0, 1, 2 … in order.</summary>
    private static string[] ReadSceMapping()
    {
        var rows = ReadRows("SceLanguage.csv", 3, f => (Number: f[0], Tag: f[2]));
        var tags = new string[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].Number != i.ToString(System.Globalization.CultureInfo.InvariantCulture))
                throw new InvalidOperationException($"The console language table has row {rows[i].Number} at {i}.");
            tags[i] = rows[i].Tag;
        }
        return tags;
    }
}
