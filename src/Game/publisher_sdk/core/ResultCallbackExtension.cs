/*
 * Ends an SDK operation in one call by handing its outcome to the caller's completion callback.
 * Try forwards a finished result, while TryOk and TryError first build one through the Result
 * factories. Nothing is caught here, so an exception thrown by a callback reaches the code that
 * reported the outcome.
 */
namespace Game.PublisherSdk.Core;

/// <summary>Null-safe callback helpers: each does nothing for a missing callback, else invokes it once, synchronously.</summary>
public static class ResultCallbackExtension
{
    public static void Try(this ResultCallback? callback, Result result) => callback?.Invoke(result);

    public static void TryOk(this ResultCallback? callback)
    {
        // Testing for null first avoids building a Result that nobody receives.
        if (callback is not null) callback(Result.CreateOk());
    }

    public static void TryError(this ResultCallback? callback, Error error)
    {
        if (callback is not null) callback(Result.CreateError(error));
    }

    public static void TryError(this ResultCallback? callback, ErrorCode errorCode, string? errorMessage)
    {
        if (callback is not null) callback(Result.CreateError(errorCode, errorMessage, null));
    }

    public static void Try<T>(this ResultCallback<T>? callback, Result<T> result) => callback?.Invoke(result);

    /// <summary>
    /// A null value still reports success, because IsError looks only at Error.
    /// </summary>
    public static void TryOk<T>(this ResultCallback<T>? callback, T? value)
    {
        if (callback is not null) callback(Result<T>.CreateOk(value));
    }

    public static void TryError<T>(this ResultCallback<T>? callback, Error error)
    {
        if (callback is not null) callback(Result<T>.CreateError(error));
    }

    public static void TryError<T>(this ResultCallback<T>? callback, ErrorCode errorCode, string? errorMessage)
    {
        if (callback is not null) callback(Result<T>.CreateError(errorCode, errorMessage, null));
    }

    /// <summary>
    /// The value travels in the error's own value slot, so it need not be a T; the result's Value
    /// stays default.
    /// </summary>
    public static void TryError<T>(this ResultCallback<T>? callback, object? value, ErrorCode errorCode, string? errorMessage)
    {
        if (callback is not null) callback(Result<T>.CreateError(value, errorCode, errorMessage, null));
    }
}
