namespace Game.PublisherSdk.UI.Localization;

/// <summary>A withdrawn or non-standard language code and the ISO 639-1 code that replaces it ("iw" → "he").</summary>
public readonly record struct FZUNDeprecatedIso639(string Deprecated, string Current);
