namespace Engine;

/// <summary>Application-level requests.</summary>
public interface IApplicationControl
{
    /// <summary>True once a quit was requested.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the host to quit after the current frame.</summary>
    void Quit();

    /// <summary>Raised on the first quit request.</summary>
    event Action? QuitRequestedEvent;
}
