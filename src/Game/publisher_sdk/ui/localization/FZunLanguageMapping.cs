namespace Game.PublisherSdk.UI.Localization;

/// <summary>A region (country code or M49 area) and the supported language tags spoken there ("TW" → "zh-Hant").</summary>
public readonly record struct FZunLanguageMapping(string Region, string[] Languages);
