/*
 * Supplies the English text that goes with an SDK error code. One static dictionary, filled when
 * the type is initialised and not changed by this class afterwards, backs both ways in: All hands
 * out that same dictionary under a read-only interface for listing, and For looks up one code. A
 * code absent from the dictionary still gets a readable sentence, because For falls back to a
 * fixed prefix plus the member name or number. Adding an ErrorCode member therefore needs no
 * change here unless it should have wording of its own.
 */
namespace Game.PublisherSdk.Core;

/// <summary>The default message of every error code that has one (codes not listed read "Unknown error: " + name).</summary>
public static class ErrorCodeMessages
{
    /// <summary>
    /// The entries use the indexer form, which assigns rather than adds: if two ErrorCode names
    /// listed here had the same numeric value, the later text would replace the earlier one without
    /// an exception, where the Add form would throw in the static initialiser. Keys are compared by
    /// value, so a number cast straight to ErrorCode finds the same entry as the named member with
    /// that value. Some texts repeat, as for NotLoggedIn and IsNotLoggedIn, so a text can't be
    /// mapped back to one code.
    /// </summary>
    private static readonly Dictionary<ErrorCode, string> Table = new()
    {
        [ErrorCode.None] = "This error code doesn't make sense and should not happen at all.",
        [ErrorCode.BadRequest] = "The request could not be understood by the server due to malformed syntax.",
        [ErrorCode.Unauthorized] = "The request requires user authentication.",
        [ErrorCode.Forbidden] = "The server understood the request, but is refusing to fulfill it.",
        [ErrorCode.NotFound] = "The server has not found anything matching the Request-URI.",
        [ErrorCode.MethodNotAllowed] = "The method specified in the Request-Line is not allowed for the resource identified by the Request-URI.",
        [ErrorCode.NotAcceptable] = "The resource identified by the request can not generate content according to the accept headers sent in the request.",
        [ErrorCode.ProxyAuthenticationRequired] = "The request requires user authentication via proxy.",
        [ErrorCode.RequestTimeout] = "The client did not produce a request within the time that the server was prepared to wait.",
        [ErrorCode.Conflict] = "The request could not be completed due to a conflict with the current state of the resource.",
        [ErrorCode.Gone] = "The requested resource is no longer available at the server and no forwarding address is known.",
        [ErrorCode.LengthRequired] = "The server refuses to accept the request without a defined Content-Length.",
        [ErrorCode.PreconditionFailed] = "The precondition given in one or more of the request-header fields evaluated to false when it was tested on the server.",
        [ErrorCode.RequestEntityTooLarge] = "The request entity is larger than the server is willing or able to process.",
        [ErrorCode.RequestUriTooLong] = "The Request-URI is longer than the server is willing to interpret.",
        [ErrorCode.UnsupportedMediaType] = "The entity of the request is in a format not supported by the requested resource for the requested method.",
        [ErrorCode.RequestedRangeNotSatisfiable] = "The request included a Range request-header field but none of the range-specifier values in this field overlap the current extent of the selected resource, and the request did not include an If-Range request-header field.",
        [ErrorCode.ExpectationFailed] = "The expectation given in an Expect request-header field could not be met by this server.",
        [ErrorCode.UnprocessableEntity] = "Entity can not be processed.",
        [ErrorCode.InternalServerError] = "Unexpected condition encountered which prevented the server from fulfilling the request.",
        [ErrorCode.NotImplemented] = "The server does not support the functionality required to fulfill the request.",
        [ErrorCode.BadGateway] = "The gateway or proxy received an invalid response from the upstream server.",
        [ErrorCode.ServiceUnavailable] = "The server is currently unable to handle the request due to a temporary overloading or maintenance of the server.",
        [ErrorCode.GatewayTimeout] = "The gateway or proxy, did not receive a timely response from the upstream server.",
        [ErrorCode.HttpVersionNotSupported] = "The server does not support the HTTP protocol version that was used in the request message.",
        [ErrorCode.NetworkError] = "There is no response.",
        [ErrorCode.NotInitialized] = "ZunSdk is not initialize.",
        [ErrorCode.NotLoggedIn] = "User is not logged in.",
        [ErrorCode.AlreadyLoggedIn] = "ZunSdk is already loggedIn.",
        [ErrorCode.AuthWebsocketConnectFailed] = "Can not connect auth websocket.",
        [ErrorCode.InvalidWebUrl] = "WebView url must not be null or empty.",
        [ErrorCode.UnsupportedBrowser] = "Not support browser. Check default browser.",
        [ErrorCode.UserCancelled] = "User Cancelled.",
        [ErrorCode.MissingRequestedTerms] = "Agreement document can not found",
        [ErrorCode.EmptyTermsTag] = "Tag must not be null or empty.",
        [ErrorCode.AlreadyLinked] = "User is already linked with halvane id.",
        [ErrorCode.UnderMaintenance] = "Service is undergoing maintenance.",
        [ErrorCode.LoadTermsFailed] = "Fail to load legal documents from server.",
        [ErrorCode.LoadExternalUrlFailed] = "Cannot retrieve the Helpdesk URL.",
        [ErrorCode.NotSupportPlatform] = "Not supported platform type.",
        [ErrorCode.IsNotLoggedIn] = "User is not logged in.",
        [ErrorCode.MessageFieldTypeNotSupported] = "Serialization for expected field type is not supported.",
        [ErrorCode.MessageFormatInvalid] = "Message is not well formed.",
        [ErrorCode.MessageFieldDoesNotExist] = "Expected message field cannot be found.",
        [ErrorCode.MessageFieldConversionFailed] = "Message field value cannot be converted to expected field type.",
        [ErrorCode.MessageCannotBeSent] = "Sending message to server failed.",
        [ErrorCode.SdkPlatformTokenNotFound] = "PlatformToken must not be null or empty.",
        [ErrorCode.SdkRefreshTokenNotFound] = "RefreshToken must not be null or empty.",
        [ErrorCode.SdkNotAcceptedLegal] = "The user hasn't accepted the terms.",
        [ErrorCode.NotRegisteredEmailUser] = "This user has not registered an email",
    };

    /// <summary>The codes that have a message of their own, with it.</summary>
    public static IReadOnlyDictionary<ErrorCode, string> All => Table;

    /// <summary>
    /// The code's own message; for a code without one, "Unknown error: " and the member name, or the decimal number
    /// when no member has that value.
    /// </summary>
    public static string For(ErrorCode code)
    {
        // A listed code ends here with its text exactly as stored, without the prefix or the
        // code's number. None is listed too, so it yields its own sentence and not the fallback.
        if (Table.TryGetValue(code, out var message)) return message;
        // Enum.IsDefined decides between name and number, the same choice ErrorCodeConverter.Name
        // makes, so keep the two alike. The cast to int gives the bare decimal, and the invariant
        // culture keeps the sign of a negative value from following the device's regional
        // settings. Unnamed values do occur: HttpErrorParser casts numbers sent by a service to
        // ErrorCode without checking that a member exists.
        var name = Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With a value of 599 and no member for it, name is "599" and the result "Unknown error:
        // 599"; a named but unlisted member reads the same way, with its name in place of the
        // number.
        return "Unknown error: " + name;
    }
}
