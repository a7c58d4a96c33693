namespace Game.PublisherSdk.Core;

/// <summary>The login session's values that the websocket handshake headers carry.</summary>
/// <param name="AnalyticsId">The session's analytics id.</param>
/// <param name="LanguageCode">The session's SDK language tag.</param>
/// <param name="CountryCode">The session's country code.</param>
/// <param name="SystemCountry">The device's country as the session reads it.</param>
public sealed record WebSocketSessionInfo(string AnalyticsId, string LanguageCode, string CountryCode, string SystemCountry);
