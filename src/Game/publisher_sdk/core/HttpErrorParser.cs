/*
 * Decides from the status and body of an HTTP answer whether a call succeeded and, if not, which
 * Error describes it. TryParse and TryParseJson both ask ParseError first; only when it gives null
 * does TryParseJson read the body as the expected type. For 4xx and 5xx answers ParseError hands a
 * non-empty body to TryParseServiceError, which understands several body shapes through the one
 * ServiceError class, and falls back to the bare status when that gives nothing.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>Turns an HTTP answer into a result: 2xx succeeds, other statuses give an error built from the service's error body.</summary>
public static class HttpErrorParser
{
    /// <summary>
    /// Errors with these codes keep the response, country, ws_uri and expires_in. This set is
    /// tested before the next one, so a code put in both would be treated as belonging here.
    /// </summary>
    private static readonly HashSet<long> AccountCodes = [7233, 7286, 10130, 10134, 20013];
    private static readonly HashSet<long> AccountCodesWithoutExpiry = [20003, 91001, 1074005, 1075020, 2045001, 10020029];

    public static Result TryParse(IHttpResponse? response) => ParseError(response) is { } error ? Result.CreateError(error) : Result.CreateOk();

    /// <summary>The error, or the body read as JSON into T (the default of T for an empty body; 14001 when it does not read).</summary>
    public static Result<T> TryParseJson<T>(IHttpResponse? response)
    {
        if (ParseError(response) is { } error) return Result<T>.CreateError(error);
        // The response can't be null here, because ParseError turns a null one into a
        // NetworkError.
        var body = response!.BodyBytes;
        if (body is null || body.Length == 0) return Result<T>.CreateOk(default);
        try
        {
            return Result<T>.CreateOk(JsonExtension.ToObject<T>(body));
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Result<T>.CreateError(ErrorCode.ErrorFromException, ex.Message, response);
        }
    }

    /// <summary>The error an answer stands for, or null for a 2xx status.</summary>
    public static Error? ParseError(IHttpResponse? response)
    {
        if (response is null) return new Error(ErrorCode.NetworkError, "There is no response.");
        var status = response.Code;
        if (status is >= 200 and <= 299) return null;
        var body = response.BodyBytes;
        if (status < 400 || status >= 600)
        {
            // Statuses outside 2xx, 4xx and 5xx aren't read as JSON: a 302 with the body "moved"
            // gives code 302 and "Unknown error: moved".
            return body is { Length: > 0 }
                ? new Error((ErrorCode)(int)status, "Unknown error: " + Encoding.UTF8.GetString(body))
                : new Error((ErrorCode)(int)status);
        }
        if (body is { Length: > 0 } && TryParseServiceError(response, body) is { } serviceError) return serviceError;
        return new Error((ErrorCode)(int)status);
    }

    private static Error? TryParseServiceError(IHttpResponse response, byte[] body)
    {
        ServiceError? e;
        try
        {
            e = JsonExtension.ToObject<ServiceError>(body);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A body that isn't service JSON, such as a proxy's HTML page, isn't reported as a
            // failure of its own; null makes ParseError use the status.
            return null;
        }
        if (e is null) return null;
        var status = (ErrorCode)(int)response.Code;
        // Zero counts as absent, and the first non-zero number wins, in the order
        // numericErrorCode, errorCode, code, error_code. With numericErrorCode 5 and code 7 the
        // error gets 5. Changing the order changes which code callers see for bodies that carry
        // several.
        if (e.numericErrorCode != 0) return new Error((ErrorCode)e.numericErrorCode, e.errorMessage, Variables(e.messageVariables), e.redirect_uri);
        if (e.errorCode != 0) return new Error((ErrorCode)(int)e.errorCode, e.errorMessage, Variables(e.messageVariables), e.redirect_uri);
        if (e.code != 0) return new Error((ErrorCode)(int)e.code, e.message);
        if (e.error_code == 0)
        {
            // Without a number the HTTP status is the code: status 400 with error "invalid_grant"
            // and error_description "expired" reads "invalid_grant: expired".
            if (e.error is null) return new Error(status);
            return new Error(status, e.error_description is null ? e.error : e.error + ": " + e.error_description);
        }
        var code = (ErrorCode)(int)e.error_code;
        if (AccountCodes.Contains(e.error_code)) return new Error(code, e.message, response, e.redirect_uri, e.country, e.ws_uri, null, e.expires_in);
        if (AccountCodesWithoutExpiry.Contains(e.error_code)) return new Error(code, e.message, response, e.redirect_uri, e.country, e.ws_uri, null, 0);
        // Codes in neither set carry the body's required_policies in place of the response,
        // country, ws_uri and expiry.
        return new Error(code, e.message, e.required_policies, e.redirect_uri);
    }

    // JSON null stays null; any other value is kept as the parsed element.
    private static object? Variables(JsonElement? value) => value is { ValueKind: not JsonValueKind.Null and not JsonValueKind.Undefined } v ? v : null;

    /// <summary>The publisher's error body (every member optional).</summary>
    public sealed class ServiceError
    {
        [JsonPropertyName("code")] public long code;
        [JsonPropertyName("error_code")] public long error_code;
        [JsonPropertyName("errorCode")] public long errorCode;
        [JsonPropertyName("numericErrorCode")] public int numericErrorCode;
        [JsonPropertyName("errorMessage")] public string? errorMessage;
        [JsonPropertyName("message")] public string? message;
        [JsonPropertyName("messageVariables")] public JsonElement? messageVariables;
        [JsonPropertyName("error")] public string? error;
        [JsonPropertyName("error_description")] public string? error_description;
        [JsonPropertyName("required_policies")] public List<Models.RequiredPolicy>? required_policies;
        [JsonPropertyName("redirect_uri")] public string? redirect_uri;
        [JsonPropertyName("ws_uri")] public string? ws_uri;
        [JsonPropertyName("country")] public string? country;
        [JsonPropertyName("expires_in")] public int expires_in;
    }
}
