namespace Game.PublisherSdk.UI.Localization;

/// <summary>A language tag that can be filled from the four kinds of language input.</summary>
public interface IZunBcp47Data
{
    bool ParseFromSceLanguageCode(int sceLanguageCode);

    bool ParseFromLanguageString(string? languageString);

    bool ParseFromLanguageAndRegionCode(string? languageCode, string? regionCode);

    bool ParseFromBcp47String(string? bcp47String);
}
