using System.Text.Json;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Localization;

/// <summary>
/// The SDK's own texts (apart from the game's text tables): the asset "Localization/Localization", a JSON object of
/// text key → language tag → text, loaded at SDK start; lookups by key and language with an English fallback and
/// placeholder substitution. Keys and tags compare exactly ("EN" is not "en"). A text that cannot be found shows as
/// its key. Main thread.
/// </summary>
public sealed class LocalizationManager
{
    public const string FilePath = "Localization/Localization";
    public const string FallbackLanguage = "en";

    private Dictionary<string, Dictionary<string, string>>? _localizations;

    // The runtime's manager.
    private sealed class State
    {
        public readonly LocalizationManager Manager = new();
    }

    private LocalizationManager() { }

    public static LocalizationManager Instance => RuntimeServices.Of<State>().Manager;

    /// <summary>True once a load succeeded.</summary>
    public static bool IsLoaded => Instance._localizations is not null;

    /// <summary>
    /// Starts loading the asset on the SDK's routine runner and returns at once. <paramref name="completeCallback"/>
    /// runs exactly once when the attempt has ended, whether the asset loaded, was missing or could not be read (the
    /// table then stays as it was).
    /// </summary>
    public static void Init(Action? completeCallback) => LoadLocalizationFromFile(completeCallback);

    private static void LoadLocalizationFromFile(Action? completeCallback)
    {
        ZunLog.Log("Load localization from local file...");
        var manager = Instance;
        ZunSDK.GetCoroutineRunner().Run(ResUtil.LoadJsonFromFile(FilePath, json =>
        {
            try
            {
                OnLoaded(manager, json);
            }
            finally
            {
                completeCallback?.Invoke();
            }
        }));
    }

    private static void OnLoaded(LocalizationManager manager, string? jsonString)
    {
        if (string.IsNullOrEmpty(jsonString))
        {
            ZunLog.LogException("Cannot load localization file from local file system.");
            return;
        }
        var table = Parse(jsonString, out var problem);
        if (table is null)
        {
            ZunLog.LogException("Cannot read the localization file: " + problem);
            return;
        }
        ZunLog.Log("Successfully loaded localization file from local file system.");
        manager._localizations = table;
    }

    /// <summary>
    /// The two-level table of <paramref name="json"/>; null (with the reason) when it is not JSON or not an object. A
    /// key whose value is no object, and a text that is no string (JSON null among them), are left out.
    /// </summary>
    internal static Dictionary<string, Dictionary<string, string>>? Parse(string json, out string problem)
    {
        problem = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the text is not a JSON object";
                return null;
            }
            var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) continue;
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var text in entry.Value.EnumerateObject())
                {
                    if (text.Value.ValueKind == JsonValueKind.String) texts[text.Name] = text.Value.GetString()!;
                }
                table[entry.Name] = texts;
            }
            return table;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="language"/> (English instead when allowed and the language
    /// has none), with each pair of <paramref name="symbolsToReplace"/>, in order, replaced wherever it occurs (a null
    /// value removes it). The key itself when the table, the key or the text is missing.
    /// </summary>
    public static string Localise(string? key, string? language, IEnumerable<KeyValuePair<string, string?>>? symbolsToReplace = null, bool isFallbackEnglish = true)
    {
        key ??= string.Empty;
        var table = Instance._localizations;
        if (table is null || !table.TryGetValue(key, out var texts)) return key;
        if (language is null || !texts.TryGetValue(language, out var text))
        {
            if (!isFallbackEnglish || !texts.TryGetValue(FallbackLanguage, out text)) return key;
        }
        if (symbolsToReplace is null) return text;
        foreach (var (symbol, value) in symbolsToReplace)
        {
            if (!string.IsNullOrEmpty(symbol)) text = text.Replace(symbol, value ?? string.Empty, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The key (not the text) of the marketing-consent toast.</summary>
    public static string GetInAppMarketingText(bool isNight, bool agree) => (isNight, agree) switch
    {
        (true, true) => LocalizationKey.NightTimeInAppMarketingConsentAgree,
        (true, false) => LocalizationKey.NightTimeInAppMarketingConsentDisagree,
        (false, true) => LocalizationKey.InAppMarketingConsentAgree,
        (false, false) => LocalizationKey.InAppMarketingConsentDisagree,
    };
}
