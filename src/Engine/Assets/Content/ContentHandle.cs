namespace Engine;

/// <summary>State of a content operation.</summary>
public enum ContentStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// A running or finished content operation. Made and finished on the main thread; <see cref="Task"/> completes when
/// it is done, <see cref="PercentComplete"/> runs 0 to 1 meanwhile. <see cref="Release"/> gives the handle back (a
/// loaded asset is let go once no valid handle holds it); a released handle is no longer valid.
/// </summary>
public class ContentHandle
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<ContentHandle>? _onRelease;

    internal ContentHandle(Action<ContentHandle>? onRelease = null) => _onRelease = onRelease;

    public ContentStatus Status { get; private set; }

    public bool IsDone { get; private set; }

    public bool IsValid { get; private set; } = true;

    public float PercentComplete { get; internal set; }

    /// <summary>Why it failed (null while running or after success).</summary>
    public string? Error { get; private set; }

    public Task Task => _done.Task;

    /// <summary>The untyped result.</summary>
    public object? UntypedResult { get; private protected set; }

    internal void Succeed()
    {
        if (IsDone) return;
        Status = ContentStatus.Succeeded;
        PercentComplete = 1f;
        IsDone = true;
        _done.TrySetResult();
    }

    internal void Fail(string error)
    {
        if (IsDone) return;
        Status = ContentStatus.Failed;
        Error = error;
        IsDone = true;
        _done.TrySetResult();
    }

    /// <summary>Gives the handle back; a second call does nothing.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        var release = _onRelease;
        _onRelease = null;
        release?.Invoke(this);
    }
}

/// <summary>A content operation with a result.</summary>
public sealed class ContentHandle<T> : ContentHandle
{
    internal ContentHandle(Action<ContentHandle>? onRelease = null) : base(onRelease)
    {
    }

    public T? Result { get; private set; }

    internal void Succeed(T? result)
    {
        Result = result;
        UntypedResult = result;
        Succeed();
    }
}
