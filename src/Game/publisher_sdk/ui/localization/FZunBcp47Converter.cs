/*
 * Each method creates a fresh T, lets that instance's own parser fill it and returns it only on
 * success, so T decides which input is accepted.
 */
namespace Game.PublisherSdk.UI.Localization;

/// <summary>Parses language input into a new tag object of type <typeparamref name="T"/>; null when the parse fails.</summary>
public static class FZunBcp47Converter<T> where T : class, IZunBcp47Data, new()
{
    public static T? ParseFromSceLanguageCode(int sceLanguageCode)
    {
        var tag = new T();
        return tag.ParseFromSceLanguageCode(sceLanguageCode) ? tag : null;
    }

    public static T? ParseFromLanguageString(string? languageString)
    {
        var tag = new T();
        return tag.ParseFromLanguageString(languageString) ? tag : null;
    }

    public static T? ParseFromLanguageAndRegionCode(string? languageCode, string? regionCode)
    {
        var tag = new T();
        return tag.ParseFromLanguageAndRegionCode(languageCode, regionCode) ? tag : null;
    }

    /// <summary>
    /// With FZunBcp47Data, "en_US" gives null here, since only '-' separates subtags and the whole
    /// text is looked up as one language; ParseFromLanguageString also splits at the underscore.
    /// </summary>
    public static T? ParseFromBcp47String(string? bcp47String)
    {
        var tag = new T();
        return tag.ParseFromBcp47String(bcp47String) ? tag : null;
    }
}
