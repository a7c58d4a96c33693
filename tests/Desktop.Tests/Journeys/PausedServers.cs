/*
 * Freezes the server process by signal rather than ending it, so its sockets stay open and a
 * client meets silence, not a closed connection; Pause hands out the handle whose disposal lets
 * the process continue.
 */
using Desktop;

namespace Desktop.Tests.Journeys;

/// <summary>The game's own local servers, stopped (SIGSTOP) until resumed or disposed (SIGCONT).</summary>
internal sealed class PausedServers : IDisposable
{
    /// <summary>
    /// Linux numbering; macOS, for one, numbers these two signals differently.
    /// </summary>
    private const int SIGSTOP = 19;
    private const int SIGCONT = 18;

    private readonly int _pid;
    private readonly Action<string> _note;
    private bool _paused;

    private PausedServers(int pid, Action<string> note)
    {
        _pid = pid;
        _note = note;
    }

    public static PausedServers Pause(Action<string> note)
    {
        var servers = OnlineRaceFlow.StartServers().Result;
        var paused = new PausedServers(servers.ProcessId, note);
        Assert.Equal(0, Signal(servers.ProcessId, SIGSTOP));
        // Set only once kill has returned 0; a failed stop throws at the assertion above.
        paused._paused = true;
        note($"the local servers ({servers.ProcessId}) are paused");
        return paused;
    }

    public void Resume()
    {
        // Makes a repeat call do nothing, so Resume followed by Dispose signals and notes once.
        if (!_paused) return;
        _paused = false;
        Signal(_pid, SIGCONT);
        _note("the local servers run again");
    }

    public void Dispose() => Resume();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);
}
