using Game.Net;

namespace Game.App;

/// <summary>
/// The login flow's deployment settings, from the settings store: the game web server (host, port, scheme), the terms
/// and policy page addresses, and the hosts table files may be downloaded from (by default the web server's host
/// and loopback). A value that cannot be used keeps its default.
/// </summary>
public sealed record LoginSettings
{
    public const string TermsUrlKey = "Login.TermsURL";
    public const string PolicyUrlKey = "Login.PolicyURL";
    public const string ContentHostsKey = "Login.ContentHosts";

    public static readonly string[] LoopbackHosts = ["127.0.0.1", "localhost", "::1"];

    public WebApiSettings Web { get; init; } = new();

    public string TermsURL { get; init; } = string.Empty;

    public string PolicyURL { get; init; } = string.Empty;

    /// <summary>Hosts the table download may use (compared without case).</summary>
    public IReadOnlyList<string> ContentHosts { get; init; } = LoopbackHosts;

    public static LoginSettings Load()
    {
        var web = WebApiSettings.Load();
        var hosts = new List<string> { web.Host };
        hosts.AddRange(LoopbackHosts);
        foreach (var h in Engine.Settings.GetString(ContentHostsKey, string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            hosts.Add(h);
        return new LoginSettings
        {
            Web = web,
            TermsURL = Engine.Settings.GetString(TermsUrlKey, string.Empty).Trim(),
            PolicyURL = Engine.Settings.GetString(PolicyUrlKey, string.Empty).Trim(),
            ContentHosts = hosts.Distinct(StringComparer.OrdinalIgnoreCase).ToArray(),
        };
    }
}
