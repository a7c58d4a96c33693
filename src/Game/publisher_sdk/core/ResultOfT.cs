namespace Game.PublisherSdk.Core;

/// <summary>The outcome of an SDK operation with a value: the value on success, the default of T with an error.</summary>
public class Result<T> : IResult
{
    public Result(Error? error, T? value)
    {
        Error = error;
        Value = value;
    }

    public Error? Error { get; }

    public T? Value { get; }

    public bool IsError => Error is not null;

    public static Result<T> CreateOk(T? value) => new(null, value);

    public static Result<T> CreateError(ErrorCode errorCode, string? errorMessage, object? messageVariables = null) =>
        new(new Error(errorCode, errorMessage, messageVariables), default);

    /// <summary>An error that carries <paramref name="value"/> in its own value slot (the result's value stays the default).</summary>
    public static Result<T> CreateError(object? value, ErrorCode errorCode, string? errorMessage, object? messageVariables = null) =>
        new(new Error(errorCode, errorMessage, messageVariables) { value = value }, default);

    public static Result<T> CreateError(Error error) => new(error, default);

    /// <summary>The error's JSON form; "Ok" for a success.</summary>
    public override string ToString() => Error?.ToString() ?? "Ok";
}
