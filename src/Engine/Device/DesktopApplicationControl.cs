namespace Engine;

/// <summary>Passes the quit request to the current runtime, which quits at the end of the frame; the host loop then ends.</summary>
public sealed class DesktopApplicationControl : IApplicationControl
{
    private int _requested;

    public bool QuitRequested => Volatile.Read(ref _requested) != 0;

    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        if (Interlocked.Exchange(ref _requested, 1) != 0) return;
        try { QuitRequestedEvent?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
        if (EngineRuntime.HasCurrent) MainThread.Post(EngineRuntime.Current.RequestQuit);
    }
}
