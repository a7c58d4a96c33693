namespace LocalServer.Lobby.Account;

/// <summary>A rule refuses the request with a result code; the request changes nothing.</summary>
public sealed class RuleRefusal(int code, string reason) : Exception(reason)
{
    public int Code { get; } = code;
}
