using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Awaitable that continues on the main thread.</summary>
public readonly struct MainThreadAwaitable
{
    private readonly MainThreadContext _context;

    internal MainThreadAwaitable(MainThreadContext context) => _context = context;

    /// <summary>Gets the awaiter.</summary>
    public Awaiter GetAwaiter() => new(_context);

    /// <summary>Awaiter of <see cref="MainThreadAwaitable"/>.</summary>
    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly MainThreadContext _context;

        internal Awaiter(MainThreadContext context) => _context = context;

        /// <summary>True on the main thread.</summary>
        public bool IsCompleted => Environment.CurrentManagedThreadId == _context.ThreadId;

        /// <inheritdoc />
        public void OnCompleted(Action continuation) => _context.Post(static s => ((Action)s!)(), continuation);

        /// <summary>Nothing to return.</summary>
        public void GetResult() { }
    }
}
