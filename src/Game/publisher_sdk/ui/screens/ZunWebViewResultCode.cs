namespace Game.PublisherSdk.UI.Screens;

/// <summary>The outcome of a web view or browser tab.</summary>
public enum ZunWebViewResultCode
{
    RESULT_UNKNOWN_ERROR = -1,
    RESULT_NETWORK_ERROR = 100,
    RESULT_URL_OK = 200,
    RESULT_HTTP_ERROR = 400,
    RESULT_SERVER_ERROR = 500,
    RESULT_NOT_SUPPORT_BROWSER = 998,
    RESULT_USER_DISMISS = 999,
    RESULT_LOAD_FAILED = 2001,
    RESULT_AUTH_FAILED = 3001,
    RESULT_SSL_ERROR = 4001,
}

/// <summary>A web view's answer: its code and its data text.</summary>
public sealed class ZunWebViewResponse(ZunWebViewResultCode resultCode, string? response)
{
    public ZunWebViewResultCode ResultCode { get; } = resultCode;

    public string? Response { get; } = response;
}
