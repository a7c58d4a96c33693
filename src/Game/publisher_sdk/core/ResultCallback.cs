namespace Game.PublisherSdk.Core;

/// <summary>Completion callback of an SDK operation without a value.</summary>
public delegate void ResultCallback(Result result);

/// <summary>Completion callback of an SDK operation with a value.</summary>
public delegate void ResultCallback<T>(Result<T> result);
