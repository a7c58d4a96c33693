namespace Game.PublisherSdk.Core;

/// <summary>The outcome of an SDK operation: an error, or none on success.</summary>
public interface IResult
{
    Error? Error { get; }

    bool IsError { get; }
}
