using System.Globalization;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Debug = Game.Core.Debug;

namespace Game.App;

/// <summary>
/// The displayed texts of <see cref="LocalizationDataTable"/> in the current language, by text key. A key without a
/// text is shown as the key itself, and the two characters backslash and n in a text become a line break.
/// Main thread only. The runtime's <see cref="Instance"/> also answers the core helpers' text lookups once it
/// has read the table; other instances (tests, tools) touch nothing global.
/// </summary>
public sealed class LocalizationManager
{
    /// <summary>The settings key under which a language choice is stored.</summary>
    public const string LANGUAGE_KEY = "Language";

    private readonly Func<DataTableManager> _tables;
    private readonly Func<ISettingsStore> _settings;
    private Dictionary<string, string> _languageDic = new(StringComparer.Ordinal);
    private LanguageType _curLanguage = LanguageType.EN;

    /// <summary>A manager over the tables of <see cref="DataTableManager.Instance"/> and the engine's settings store.</summary>
    public LocalizationManager()
        : this(() => DataTableManager.Instance, () => Settings.Store)
    {
    }

    public LocalizationManager(DataTableManager tables, ISettingsStore settings)
        : this(() => tables, () => settings)
    {
    }

    private LocalizationManager(Func<DataTableManager> tables, Func<ISettingsStore> settings)
    {
        _tables = tables;
        _settings = settings;
    }

    /// <summary>The runtime's manager, made on first use.</summary>
    public static LocalizationManager Instance => RuntimeServices.Of<LocalizationManager>();

    /// <summary>Called after a language change so every screen is built again with the new texts (the lobby reload).</summary>
    public Action? ReloadLobby { get; set; }

    /// <summary>The language texts are read in; setting it takes effect at the next read of the table.</summary>
    public LanguageType CurLanguage
    {
        get => _curLanguage;
        set => _curLanguage = value;
    }

    /// <summary>True once the table has been read.</summary>
    public bool IsReadied { get; private set; }

    /// <summary>
    /// Selects English and reads the table. A language stored by <see cref="ChangeLanguage"/> is not read back: the
    /// game starts in English.
    /// </summary>
    public void Initialize()
    {
        CurLanguage = LanguageType.EN;
        CacheLocalizeDatas();
    }

    /// <summary>Stores the language under <see cref="LANGUAGE_KEY"/>, reads the table in it and reloads the lobby.</summary>
    public void ChangeLanguage(LanguageType languageType)
    {
        var store = _settings();
        store.SetString(LANGUAGE_KEY, languageType.ToString());
        store.Save();
        CurLanguage = languageType;
        CacheLocalizeDatas();
        ReloadLobby?.Invoke();
    }

    /// <summary>The language's own name as the settings show it.</summary>
    public string GetLanguageFullName(LanguageType languageType) => languageType switch
    {
        LanguageType.EN => Localization("LanguageSetting_1"),
        LanguageType.KO => Localization("LanguageSetting_2"),
        _ => string.Empty,
    };

    /// <summary>
    /// Reads the table into the map: the first row of a key wins; the text is the current language's column (English
    /// for a language the table has no column for). Without the table the previous texts stay.
    /// </summary>
    public void CacheLocalizeDatas()
    {
        if (_tables().GetDataTableList(LocalizationDataTable_List.NAME) is not LocalizationDataTable_List list) return;

        var map = new Dictionary<string, string>(list.Count, StringComparer.Ordinal);
        var language = CurLanguage;
        foreach (var row in list.Rows)
        {
            // A language without a column of its own has no text: its keys show empty.
            var text = language switch { LanguageType.EN => row.EN, LanguageType.KO => row.KO, _ => null };
            if (row.Key != null) map.TryAdd(row.Key, text ?? string.Empty);
        }
        _languageDic = map;
        IsReadied = true;
        if (ReferenceEquals(this, RuntimeServices.Current.Find<LocalizationManager>())) Game.App.Localization.TryLookup = TryLocalization;
    }

    /// <summary>The text of the key (trimmed), or the key itself; line breaks written as backslash-n become line breaks.</summary>
    public string Localization(string key)
    {
        if (key == null) return string.Empty;
        var text = _languageDic.TryGetValue(key.Trim(), out var found) ? found : key;
        return LineBreaks(text);
    }

    /// <summary>The text of the row with that serial number, or the number in decimal.</summary>
    public string Localization(int serialNo) =>
        _tables().GetDataTableOrNull<LocalizationDataTable>(serialNo) is { } row
            ? Localization(row.Key)
            : serialNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>True with the text when the key (trimmed) has one; false with the key unchanged otherwise.</summary>
    public bool TryLocalization(string key, out string value)
    {
        if (key != null && _languageDic.TryGetValue(key.Trim(), out var found))
        {
            value = LineBreaks(found);
            return true;
        }

        value = key ?? string.Empty;
        return false;
    }

    private static string LineBreaks(string text) => text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;
}
