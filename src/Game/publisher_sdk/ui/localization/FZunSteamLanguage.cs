namespace Game.PublisherSdk.UI.Localization;

/// <summary>A store client's language name and the language tag it stands for ("schinese" → "zh-Hans").</summary>
public readonly record struct FZunSteamLanguage(string Code, string Bcp47);
