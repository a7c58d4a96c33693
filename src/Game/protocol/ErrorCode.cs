/*
 * Gives networking results one shape: a numeric code, a message and a success flag. The codes are
 * constants, zero for success and negative for failures, and an Error derives its flag from the
 * code whenever its constructor or Set runs. Ready-made static instances cover some common
 * outcomes; other results are built from a code and a text.
 */
namespace Game.Protocol;

/// <summary>The networking library's error and close codes.</summary>
public static class ErrorCode
{
    public const int ERROR_SUCCESS = 0;
    public const int ERROR_SERVER_INTERNAL_ERROR = -1;
    public const int ERROR_FAILED_CONNECT = -2;
    public const int ERROR_CONNECT_TIMEOUT = -3;
    public const int ERROR_INVALID_PACKET = -4;
    public const int ERROR_OVER_RECONNECT_COUNT = -5;
    public const int ERROR_REJECT_INVALID_PACKET = -6;
    public const int ERROR_REJECT_RECONNECT_FAILED = -7;
    public const int ERROR_REJECT_PREVIOUS_SESSION_CLOSED = -8;
    public const int ERROR_OVER_SEND_TIMEOUT_COUNT = -9;
    public const int ERROR_UPDATE_FAILED = -10;
    public const int ERROR_REJECT_UNKNOWN_COMMAND = -11;
    public const int ERROR_MESSAGE_HANDLING_FAILED = -12;
    public const int ERROR_UNHAPPYNETWORK_TIMEOUT = -13;
    public const int ERROR_SOCKET_ERROR = -14;
    public const int ERROR_REJECT_FORCE = -15;
    public const int ERROR_CRYPTO_ERROR = -16;
    public const int ERROR_EXECUTE_HANDLER = -17;
    public const int ERROR_REJECT_SHOUT_DOWN = -18;
    public const int ERROR_REJECT_INVLID_AUTHKEY = -19;
    public const int ERROR_REJECT_DUPLICATE_CONNECTION = -20;
    public const int ERROR_CLIENT_SHOUT_DOWN = -21;
    public const int ERROR_INVALID_TIME = -22;
    public const int ERROR_INVALID_CHANNEL_ID = -23;
}

/// <summary>A result of the networking library: success flag, code of <see cref="ErrorCode"/> and message.</summary>
public sealed class Error
{
    public const string SHOUT_DOWN = "SHOUT_DOWN";
    public const string INVALID_AUTH_KEY = "INVALID_AUTH_KEY";
    public const string DUPLICATE_CONNECTION = "DUPLICATE_CONNECTION";

    /// <summary>
    /// These static instances are shared and mutable: a Set call or property write on one shows up
    /// everywhere it is used, so build a new Error for differing values.
    /// </summary>
    public static readonly Error Succeeded = new(ErrorCode.ERROR_SUCCESS, "Succeeded");
    public static readonly Error Failed = new(ErrorCode.ERROR_SERVER_INTERNAL_ERROR, "InternalError");
    public static readonly Error ShoutDown = new(ErrorCode.ERROR_REJECT_SHOUT_DOWN, SHOUT_DOWN);
    public static readonly Error Reject = new(ErrorCode.ERROR_REJECT_FORCE, "Reject force");
    public static readonly Error DuplicateConnection = new(ErrorCode.ERROR_REJECT_DUPLICATE_CONNECTION, DUPLICATE_CONNECTION);

    /// <summary>
    /// Starts as a success: code 0, empty message, Result true.
    /// </summary>
    public Error()
        : this(ErrorCode.ERROR_SUCCESS, string.Empty)
    {
    }

    public Error(int code, string message)
    {
        Set(code, message);
    }

    /// <summary>True when <see cref="Code"/> is <see cref="ErrorCode.ERROR_SUCCESS"/>.</summary>
    public bool Result { get; set; }

    /// <summary>
    /// Assigning this directly leaves Result as it was; Set keeps the two in step.
    /// </summary>
    public int Code { get; set; }

    public string Message { get; set; } = string.Empty;

    public bool IsCustomError { get; set; }

    /// <summary>
    /// Replaces code and message and recomputes Result, but leaves IsCustomError untouched, which
    /// matters when an instance is reused. Set(-19, null) gives Code -19, an empty Message and
    /// Result false.
    /// </summary>
    public void Set(int code, string message)
    {
        Code = code;
        Message = message ?? string.Empty;
        Result = code == ErrorCode.ERROR_SUCCESS;
    }

    public override string ToString() => $"{Code} {Message}";
}
