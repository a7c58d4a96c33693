using LocalServer.Wire;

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
    int Status)
{
    /// <summary>About what the record holds in memory, in bytes (its texts at two bytes a character).</summary>
    public long Bytes =>
        64 + RecordWeight.Of(Method) + RecordWeight.Of(Path) + RecordWeight.Of(Query) + RecordWeight.Of(Headers) + RecordWeight.Of(Form)
        + RecordWeight.Of(JsonBody) + RecordWeight.Of(CredentialFingerprint) + MissingHeaders.Sum(RecordWeight.Of);
}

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
