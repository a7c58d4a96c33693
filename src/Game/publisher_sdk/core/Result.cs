namespace Game.PublisherSdk.Core;

/// <summary>The outcome of an SDK operation without a value: success exactly when <see cref="Error"/> is null.</summary>
public class Result : IResult
{
    public Result(Error? error) => Error = error;

    public Error? Error { get; }

    public bool IsError => Error is not null;

    public static Result CreateOk() => new(null);

    public static Result CreateError(ErrorCode errorCode, string? errorMessage, object? messageVariables = null) =>
        new(new Error(errorCode, errorMessage, messageVariables));

    public static Result CreateError(Error error) => new(error);

    public override string ToString() => Error?.ToString() ?? "Ok";
}
