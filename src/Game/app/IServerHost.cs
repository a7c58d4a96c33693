namespace Game.App;

/// <summary>
/// The game's own servers, when the program that runs the game also started them (the local servers beside the
/// window). A failed login step's retry starts them again when they have stopped, since the step could only fail
/// again. The program hands one to the login HUD as it builds the login scene; none when the servers are not its own.
/// </summary>
public interface IServerHost
{
    /// <summary>The servers were started by the program and have stopped since (a crash, a kill).</summary>
    bool HasStopped { get; }

    /// <summary>
    /// Starts them again where the game talks to them (the addresses they had), off the main thread; true once they
    /// report their addresses, false when they do not come (the reason logged).
    /// </summary>
    Task<bool> RestartAsync();
}
