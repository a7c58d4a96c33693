using System.Globalization;
using System.Net.Sockets;
using Game.Core;
using Game.Net.Quelnet;

namespace Game.Net;

/// <summary>
/// Keeps a flood of one kind of error from flooding the log: per kind (the error's type and code) the first
/// <see cref="LinesPerWindow"/> errors of a window are logged, the rest only counted, and the count is logged once
/// the window is over. A kind is its exception type with its library or socket error code. Main thread.
/// </summary>
public sealed class ErrorLogThrottle
{
    private readonly TimeProvider _time;
    private readonly Dictionary<(Type Type, int Code), Window> _windows = new();
    private bool _anySuppressed;

    public ErrorLogThrottle(TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Errors of one kind logged in full per window.</summary>
    public int LinesPerWindow { get; set; } = 5;

    public TimeSpan WindowLength { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Errors counted and not logged since this throttle was made.</summary>
    public long SuppressedCount { get; private set; }

    /// <summary>True when the error may be logged; false when it is counted instead.</summary>
    public bool Allow(Exception error, string? source = null)
    {
        var key = (error.GetType(), CodeOf(error));
        var now = _time.GetUtcNow();
        if (!_windows.TryGetValue(key, out var window))
        {
            window = new Window { Start = now, Source = source };
            _windows[key] = window;
        }
        else if (now - window.Start >= WindowLength)
        {
            Report(key, window);
            window.Start = now;
            window.Logged = 0;
        }
        if (window.Logged < LinesPerWindow)
        {
            window.Logged++;
            return true;
        }
        window.Suppressed++;
        SuppressedCount++;
        _anySuppressed = true;
        return false;
    }

    /// <summary>Logs the counts of the windows that are over; cheap when nothing was held back. Call once per step.</summary>
    public void Flush()
    {
        if (!_anySuppressed) return;
        _anySuppressed = false;
        var now = _time.GetUtcNow();
        foreach (var (key, window) in _windows)
        {
            if (window.Suppressed == 0) continue;
            if (now - window.Start >= WindowLength) Report(key, window);
            else _anySuppressed = true;
        }
    }

    /// <summary>
    /// Logs the count of every window that holds errors back, over or not, and forgets the windows: for an owner
    /// that goes away, so that a count held back is never lost.
    /// </summary>
    public void FlushAll()
    {
        if (_anySuppressed)
        {
            var now = _time.GetUtcNow();
            foreach (var (key, window) in _windows)
            {
                var span = now - window.Start;
                Report(key, window, span < WindowLength ? span : WindowLength);
            }
        }
        _anySuppressed = false;
        _windows.Clear();
    }

    private void Report((Type Type, int Code) key, Window window) => Report(key, window, WindowLength);

    private static void Report((Type Type, int Code) key, Window window, TimeSpan span)
    {
        if (window.Suppressed == 0) return;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} {1} more error(s) of kind {2} (code {3}) in {4:0.#} s were not logged.",
            window.Source ?? "[Network]", window.Suppressed, key.Type.Name, key.Code, span.TotalSeconds));
        window.Suppressed = 0;
    }

    private static int CodeOf(Exception error) => error switch
    {
        QuelnetException quelnet => quelnet.Code,
        SocketException socket => (int)socket.SocketErrorCode,
        _ => 0,
    };

    private sealed class Window
    {
        public DateTimeOffset Start;
        public int Logged;
        public int Suppressed;
        public string? Source;
    }
}
