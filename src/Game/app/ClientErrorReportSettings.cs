namespace Game.App;

/// <summary>
/// Deployment settings of the exception report. The report is off unless enabled and given a service address, a
/// token and a channel; none of them lives in the program text, and the token is never logged or shown.
/// </summary>
public sealed class ClientErrorReportSettings
{
    public const string EnabledVariable = "VALTORINE_ERROR_REPORT";
    public const string AddressVariable = "VALTORINE_ERROR_REPORT_URL";
    public const string TokenVariable = "VALTORINE_ERROR_REPORT_TOKEN";
    public const string ChannelVariable = "VALTORINE_ERROR_REPORT_CHANNEL";

    /// <summary>The chat service's message-posting method under its web API.</summary>
    public const string MethodPath = "api/chat.postMessage";

    public bool Enabled { get; init; }

    /// <summary>Base address of the chat service's web API.</summary>
    public string ServiceAddress { get; init; } = string.Empty;

    public string Token { get; init; } = string.Empty;

    public string Channel { get; init; } = string.Empty;

    /// <summary>Off.</summary>
    public static ClientErrorReportSettings Off { get; } = new();

    /// <summary>The settings of the environment the app runs in (off unless all are given).</summary>
    public static ClientErrorReportSettings FromEnvironment() => new()
    {
        Enabled = Environment.GetEnvironmentVariable(EnabledVariable) is "1" or "true" or "on",
        ServiceAddress = Environment.GetEnvironmentVariable(AddressVariable) ?? string.Empty,
        Token = Environment.GetEnvironmentVariable(TokenVariable) ?? string.Empty,
        Channel = Environment.GetEnvironmentVariable(ChannelVariable) ?? string.Empty,
    };

    /// <summary>
    /// The address reports go to: the service address joined with the method, over https (plain http only to a
    /// loopback host); none when the report is off or not fully configured.
    /// </summary>
    public Uri? PostAddress()
    {
        if (!Enabled || Token.Length == 0 || Channel.Length == 0) return null;
        if (!Uri.TryCreate(ServiceAddress, UriKind.Absolute, out var root)) return null;
        if (!Engine.ContentSystem.IsAllowedAddress(root.AbsoluteUri)) return null;
        var baseUri = root.AbsoluteUri.EndsWith('/') ? root : new Uri(root.AbsoluteUri + "/");
        return new Uri(baseUri, MethodPath);
    }

    public override string ToString() => $"ClientErrorReportSettings(enabled {Enabled}, address {ServiceAddress}, channel set {Channel.Length > 0})";
}
