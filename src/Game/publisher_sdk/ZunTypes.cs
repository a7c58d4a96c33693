namespace Game.PublisherSdk;

/// <summary>Error codes the publisher SDK reports.</summary>
public enum ErrorCode
{
    None = 0,
    Unknown = 1,
    NotInitialized = 2,
    InvalidToken = 3,
    NetworkError = 4,
    TimedOut = 5,
    UserCanceled = 6,
    UnderMaintenance = 7019,
}

/// <summary>An SDK error: code and message.</summary>
public sealed record ZunError(ErrorCode Code, string Message);

/// <summary>An SDK answer: an error, or a value (which may be absent).</summary>
public sealed class ZunResult<T>
{
    private ZunResult(T? value, ZunError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    public ZunError? Error { get; }

    public bool IsError => Error is not null;

    public static ZunResult<T> Ok(T? value) => new(value, null);

    public static ZunResult<T> Fail(ErrorCode code, string message) => new(default, new ZunError(code, message));
}

/// <summary>Nothing: the value of answers that carry none.</summary>
public readonly record struct ZunVoid;

/// <summary>
/// A logged-in SDK user: the user id the game's web login names, and the session token that proves the login.
/// The token is a secret: <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class ZunUser
{
    public ZunUser(string userId, string sessionToken, PlatformType platform)
    {
        UserId = userId ?? string.Empty;
        SessionToken = sessionToken ?? string.Empty;
        Platform = platform;
    }

    public string UserId { get; }

    public string SessionToken { get; }

    public PlatformType Platform { get; }

    public override string ToString() => $"ZunUser({UserId}, {Platform})";
}

/// <summary>Login platforms the SDK offers.</summary>
public enum PlatformType
{
    None = 0,
    Google = 1,
    Apple = 2,
    Guest = 15,
}

/// <summary>What the player did with the SDK's app-update prompt.</summary>
public enum AppUpdateUserActionType
{
    None = 0,
    MandatoryCancel = 1,
    OptionalLater = 2,
}

/// <summary>The app-update check's answer.</summary>
public sealed record AppUpdateResult(bool HasUpdate, AppUpdateUserActionType UserActionType);

/// <summary>When a remote settings entry may be read.</summary>
public enum DcsDataAccess
{
    None = 0,
    PreLogin = 1,
    PostLogin = 2,
}

/// <summary>A remote settings entry: its text-keyed values (numbers as 64-bit integers, texts as strings).</summary>
public sealed record PublicDCSInfo(IReadOnlyDictionary<string, object?> Values);

/// <summary>The answered state of the notification permission.</summary>
public enum PushPermissionState
{
    Denied = 0,
    Granted = 1,
}
