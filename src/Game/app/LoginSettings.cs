using Game.Net;

namespace Game.App;

/// <summary>
/// The login flow's deployment settings, from the settings store: the game web server (host, port, scheme) and the
/// terms and policy page addresses. A value that cannot be used keeps its default.
/// </summary>
public sealed record LoginSettings
{
    public const string TermsUrlKey = "Login.TermsURL";
    public const string PolicyUrlKey = "Login.PolicyURL";

    public WebApiSettings Web { get; init; } = new();

    public string TermsURL { get; init; } = string.Empty;

    public string PolicyURL { get; init; } = string.Empty;

    public static LoginSettings Load()
    {
        return new LoginSettings
        {
            Web = WebApiSettings.Load(),
            TermsURL = Engine.Settings.GetString(TermsUrlKey, string.Empty).Trim(),
            PolicyURL = Engine.Settings.GetString(PolicyUrlKey, string.Empty).Trim(),
        };
    }
}
