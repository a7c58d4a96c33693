namespace LocalServer.Identity;

/// <summary>
/// One request the identity service received. Credential headers and token-like form fields are kept only as
/// fingerprints (<see cref="IdentityService.Fingerprint"/>), so a recorded request holds no secret.
/// </summary>
public sealed record IdentityRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyDictionary<string, string> Headers,
    IReadOnlyDictionary<string, string> Form,
    string? JsonBody,
    IdentityAuth Auth,
    string? CredentialFingerprint,
    IReadOnlyList<string> MissingHeaders,
    int Status);

/// <summary>What a request's Authorization header was, as the service judged it.</summary>
public enum IdentityAuth
{
    None,
    BasicValid,
    BasicInvalid,
    BearerValid,
    BearerUnknown,
    Malformed,
}
