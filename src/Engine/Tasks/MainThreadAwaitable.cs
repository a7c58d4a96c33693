using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Awaitable that continues on the main thread.</summary>
public readonly struct MainThreadAwaitable
{
    private readonly MainThreadContext _context;
    private readonly bool _queued;

    internal MainThreadAwaitable(MainThreadContext context, bool queued = false)
    {
        _context = context;
        _queued = queued;
    }

    /// <summary>Gets the awaiter.</summary>
    public Awaiter GetAwaiter() => new(_context, _queued);

    /// <summary>Awaiter of <see cref="MainThreadAwaitable"/>.</summary>
    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly MainThreadContext _context;
        private readonly bool _queued;

        internal Awaiter(MainThreadContext context, bool queued)
        {
            _context = context;
            _queued = queued;
        }

        /// <summary>True on the main thread (never for a queued switch, which always waits for the next pump).</summary>
        public bool IsCompleted => !_queued && Environment.CurrentManagedThreadId == _context.ThreadId;

        /// <inheritdoc />
        public void OnCompleted(Action continuation) => _context.Post(static s => ((Action)s!)(), continuation);

        /// <summary>Nothing to return.</summary>
        public void GetResult() { }
    }
}
